using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Moves and scales UI elements (and fades graphics) to a target over a duration, on the scaled game clock.
/// One per engine; it runs after the updates and step tasks of each frame.
/// </summary>
/// <remarks>
/// A tween takes its start value when it begins, after its delay, not when it is made: tweens of one element
/// made in the same frame run in the order they were made, so a 0.01 s tween followed by a 0.5 s one places the
/// element first and the long one slides it from there. Tweens of one element run side by side; none cancels
/// another. Time made by a frame counts for tweens made before the tween pass of that frame, so a 0.5 s tween
/// made in the first frame of a scene stands at its target at 0.5 s of game time. Records are pooled.
/// </remarks>
public sealed class TweenService
{
    private readonly Engine _engine;
    private readonly List<TweenRecord> _active = new();
    private readonly Stack<TweenRecord> _pool = new();
    private int _nextId = 1;

    /// <summary>The easing of tweens that set none (or set <see cref="TweenType.None"/>).</summary>
    public TweenType DefaultEase = TweenType.EaseOutQuad;

    private TweenService(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSystem.Tweens, Run);
    }

    public static TweenService Of(Engine engine) => engine.GetService(static e => new TweenService(e));

    public int ActiveCount => _active.Count;

    public TweenHandle MoveX(UiRect rect, float x, float time) => Make(TweenProperty.MoveX, rect, null, null, new Vector3(x, 0f, 0f), time);

    public TweenHandle MoveY(UiRect rect, float y, float time) => Make(TweenProperty.MoveY, rect, null, null, new Vector3(0f, y, 0f), time);

    /// <summary>Tweens the whole anchored position as one tween; the z of the target is ignored.</summary>
    public TweenHandle Move(UiRect rect, Vector3 position, float time) => Make(TweenProperty.Move, rect, null, null, position, time);

    public TweenHandle Move(UiRect rect, Vector2 position, float time) => Move(rect, new Vector3(position, 0f), time);

    /// <summary>Tweens the local scale, all three parts (a target z of 0 is kept as given).</summary>
    public TweenHandle Scale(UiRect rect, Vector3 scale, float time) => Make(TweenProperty.Scale, rect, rect.Transform, null, scale, time);

    public TweenHandle Scale(Transform transform, Vector3 scale, float time) => Make(TweenProperty.Scale, null, transform, null, scale, time);

    /// <summary>Tweens the alpha of a graphic's colour.</summary>
    public TweenHandle Alpha(Graphic graphic, float alpha, float time) => Make(TweenProperty.Alpha, null, null, graphic, new Vector3(alpha, 0f, 0f), time);

    /// <summary>Tweens the alpha of a group: a whole panel fades.</summary>
    public TweenHandle Alpha(UiGroup group, float alpha, float time) => Make(TweenProperty.GroupAlpha, null, null, null, new Vector3(alpha, 0f, 0f), time, group);

    /// <summary>Stops every tween of the element (its moves and scales) where it stands.</summary>
    public void Cancel(UiRect rect)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Rect == rect || (r.Transform != null && r.Transform == rect.Transform)) r.Done = true;
        }
    }

    public void CancelAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Done = true;
    }

    public bool IsTweening(UiRect rect)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Done && (r.Rect == rect || r.Transform == rect.Transform)) return true;
        }
        return false;
    }

    private TweenHandle Make(TweenProperty property, UiRect? rect, Transform? transform, Graphic? graphic, Vector3 to, float time, UiGroup? group = null)
    {
        if (rect == null && transform == null && graphic == null && group == null) throw new ArgumentNullException(nameof(rect), "a tween needs something to move");
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        r.Id = _nextId++;
        r.Property = property;
        r.Rect = rect;
        r.Transform = transform;
        r.Graphic = graphic;
        r.Group = group;
        r.To = to;
        r.From = default;
        r.Duration = float.IsNaN(time) || time < 0f ? 0f : time;
        r.Delay = 0f;
        r.Elapsed = 0f;
        r.Started = false;
        r.Done = false;
        r.Ease = TweenType.None;
        r.Loop = TweenType.Once;
        r.LegsLeft = 1;
        r.Reversed = false;
        r.Unscaled = false;
        r.Completed = null;
        _active.Add(r);
        return new TweenHandle(r, r.Id);
    }

    private void Run()
    {
        float dt = _engine.Clock.DeltaTime;
        float unscaledDt = _engine.Clock.UnscaledDeltaTime;
        // Tweens made by completion callbacks wait for the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Done) continue;
            if (!r.TargetAlive)
            {
                r.Done = true;
                continue;
            }
            r.Elapsed += r.Unscaled ? unscaledDt : dt;
            if (r.Elapsed < r.Delay) continue;
            if (!r.Started)
            {
                r.From = r.Read();
                r.Started = true;
            }
            Advance(r);
        }
        int write = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Done)
            {
                r.Rect = null;
                r.Transform = null;
                r.Graphic = null;
                r.Group = null;
                r.Completed = null;
                r.Id = 0;
                _pool.Push(r);
                continue;
            }
            _active[write++] = r;
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private void Advance(TweenRecord r)
    {
        TweenType ease = Easing.IsEase(r.Ease) ? r.Ease : Easing.IsEase(DefaultEase) ? DefaultEase : TweenType.Linear;
        if (r.Duration <= 0f)
        {
            r.Write(r.Reversed ? r.From : r.To);
            Finish(r);
            return;
        }
        float played = r.Elapsed - r.Delay;
        while (played >= r.Duration)
        {
            if (r.LegsLeft > 0) r.LegsLeft--;
            if (r.LegsLeft == 0)
            {
                r.Write(r.Reversed ? r.From : r.To);
                Finish(r);
                return;
            }
            played -= r.Duration;
            r.Elapsed -= r.Duration;
            if (r.Loop == TweenType.BackAndForth) r.Reversed = !r.Reversed;
        }
        float t = Easing.Evaluate(ease, played / r.Duration);
        if (r.Reversed) t = 1f - t;
        r.Write(Vector3.Lerp(r.From, r.To, t));
    }

    private void Finish(TweenRecord r)
    {
        r.Done = true;
        var completed = r.Completed;
        r.Completed = null;
        if (completed == null) return;
        try
        {
            completed();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"tween completion failed: {e}");
        }
    }
}

internal enum TweenProperty { MoveX, MoveY, Move, Scale, Alpha, GroupAlpha }

internal sealed class TweenRecord
{
    public int Id;
    public TweenProperty Property;
    public UiRect? Rect;
    public Transform? Transform;
    public Graphic? Graphic;
    public UiGroup? Group;
    public Vector3 From;
    public Vector3 To;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public bool Started;
    public bool Done;
    public TweenType Ease;
    public TweenType Loop;

    /// <summary>Plays still to run, this one included; -1 runs forever.</summary>
    public int LegsLeft;
    public bool Reversed;
    public bool Unscaled;
    public Action? Completed;

    public bool TargetAlive => Property switch
    {
        TweenProperty.Scale => Transform!.Owner.IsAlive,
        TweenProperty.Alpha => Graphic!.IsAlive,
        TweenProperty.GroupAlpha => Group!.IsAlive,
        _ => Rect!.IsAlive,
    };

    public Vector3 Read() => Property switch
    {
        TweenProperty.MoveX => new Vector3(Rect!.AnchoredPosition.X, 0f, 0f),
        TweenProperty.MoveY => new Vector3(0f, Rect!.AnchoredPosition.Y, 0f),
        TweenProperty.Move => new Vector3(Rect!.AnchoredPosition, 0f),
        TweenProperty.Scale => Transform!.LocalScale,
        TweenProperty.GroupAlpha => new Vector3(Group!.Alpha, 0f, 0f),
        _ => new Vector3(Graphic!.Color.A, 0f, 0f),
    };

    public void Write(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.MoveX: Rect!.AnchoredPosition.X = v.X; break;
            case TweenProperty.MoveY: Rect!.AnchoredPosition.Y = v.Y; break;
            case TweenProperty.Move: Rect!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.Scale: Transform!.LocalScale = v; break;
            case TweenProperty.Alpha: Graphic!.Color = Graphic.Color.WithAlpha(v.X); break;
            case TweenProperty.GroupAlpha: Group!.Alpha = v.X; break;
        }
    }
}
