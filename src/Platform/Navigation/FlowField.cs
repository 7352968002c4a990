namespace MutantSiege.Platform;

/// <summary>
/// Walking distances from every cell to one goal cell: all agents heading for that cell read their way from it
/// instead of searching each on their own.
/// </summary>
internal sealed class FlowField
{
    public float[] Distance = Array.Empty<float>();
    public int GoalCell = -1;
    public int Users;
    public long LastUsedFrame;

    public bool Reaches(int cell) => cell >= 0 && !float.IsPositiveInfinity(Distance[cell]);
}
