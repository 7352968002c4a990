namespace MutantSiege.Platform;

/// <summary>A resumable routine launched on a component and advanced by the frame loop.</summary>
public sealed class StepTask
{
    internal IEnumerator<Wait>? Routine;
    internal Component? Owner;
    internal double ResumeAt;
    internal long LastStepFrame = -1;

    public bool IsRunning => Routine != null;

    /// <summary>Ends the task where it stands; its routine is not resumed again.</summary>
    public void Stop()
    {
        if (Routine == null) return;
        Routine.Dispose();
        Routine = null;
        Owner = null;
    }
}
