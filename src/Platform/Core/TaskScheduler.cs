namespace MutantSiege.Platform;

/// <summary>Runs the step tasks and delayed calls of every component on the scaled game clock.</summary>
public sealed class TaskScheduler
{
    // A wait counts as passed when the clock is within this of its end: 1/60 s frames in binary
    // fractions would otherwise land a hair short of a whole second and cost a frame.
    private const double Tolerance = 1e-6;

    private struct DelayedCall
    {
        public Component? Owner;
        public Action? Operation;
        public double Due;
    }

    private readonly Engine _engine;
    private readonly List<StepTask> _tasks = new();
    private DelayedCall[] _delays = new DelayedCall[16];
    private int _delayCount;

    internal TaskScheduler(Engine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tasks)
                if (t.IsRunning) n++;
            return n;
        }
    }

    internal StepTask Start(Component owner, IEnumerator<Wait> routine)
    {
        // Tasks are not pooled: a caller may keep the handle and stop it long after it ended.
        var task = new StepTask();
        if (!owner.EffectiveEnabled)
        {
            _engine.Log.Warning($"step task not started: {owner} is not active and enabled");
            routine.Dispose();
            return task;
        }
        task.Routine = routine;
        task.Owner = owner;
        task.ResumeAt = 0;
        (owner.Tasks ??= new List<StepTask>()).Add(task);
        _tasks.Add(task);
        Step(task);
        return task;
    }

    internal void Delay(Component owner, Action operation, float seconds)
    {
        // Said out loud: a call asked for from a creation step, before the component is enabled, is easy to miss.
        if (!owner.EffectiveEnabled)
        {
            _engine.Log.Warning($"delayed call not made: {owner} is not active and enabled");
            return;
        }
        if (_delayCount == _delays.Length) Array.Resize(ref _delays, _delays.Length * 2);
        _delays[_delayCount++] = new DelayedCall { Owner = owner, Operation = operation, Due = _engine.Clock.GameTimeExact + seconds };
        owner.DelayedCallCount++;
    }

    internal void CancelDelays(Component owner)
    {
        if (owner.DelayedCallCount == 0) return;
        for (int i = 0; i < _delayCount; i++)
        {
            if (ReferenceEquals(_delays[i].Owner, owner))
            {
                _delays[i].Owner = null;
                _delays[i].Operation = null;
            }
        }
        owner.DelayedCallCount = 0;
    }

    internal void RunFrame()
    {
        long frame = _engine.Clock.FrameCount;
        double now = _engine.Clock.GameTimeExact + Tolerance;
        // Tasks launched during this pass are appended and already took their first step.
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.Routine == null || task.LastStepFrame == frame || now < task.ResumeAt) continue;
            Step(task);
        }
        int write = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.Routine != null) _tasks[write++] = task;
        }
        _tasks.RemoveRange(write, _tasks.Count - write);

        int delayCount = _delayCount;
        for (int i = 0; i < delayCount; i++)
        {
            ref var call = ref _delays[i];
            if (call.Operation == null || now < call.Due) continue;
            var op = call.Operation;
            var owner = call.Owner!;
            call.Operation = null;
            call.Owner = null;
            owner.DelayedCallCount--;
            try
            {
                op();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"delayed call on {owner} failed: {e}");
            }
        }
        int w = 0;
        for (int i = 0; i < _delayCount; i++)
            if (_delays[i].Operation != null) _delays[w++] = _delays[i];
        for (int i = w; i < _delayCount; i++) _delays[i] = default;
        _delayCount = w;
    }

    private void Step(StepTask task)
    {
        task.LastStepFrame = _engine.Clock.FrameCount;
        var routine = task.Routine!;
        bool more;
        task.Stepping = true;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"step task on {task.Owner} failed: {e}");
            more = false;
        }
        finally
        {
            task.Stepping = false;
        }
        if (task.Routine == null)
        {
            // Stopped from inside its own step.
            var stopped = task.DisposeAfterStep;
            task.DisposeAfterStep = null;
            stopped?.Dispose();
            return;
        }
        if (!more)
        {
            task.Stop();
            return;
        }
        var wait = routine.Current;
        task.ResumeAt = wait.IsFrame || wait.Duration <= 0f
            ? _engine.Clock.GameTimeExact
            : _engine.Clock.GameTimeExact + wait.Duration;
    }
}
