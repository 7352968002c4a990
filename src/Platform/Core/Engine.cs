namespace MutantSiege.Platform;

/// <summary>Where a subsystem's per-frame work runs within the frame.</summary>
public enum FramePhase
{
    /// <summary>Before the starts of the frame: events from outside (ad networks) are delivered here, between frames.</summary>
    FrameStart,
    /// <summary>Before the per-frame updates: the physics step with its trigger reports.</summary>
    BeforeUpdate,
    /// <summary>After the updates and step tasks: navigation, animation, tweens.</summary>
    AfterUpdate,
    /// <summary>After the late updates: particles and anything that follows final placements.</summary>
    AfterLateUpdate,
}

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent data folder; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>Echo log lines to standard error.</summary>
    public bool LogToConsole { get; init; } = true;
}

/// <summary>
/// The headless engine: scenes of objects and components, their lifecycle, step tasks, clocks, storage and log.
/// Hosts drive it one <see cref="Frame"/> at a time; it knows nothing of windows, drawing or sound devices.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static Engine? _current;

    /// <summary>The engine the game's code runs in. Set by the most recently made engine.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running");

    internal static bool HasCurrent => _current != null;

    public GameClock Clock { get; } = new();
    public EngineLog Log { get; }
    public Preferences Prefs { get; }
    public RandomSource Random { get; }
    public DataDirectory? Data { get; }

    /// <summary>Every file write of this engine, in order; during frames its flushes happen on a thread of its own.</summary>
    public FileWriter Writer { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public SceneLoader Scenes { get; }
    public TaskScheduler Tasks { get; }
    internal readonly ComponentIndex Index = new();

    private readonly UpdateList _updates = new(isLate: false);
    private readonly UpdateList _lateUpdates = new(isLate: true);
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    // One list per declared frame system, run in declaration order; then each phase's extras, in the order added.
    private readonly List<Action>[] _systems = new List<Action>[FrameOrder.Count];
    private readonly List<Action>[] _extras = new List<Action>[4];
    private readonly FrameSystem[][] _phaseSystems = new FrameSystem[4][];
    private object?[] _services = new object?[16];
    private readonly Scene _persistent = new("kept across loads", -1) { IsLive = true };

    /// <summary>
    /// Raised once a scene's content is built and before it becomes live: in a load over several frames, in a frame
    /// of its own, so that services can prepare for the scene (the navigation grid) while the old one still plays.
    /// </summary>
    public event Action<Scene>? SceneBuilt;

    /// <summary>Raised after a new scene has become live, its objects enabled.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Raised before the scenes being replaced are torn down.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised once when the process is asked to stop, after every live component heard it.</summary>
    public event Action? Quitting;

    public bool IsQuitting { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.DataDirectory != null) Data = new DataDirectory(options.DataDirectory);
        Writer = new FileWriter(() => InFrame);
        if (Data != null) Data.Writer = Writer;
        Log = new EngineLog(Data?.Path, options.LogToConsole);
        Prefs = Data != null ? new Preferences(Data, Log) : new Preferences();
        Random = new RandomSource(options.Seed);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneLoader(this);
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<Action>();
        for (int p = 0; p < _extras.Length; p++)
        {
            _extras[p] = new List<Action>();
            _phaseSystems[p] = Enum.GetValues<FrameSystem>().Where(s => (int)FrameOrder.PhaseOf(s) == p).ToArray();
        }
        _current = this;
        FrameOrder.MakeCoreServices(this);
    }

    /// <summary>Makes this engine the one that static game access reaches.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    internal Scene CreationScene => Scenes.BuildingScene ?? Scenes.ActiveScene;

    internal Scene PersistentScene => _persistent;

    // ---------------------------------------------------------------- services and systems

    /// <summary>Registers the per-frame work of a declared system: it runs in the system's place (<see cref="FrameSystem"/>).</summary>
    public void AddSystem(FrameSystem system, Action run) => _systems[(int)system].Add(run);

    public void RemoveSystem(FrameSystem system, Action run) => _systems[(int)system].Remove(run);

    /// <summary>Registers per-frame work that is no declared system (a tool, a test): it runs after the phase's systems.</summary>
    public void AddSystem(FramePhase phase, Action run) => _extras[(int)phase].Add(run);

    public void RemoveSystem(FramePhase phase, Action run) => _extras[(int)phase].Remove(run);

    /// <summary>The declared systems of a phase that have work registered, in the order they run.</summary>
    public IReadOnlyList<FrameSystem> SystemsIn(FramePhase phase)
    {
        var running = new List<FrameSystem>();
        foreach (var system in _phaseSystems[(int)phase])
            if (_systems[(int)system].Count > 0) running.Add(system);
        return running;
    }

    /// <summary>One shared instance of a subsystem per engine (the physics world, the navigation mesh, the audio mixer).</summary>
    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        int id = TypeId<T>.Value;
        if (id < _services.Length && _services[id] is T existing) return existing;
        // The factory may ask for other services and so grow the table: store into the table as it is afterwards.
        var created = create(this);
        if (id >= _services.Length) Array.Resize(ref _services, Math.Max(id + 1, _services.Length * 2));
        return (T)(_services[id] ??= created);
    }

    public T? FindService<T>() where T : class
    {
        int id = TypeId<T>.Value;
        return id < _services.Length ? (T?)_services[id] : null;
    }

    public void SetService<T>(T service) where T : class
    {
        int id = TypeId<T>.Value;
        if (id >= _services.Length) Array.Resize(ref _services, Math.Max(id + 1, _services.Length * 2));
        _services[id] = service;
    }

    private void RunSystems(FramePhase phase)
    {
        var systems = _phaseSystems[(int)phase];
        for (int s = 0; s < systems.Length; s++) Run(_systems[(int)systems[s]], phase);
        Run(_extras[(int)phase], phase);
    }

    private void Run(List<Action> list, FramePhase phase)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Error($"{phase} system failed: {e}");
            }
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame: clock, outside events, starts, physics, updates, step tasks and delayed calls, navigation
    /// and animation, late updates, then the safe point where destroys and scene loads take effect and the
    /// preference store is handed to the writer.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        if (InFrame) throw new InvalidOperationException("a frame cannot run inside another frame");
        _current = this;
        InFrame = true;
        try
        {
            Clock.Advance(unscaledDelta);
            Writer.DeliverFinished();
            RunSystems(FramePhase.FrameStart);
            RunStarts();
            RunSystems(FramePhase.BeforeUpdate);
            RunList(_updates, late: false);
            Tasks.RunFrame();
            RunSystems(FramePhase.AfterUpdate);
            RunList(_lateUpdates, late: true);
            RunSystems(FramePhase.AfterLateUpdate);
            FlushDestroys();
            Scenes.EndOfFrame();
            _updates.Compact();
            _lateUpdates.Compact();
            Prefs.Flush();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    private void RunStarts()
    {
        int count = _startQueue.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.DestroyedFlag || c.Started || !c.EffectiveEnabled) continue;
            c.Started = true;
            Call(c, static x => x.OnStart());
            if (c.EffectiveEnabled) AddToUpdateLists(c);
        }
        // Components enabled during these starts wait for the next frame's pass.
        _startQueue.RemoveRange(0, count);
    }

    private void RunList(UpdateList list, bool late)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try
            {
                if (late) c.OnLateUpdate();
                else c.OnUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{(late ? "late update" : "update")} of {c} failed: {e}");
            }
        }
    }

    internal void Call(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed: {e}");
        }
    }

    // ---------------------------------------------------------------- find by type

    /// <summary>The first component of type T on an object active in a loaded scene, or null. Answered from the index.</summary>
    public T? FindFirst<T>() where T : Component
    {
        var list = Index.ListOf(TypeId<T>.Value);
        return list is { Count: > 0 } ? (T)list[0] : null;
    }

    /// <summary>Adds every component of type T on objects active in loaded scenes to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results) where T : Component
    {
        var list = Index.ListOf(TypeId<T>.Value);
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) results.Add((T)list[i]);
    }

    public int CountOf<T>() where T : Component => Index.Count(TypeId<T>.Value);

    // ---------------------------------------------------------------- lifecycle

    internal Component AttachComponent(SceneObject owner, Component c)
    {
        if (owner.Destroyed) throw new InvalidOperationException($"{owner.Name} is destroyed");
        c.Attach(owner);
        c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
        owner.ComponentList.Add(c);
        if (owner.ActiveInHierarchyFlag)
        {
            Index.Add(c);
            if (!c.Created)
            {
                c.Created = true;
                Call(c, static x => x.OnCreated());
            }
            RefreshComponent(c);
        }
        return c;
    }

    /// <summary>Brings a component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        bool want = c.Enabled && !c.DestroyedFlag && c.Owner.ActiveInHierarchyFlag;
        if (want == c.EffectiveEnabled) return;
        c.EffectiveEnabled = want;
        if (want)
        {
            Call(c, static x => x.OnEnabled());
            if (!c.EffectiveEnabled) return;
            if (!c.Started)
            {
                if (!c.StartQueued)
                {
                    c.StartQueued = true;
                    _startQueue.Add(c);
                }
            }
            else
            {
                AddToUpdateLists(c);
            }
        }
        else
        {
            RemoveFromUpdateLists(c);
            c.StopAllTasks();
            Tasks.CancelDelays(c);
            Call(c, static x => x.OnDisabled());
        }
    }

    /// <summary>Re-evaluates activity of an object and its descendants after a change, running the callbacks parent first.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchyFlag) return;
        obj.ActiveInHierarchyFlag = now;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            if (now)
            {
                Index.Add(c);
                if (!c.Created)
                {
                    c.Created = true;
                    Call(c, static x => x.OnCreated());
                }
            }
            else
            {
                Index.Remove(c);
            }
            RefreshComponent(c);
            // A callback may have switched the object again; its own refresh has then done the rest.
            if (obj.ActiveInHierarchyFlag != now) return;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].Owner);
    }

    private void AddToUpdateLists(Component c)
    {
        if (c.TypeInfo!.HasUpdate && c.UpdateSlot < 0) c.UpdateSlot = _updates.Add(c);
        if (c.TypeInfo.HasLateUpdate && c.LateUpdateSlot < 0) c.LateUpdateSlot = _lateUpdates.Add(c);
    }

    private void RemoveFromUpdateLists(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updates.RemoveAt(c.UpdateSlot);
            c.UpdateSlot = -1;
        }
        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdates.RemoveAt(c.LateUpdateSlot);
            c.LateUpdateSlot = -1;
        }
    }

    internal void Reparent(SceneObject obj, SceneObject? parent, bool keepWorldPlacement)
    {
        var t = obj.Transform;
        if (parent != null)
            for (Transform? p = parent.Transform; p != null; p = p.ParentTransform)
                if (p == t) throw new InvalidOperationException($"{obj.Name} cannot become a child of its own descendant");
        var worldPos = t.Position;
        var worldRot = t.Rotation;
        if (t.ParentTransform != null) t.ParentTransform.Children.Remove(t);
        else obj.SceneOf.Roots.Remove(obj);
        t.ParentTransform = parent?.Transform;
        // An object taken out of its parent stays in the scene it was in (a survivor stays a survivor).
        Scene scene = parent?.SceneOf ?? obj.SceneOf;
        if (parent != null) parent.Transform.Children.Add(t);
        else scene.Roots.Add(obj);
        if (obj.SceneOf != scene) MoveToScene(obj, scene);
        if (keepWorldPlacement)
        {
            t.Position = worldPos;
            t.Rotation = worldRot;
        }
        RefreshActivation(obj);
    }

    private static void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.SceneOf = scene;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MoveToScene(children[i].Owner, scene);
    }

    /// <summary>Keeps a root object (the root of the given object's tree) alive across the scene loads that follow.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (root.SceneOf == _persistent || root.Destroyed) return;
        if (!root.SceneOf.IsLive) return;
        root.SceneOf.Roots.Remove(root);
        _persistent.Roots.Add(root);
        MoveToScene(root, _persistent);
    }

    public bool IsKeptAcrossLoads(SceneObject obj) => obj.Transform.Root.Owner.SceneOf == _persistent;

    // ---------------------------------------------------------------- destroy

    /// <summary>Destroys the object and its descendants at the frame's safe point.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>Removes one component from its object at the frame's safe point.</summary>
    public void Destroy(Component c)
    {
        if (c.DestroyedFlag || c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    private void FlushDestroys()
    {
        // Destroyed callbacks may destroy more; keep going until nothing waits.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyObjectNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.DestroyedFlag) return;
        var owner = c.Owner;
        c.DestroyedFlag = true;
        RefreshComponent(c);
        Index.Remove(c);
        if (c.Created) Call(c, static x => x.OnDestroyed());
        owner.ComponentList.Remove(c);
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        // Disable the whole tree first (parent first), then tell each component it is gone.
        obj.ActiveSelfFlag = false;
        RefreshActivation(obj);
        MarkDestroyed(obj);
        var t = obj.Transform;
        if (t.ParentTransform != null) t.ParentTransform.Children.Remove(t);
        else obj.SceneOf.Roots.Remove(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.Destroyed = true;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            c.DestroyedFlag = true;
            // Normally already disabled with its object; this catches a callback that switched the object back on.
            RefreshComponent(c);
            Index.Remove(c);
            if (c.Created) Call(c, static x => x.OnDestroyed());
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].Owner);
    }

    internal void TearDown(Scene scene)
    {
        scene.IsLive = false;
        var roots = scene.Roots;
        while (roots.Count > 0)
        {
            var last = roots[^1];
            DestroyObjectNow(last);
            // An object already marked destroyed is only taken off the list.
            if (roots.Count > 0 && ReferenceEquals(roots[^1], last)) roots.RemoveAt(roots.Count - 1);
        }
        scene.TemplateStore = null;
    }

    internal void ActivateScene(Scene scene)
    {
        scene.IsLive = true;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) RefreshActivation(roots[i]);
        Raise(SceneActivated, scene, "scene activated");
    }

    internal void RaiseSceneUnloading(Scene scene) => Raise(SceneUnloading, scene, "scene unloading");

    internal void RaiseSceneBuilt(Scene scene) => Raise(SceneBuilt, scene, "scene built");

    // Each listener on its own: one that fails neither stops the others nor the scene change.
    private void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                Log.Error($"{what} handler failed: {e}");
            }
        }
    }

    // ---------------------------------------------------------------- quit

    /// <summary>Tells every live component that the application is ending (so screens can save), then raises <see cref="Quitting"/>.</summary>
    public void RequestQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Log.Info("quit requested");
        var all = Index.ListOf(TypeId<Component>.Value);
        if (all != null)
        {
            var snapshot = all.ToArray();
            foreach (var c in snapshot)
                if (!c.DestroyedFlag) Call(c, static x => x.OnApplicationQuit());
        }
        if (Quitting != null)
        {
            foreach (var handler in Quitting.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    Log.Error($"quit handler failed: {e}");
                }
            }
        }
        Prefs.Flush();
        // Nothing the screens saved on the way out may be lost to the process ending.
        Writer.WaitForWrites();
    }

    public void Dispose()
    {
        Prefs.Flush();
        Writer.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
