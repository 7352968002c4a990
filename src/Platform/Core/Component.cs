namespace MutantSiege.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order: created (once, at the first activation
/// in a live scene, also on a copy), enabled (each activation), start (once, in the frame after it was enabled),
/// update and late update every frame, trigger enter and leave, disabled, destroyed.
/// </summary>
/// <remarks>Public fields are settings that the scene fills in; cloning copies them. Private fields are run-time state.</remarks>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EffectiveEnabled;
    internal bool DestroyedFlag;
    internal bool DestroyPending;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int[]? IndexSlots;
    internal bool Indexed;
    internal ComponentTypeInfo? TypeInfo;
    internal List<StepTask>? Tasks;
    internal int DelayedCallCount;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal void Attach(SceneObject owner) => _owner = owner;

    public Transform Transform => Owner.Transform;
    public Engine Engine => Owner.EngineOf;

    /// <summary>The component's own switch; it runs only while enabled and its object is active in a live scene.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner != null) _owner.EngineOf.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => EffectiveEnabled;

    /// <summary>False once the engine has destroyed the component or its object.</summary>
    public bool IsAlive => !DestroyedFlag;

    public string Name => Owner.Name;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on every live component when the window closes or the process is asked to stop.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Launches a step task on this component. Its first step runs now; afterwards it resumes at most once per frame,
    /// when its wait has passed. It ends with the routine, or when this component is disabled or destroyed.
    /// </summary>
    public StepTask StartTask(IEnumerator<Wait> routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(StepTask? task) => task?.Stop();

    public void StopAllTasks()
    {
        var tasks = Tasks;
        if (tasks == null) return;
        // Each stop takes the task off this list.
        for (int i = tasks.Count - 1; i >= 0; i--)
        {
            if (i < tasks.Count) tasks[i].Stop();
        }
        tasks.Clear();
    }

    /// <summary>Calls one of this component's own operations after <paramref name="seconds"/> of game time, unless it is disabled first.</summary>
    public void Invoke(Action operation, float seconds) => Engine.Tasks.Delay(this, operation, seconds);

    public void CancelInvoke() => Engine.Tasks.CancelDelays(this);

    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "nothing"}";
}
