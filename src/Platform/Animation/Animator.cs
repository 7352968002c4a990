using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Plays a <see cref="AnimatorController"/> on its object: keeps the parameter values and the current state, takes
/// transitions, poses the named parts and fires the clips' events at the components of its own object.
/// </summary>
/// <remarks>
/// The animation system advances every enabled animator once per frame after the updates and step tasks, so
/// parameters set in an update take effect in the same frame. Disabling resets the animator: its next enabling
/// starts again from the default state with default parameters (a revived mutant stands up again), unless a state
/// was played in between.
/// </remarks>
public sealed class Animator : Component
{
    /// <summary>The shared state machine; set by the scene before the animator is first enabled.</summary>
    public AnimatorController? controller;

    /// <summary>Playback speed of every state.</summary>
    public float speed = 1f;

    private AnimatorController? _bound;
    private bool[] _values = Array.Empty<bool>();
    private Transform?[] _parts = Array.Empty<Transform?>();
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private Vector3[] _rotA = Array.Empty<Vector3>(), _posA = Array.Empty<Vector3>();
    private Vector3[] _rotB = Array.Empty<Vector3>(), _posB = Array.Empty<Vector3>();
    private Vector3[] _snapRot = Array.Empty<Vector3>(), _snapPos = Array.Empty<Vector3>();
    private bool _fromSnapshot;
    private bool _posed;

    private AnimatorState? _state;
    private float _time;
    private bool _freshState;
    private AnimatorState? _fromState;
    private float _fromTime;
    private float _blendElapsed;
    private float _blendDuration;
    private int _stateChanges;
    internal int SystemSlot = -1;

    /// <summary>The state playing now (the target while a blend runs), or null before the first evaluation.</summary>
    public AnimatorState? CurrentState => _state;

    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds into the current state's clip, counting every loop.</summary>
    public float StateTime => _time;

    /// <summary>Passes of the current clip so far (0.5 is half way through the first pass).</summary>
    public float NormalizedTime => _state?.Clip is { } clip ? _time / clip.Length : 0f;

    public bool IsBlending => _fromState != null;

    public bool IsInState(string name) => _state != null && _state.Name == name;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value)
    {
        int id = IdOf(name, AnimatorParameterKind.Bool);
        if (id >= 0) _values[id] = value;
    }

    public bool GetBool(string name)
    {
        int id = IdOf(name, AnimatorParameterKind.Bool);
        return id >= 0 && _values[id];
    }

    public void SetBool(int id, bool value)
    {
        Bind();
        if ((uint)id < (uint)_values.Length) _values[id] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        int id = IdOf(name, AnimatorParameterKind.Trigger);
        if (id >= 0) _values[id] = true;
    }

    public void ResetTrigger(string name)
    {
        int id = IdOf(name, AnimatorParameterKind.Trigger);
        if (id >= 0) _values[id] = false;
    }

    public bool IsTriggerSet(string name)
    {
        int id = IdOf(name, AnimatorParameterKind.Trigger);
        return id >= 0 && _values[id];
    }

    private int IdOf(string name, AnimatorParameterKind kind)
    {
        if (!Bind()) return -1;
        int id = _bound!.ParameterId(name);
        if (id >= 0 && _bound.Parameters[id].Kind == kind) return id;
        // A wrong name is a content error; say so once per name rather than every frame.
        WarnOnce(name, kind);
        return -1;
    }

    private HashSet<string>? _warned;

    private void WarnOnce(string name, AnimatorParameterKind kind)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name)) Engine.Log.Warning($"{Owner.Name}: animator {_bound!.Name} has no {kind.ToString().ToLowerInvariant()} parameter {name}");
    }

    // ---------------------------------------------------------------- states

    /// <summary>Switches to <paramref name="stateName"/> at once, from the clip's start (or <paramref name="normalizedTime"/>).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) return;
        var state = _bound!.FindState(stateName);
        if (state == null)
        {
            Engine.Log.Warning($"{Owner.Name}: animator {_bound.Name} has no state {stateName}");
            return;
        }
        Enter(state, 0f, (state.Clip?.Length ?? 0f) * normalizedTime);
    }

    /// <summary>Blends from the current pose into <paramref name="stateName"/> over <paramref name="blendTime"/> seconds.</summary>
    public void CrossFade(string stateName, float blendTime)
    {
        if (!Bind()) return;
        var state = _bound!.FindState(stateName);
        if (state == null)
        {
            Engine.Log.Warning($"{Owner.Name}: animator {_bound.Name} has no state {stateName}");
            return;
        }
        Enter(state, blendTime, 0f);
    }

    private void Enter(AnimatorState state, float blendTime, float startTime)
    {
        if (blendTime > 0f && _state != null)
        {
            // A transition in the middle of a blend starts from the pose shown now, not from either clip alone,
            // so that quick changes (walk, stop, strike) never jump.
            _fromSnapshot = _fromState != null && _posed;
            if (_fromSnapshot)
            {
                Array.Copy(_rotA, _snapRot, _rotA.Length);
                Array.Copy(_posA, _snapPos, _posA.Length);
            }
            _fromState = _state;
            _fromTime = _time;
            _blendElapsed = 0f;
            _blendDuration = blendTime;
        }
        else
        {
            _fromState = null;
        }
        _state = state;
        _time = startTime;
        _freshState = true;
        _stateChanges++;
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnabled()
    {
        if (Bind() && _state == null) Enter(_bound!.DefaultState!, 0f, 0f);
        AnimationSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisabled()
    {
        AnimationSystem.Of(Engine).Remove(this);
        if (_bound == null) return;
        for (int i = 0; i < _values.Length; i++) _values[i] = _bound.Parameters[i].DefaultValue;
        _state = null;
        _posed = false;
        _fromState = null;
    }

    /// <summary>Takes up the controller: parameter values and the parts to pose, with their rest placements.</summary>
    private bool Bind()
    {
        if (_bound != null && ReferenceEquals(_bound, controller)) return true;
        if (controller == null || controller.DefaultState == null) return false;
        controller.Freeze();
        _bound = controller;
        var parameters = controller.Parameters;
        _values = new bool[parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = parameters[i].DefaultValue;
        var names = controller.Parts;
        int n = names.Count;
        _parts = new Transform?[n];
        _restPositions = new Vector3[n];
        _restRotations = new Quaternion[n];
        _rotA = new Vector3[n];
        _posA = new Vector3[n];
        _rotB = new Vector3[n];
        _posB = new Vector3[n];
        _snapRot = new Vector3[n];
        _snapPos = new Vector3[n];
        _posed = false;
        for (int i = 0; i < n; i++)
        {
            var t = names[i].Length == 0 ? Transform : FindPart(Transform, names[i]);
            if (t == null) Engine.Log.Warning($"{Owner.Name}: animator {controller.Name} finds no part {names[i]}");
            _parts[i] = t;
            _restPositions[i] = t?.LocalPosition ?? default;
            _restRotations[i] = t?.LocalRotation ?? Quaternion.Identity;
        }
        _state = null;
        _fromState = null;
        return true;
    }

    private static Transform? FindPart(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Owner.Name == name) return child;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindPart(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>One frame: transitions, time and events, then the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (_state == null)
        {
            // A controller given after the animator was enabled starts here.
            if (!Bind()) return;
            Enter(_bound!.DefaultState!, 0f, 0f);
        }
        TakeTransition();
        Advance(deltaTime * speed);
        if (_state == null) return;
        Pose();
    }

    private void TakeTransition()
    {
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        var own = _state!.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(own[i])) return;
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (t.ExitTime >= 0f && NormalizedTime < t.ExitTime) return false;
        var ids = t.ConditionIds;
        for (int k = 0; k < ids.Length; k++)
            if (_values[ids[k]] != t.ConditionValues[k]) return false;
        for (int k = 0; k < ids.Length; k++)
            if (t.ConditionIsTrigger[k]) _values[ids[k]] = false;
        Enter(t.To, t.BlendTime, 0f);
        return true;
    }

    private void Advance(float dt)
    {
        var state = _state!;
        float step = dt * state.Speed;
        float from = _time;
        bool fresh = _freshState;
        _freshState = false;
        _time += step;
        if (_fromState != null)
        {
            _fromTime += dt * _fromState.Speed;
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration) _fromState = null;
        }
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || step <= 0f) return;
        FireEvents(clip, from, _time, fresh);
    }

    /// <summary>Fires the events passed between <paramref name="from"/> and <paramref name="to"/> (seconds since the state began).</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        float length = clip.Length;
        if (!clip.Loop)
        {
            FireRange(clip, from, MathF.Min(to, length), includeStart);
            return;
        }
        // A looping clip: walk pass by pass, so a long frame still fires each pass's events (a few at most).
        int pass = (int)MathF.Floor(from / length);
        int changes = _stateChanges;
        for (int guard = 0; guard < 8; guard++)
        {
            float passStart = pass * length;
            float a = from - passStart;
            float b = MathF.Min(to - passStart, length);
            if (b > a || (includeStart && b >= a)) FireRange(clip, a, b, includeStart);
            if (_stateChanges != changes) return;
            if (to - passStart <= length) return;
            pass++;
            from = pass * length;
            includeStart = true;
        }
    }

    private void FireRange(AnimationClip clip, float a, float b, bool includeStart)
    {
        var events = clip.Events;
        int changes = _stateChanges;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            bool inside = includeStart ? t >= a && t <= b : t > a && t <= b;
            if (!inside) continue;
            events[i].Message.Send(Owner);
            // A receiver that changed the state or switched the animator off ends this clip's events.
            if (_stateChanges != changes || _state == null || !IsActiveAndEnabled) return;
        }
    }

    private void Pose()
    {
        int n = _parts.Length;
        if (n == 0) return;
        Sample(_state!, _time, _rotA, _posA);
        if (_fromState != null && _blendDuration > 0f)
        {
            var fromRot = _rotB;
            var fromPos = _posB;
            if (_fromSnapshot)
            {
                fromRot = _snapRot;
                fromPos = _snapPos;
            }
            else
            {
                Sample(_fromState, _fromTime, _rotB, _posB);
            }
            float w = Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
            w = w * w * (3f - 2f * w);
            for (int i = 0; i < n; i++)
            {
                _rotA[i] = Vector3.Lerp(fromRot[i], _rotA[i], w);
                _posA[i] = Vector3.Lerp(fromPos[i], _posA[i], w);
            }
        }
        _posed = true;
        const float toRadians = MathF.PI / 180f;
        for (int i = 0; i < n; i++)
        {
            var t = _parts[i];
            if (t == null) continue;
            var r = _rotA[i] * toRadians;
            t.LocalRotation = _restRotations[i] * Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
            t.LocalPosition = _restPositions[i] + _posA[i];
        }
    }

    /// <summary>The offsets of every part for a state at a time; parts its clip leaves alone rest.</summary>
    private static void Sample(AnimatorState state, float time, Vector3[] rotations, Vector3[] positions)
    {
        Array.Clear(rotations);
        Array.Clear(positions);
        var clip = state.Clip;
        if (clip == null) return;
        float t = clip.Loop ? time % clip.Length : MathF.Min(time, clip.Length);
        var tracks = clip.Tracks;
        var ids = state.TrackParts;
        for (int i = 0; i < ids.Length; i++)
        {
            tracks[i].Sample(t, out var rot, out var pos);
            rotations[ids[i]] = rot;
            positions[ids[i]] = pos;
        }
    }
}
