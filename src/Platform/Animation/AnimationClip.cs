using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// A pose over time for named parts of an animated object: per part, keyed rotation and position offsets from the
/// part's rest placement, and events that call a named operation when the clip passes their time.
/// </summary>
/// <remarks>
/// Clips are shared definitions: one clip serves every clone of a model. A part is found by name among the
/// descendants of the animator's object; the empty name is the animated object itself.
/// </remarks>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEventMark> _events = new();

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end and fires its events on every pass; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts more than 0 s");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEventMark> Events => _events;

    /// <summary>The track of <paramref name="part"/>, made on first use.</summary>
    public ClipTrack Track(string part)
    {
        foreach (var t in _tracks)
            if (t.Part == part) return t;
        var track = new ClipTrack(part);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Calls <paramref name="operation"/> on every component of the animated object when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        if (time < 0f || time > Length) throw new ArgumentOutOfRangeException(nameof(time), time, $"events lie within the clip's {Length} s");
        var mark = new AnimationEventMark(time, SceneMessage.Named(operation));
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, mark);
        return this;
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>An operation of the animated object's components called at a time of a clip.</summary>
public readonly record struct AnimationEventMark(float Time, SceneMessage Message);

/// <summary>How a track moves between its keys.</summary>
public enum KeyEasing
{
    /// <summary>Eases in and out of every key: soft, organic motion.</summary>
    Smooth,
    /// <summary>Straight from key to key: strikes and impacts.</summary>
    Linear,
}

/// <summary>The keyed offsets of one part: rotation in degrees about the part's own X (pitch), Y (yaw), Z (roll), and position.</summary>
public sealed class ClipTrack
{
    private float[] _times = new float[4];
    private Vector3[] _rotations = new Vector3[4];
    private Vector3[] _positions = new Vector3[4];
    private int _count;

    public string Part { get; }
    public KeyEasing Easing { get; set; } = KeyEasing.Smooth;

    internal ClipTrack(string part) => Part = part;

    public int KeyCount => _count;

    /// <summary>Adds (or replaces) the key at <paramref name="time"/>; keys may be added in any order.</summary>
    public ClipTrack Key(float time, Vector3 rotationDegrees, Vector3 position = default)
    {
        int at = 0;
        while (at < _count && _times[at] < time) at++;
        if (at < _count && _times[at] == time)
        {
            _rotations[at] = rotationDegrees;
            _positions[at] = position;
            return this;
        }
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            Array.Resize(ref _rotations, _count * 2);
            Array.Resize(ref _positions, _count * 2);
        }
        Array.Copy(_times, at, _times, at + 1, _count - at);
        Array.Copy(_rotations, at, _rotations, at + 1, _count - at);
        Array.Copy(_positions, at, _positions, at + 1, _count - at);
        _times[at] = time;
        _rotations[at] = rotationDegrees;
        _positions[at] = position;
        _count++;
        return this;
    }

    /// <summary>The offsets at <paramref name="time"/>: held before the first key and after the last.</summary>
    public void Sample(float time, out Vector3 rotationDegrees, out Vector3 position)
    {
        if (_count == 0)
        {
            rotationDegrees = default;
            position = default;
            return;
        }
        if (time <= _times[0])
        {
            rotationDegrees = _rotations[0];
            position = _positions[0];
            return;
        }
        int last = _count - 1;
        if (time >= _times[last])
        {
            rotationDegrees = _rotations[last];
            position = _positions[last];
            return;
        }
        int i = 1;
        while (_times[i] < time) i++;
        float t0 = _times[i - 1];
        float f = (time - t0) / (_times[i] - t0);
        if (Easing == KeyEasing.Smooth) f = f * f * (3f - 2f * f);
        rotationDegrees = Vector3.Lerp(_rotations[i - 1], _rotations[i], f);
        position = Vector3.Lerp(_positions[i - 1], _positions[i], f);
    }
}
