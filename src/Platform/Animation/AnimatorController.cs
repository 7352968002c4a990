namespace MutantSiege.Platform;

public enum AnimatorParameterKind { Bool, Trigger }

/// <summary>A parameter of a state machine: a bool that stays as set, or a trigger that stays set until a transition uses it.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool DefaultValue);

/// <summary>
/// The shared definition of a state machine: parameters, states with their clips, and transitions. One controller
/// serves every animator that uses it (all clones of a model); each animator keeps its own parameter values and state.
/// </summary>
/// <remarks>Build it completely before the first animator plays it: the first use freezes it.</remarks>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIds = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<string> _parts = new();
    private bool _frozen;

    public string Name { get; }

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from whatever state is playing, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters when it is enabled: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Every part that some clip poses, in a fixed order; animators bind them once.</summary>
    internal IReadOnlyList<string> Parts => _parts;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterKind.Bool, defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, false);

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, bool defaultValue)
    {
        ThrowIfFrozen();
        if (_parameterIds.ContainsKey(name)) throw new ArgumentException($"{Name} already has a parameter {name}", nameof(name));
        _parameterIds[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, kind, defaultValue));
        return this;
    }

    /// <summary>The id of a parameter for the id overloads of the animator, or -1.</summary>
    public int ParameterId(string name) => _parameterIds.TryGetValue(name, out int id) ? id : -1;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ThrowIfFrozen();
        if (_statesByName.ContainsKey(name)) throw new ArgumentException($"{Name} already has a state {name}", nameof(name));
        var state = new AnimatorState(this, name, clip, speed, _states.Count);
        _states.Add(state);
        _statesByName[name] = state;
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _statesByName.GetValueOrDefault(name);

    /// <summary>A transition that may leave any state (except the target itself, unless allowed) for <paramref name="to"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float blendTime = 0.1f)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(to, blendTime);
        _anyState.Add(t);
        return t;
    }

    internal void ThrowIfFrozen()
    {
        if (_frozen) throw new InvalidOperationException($"{Name} is in use and can no longer change");
    }

    /// <summary>Resolves names to ids and collects the posed parts; after this the definition is read only.</summary>
    internal void Freeze()
    {
        if (_frozen) return;
        foreach (var t in _anyState) t.Resolve(this);
        foreach (var s in _states)
        {
            foreach (var t in s.TransitionList) t.Resolve(this);
            if (s.Clip == null) continue;
            foreach (var track in s.Clip.Tracks)
                if (!_parts.Contains(track.Part)) _parts.Add(track.Part);
        }
        foreach (var s in _states) s.BindParts(_parts);
        _frozen = true;
    }

    public override string ToString() => Name;
}

/// <summary>A state of a controller: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    internal readonly List<AnimatorTransition> TransitionList = new();

    /// <summary>For each track of the clip, the index of its part in the controller's part list.</summary>
    internal int[] TrackParts = Array.Empty<int>();

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public int Index { get; }

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        _controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    public AnimatorTransition AddTransition(AnimatorState to, float blendTime = 0.1f)
    {
        _controller.ThrowIfFrozen();
        var t = new AnimatorTransition(to, blendTime);
        TransitionList.Add(t);
        return t;
    }

    internal void BindParts(List<string> parts)
    {
        if (Clip == null) return;
        TrackParts = new int[Clip.Tracks.Count];
        for (int i = 0; i < TrackParts.Length; i++) TrackParts[i] = parts.IndexOf(Clip.Tracks[i].Part);
    }

    public override string ToString() => Name;
}

/// <summary>
/// A way out of a state: taken when all its conditions hold (and, with an exit time, once the clip has played that
/// far), blending into the target over <see cref="BlendTime"/>. Triggers among its conditions are used up.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<(string Name, bool Value, bool IsTrigger)> _conditionNames = new();
    internal int[] ConditionIds = Array.Empty<int>();
    internal bool[] ConditionValues = Array.Empty<bool>();
    internal bool[] ConditionIsTrigger = Array.Empty<bool>();

    public AnimatorState To { get; }
    public float BlendTime { get; }

    /// <summary>Normalized time of the source clip (1 = its end) before which the transition waits; negative: none.</summary>
    public float ExitTime { get; private set; } = -1f;

    /// <summary>A transition from any state may restart its own target; off by default.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal AnimatorTransition(AnimatorState to, float blendTime)
    {
        To = to;
        BlendTime = MathF.Max(0f, blendTime);
    }

    /// <summary>Requires the bool parameter <paramref name="name"/> to equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string name, bool value = true)
    {
        _conditionNames.Add((name, value, false));
        return this;
    }

    /// <summary>Requires the trigger <paramref name="name"/> to be set, and uses it up when taken.</summary>
    public AnimatorTransition OnTrigger(string name)
    {
        _conditionNames.Add((name, true, true));
        return this;
    }

    /// <summary>Waits until the source clip reached <paramref name="normalizedTime"/> (1 = its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition AllowSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    internal void Resolve(AnimatorController controller)
    {
        int n = _conditionNames.Count;
        ConditionIds = new int[n];
        ConditionValues = new bool[n];
        ConditionIsTrigger = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var (name, value, isTrigger) = _conditionNames[i];
            int id = controller.ParameterId(name);
            if (id < 0) throw new InvalidOperationException($"{controller.Name}: the transition to {To.Name} names an unknown parameter {name}");
            var kind = controller.Parameters[id].Kind;
            if (isTrigger != (kind == AnimatorParameterKind.Trigger))
                throw new InvalidOperationException($"{controller.Name}: {name} is a {kind.ToString().ToLowerInvariant()}, not a {(isTrigger ? "trigger" : "bool")}");
            ConditionIds[i] = id;
            ConditionValues[i] = value;
            ConditionIsTrigger[i] = isTrigger;
        }
    }

    public override string ToString() => $"to {To.Name}";
}
