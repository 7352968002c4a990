namespace MutantSiege.Platform;

/// <summary>A resumable routine launched on a component and advanced by the frame loop.</summary>
public sealed class StepTask
{
    internal IEnumerator<Wait>? Routine;
    internal Component? Owner;
    internal double ResumeAt;
    internal long LastStepFrame = -1;

    // A task stopped from inside its own step (by itself, or by disabling its owner) must not have its
    // iterator disposed while that iterator is still running; the scheduler disposes it when the step returns.
    internal bool Stepping;
    internal IEnumerator<Wait>? DisposeAfterStep;

    public bool IsRunning => Routine != null;

    /// <summary>Ends the task where it stands; its routine is not resumed again.</summary>
    public void Stop()
    {
        var routine = Routine;
        if (routine == null) return;
        Routine = null;
        var owner = Owner;
        Owner = null;
        owner?.Tasks?.Remove(this);
        if (Stepping) DisposeAfterStep = routine;
        else routine.Dispose();
    }
}
