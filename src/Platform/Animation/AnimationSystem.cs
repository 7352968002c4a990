namespace MutantSiege.Platform;

/// <summary>
/// Advances every enabled animator of an engine once per frame, after the updates and step tasks, on scaled game
/// time: animation stands still while the game is paused.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private Animator?[] _items = new Animator?[64];
    private int _count;
    private int _holes;

    private AnimationSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSystem.Animation, Run);
    }

    public static AnimationSystem Of(Engine engine) => engine.GetService(static e => new AnimationSystem(e));

    /// <summary>Animators being advanced.</summary>
    public int Count => _count - _holes;

    internal void Add(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = a;
        a.SystemSlot = _count++;
    }

    internal void Remove(Animator a)
    {
        if (a.SystemSlot < 0) return;
        // A hole, so that an event that switches an animator off cannot disturb the pass in progress.
        _items[a.SystemSlot] = null;
        a.SystemSlot = -1;
        _holes++;
    }

    private void Run()
    {
        float dt = _engine.Clock.DeltaTime;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var a = _items[i];
            if (a == null) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"animator of {a.Owner.Name} failed: {e}");
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var a = _items[i];
            if (a == null) continue;
            _items[write] = a;
            a.SystemSlot = write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
