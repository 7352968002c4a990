namespace MutantSiege.Platform;

/// <summary>
/// Walking distances from every cell to one goal cell: all agents heading for that cell read their way from it
/// instead of searching each on their own. Distances are kept in whole steps (tenths of a cell).
/// </summary>
internal sealed class FlowField
{
    public const int Unreached = int.MaxValue;

    public int[] Steps = Array.Empty<int>();

    /// <summary>Metres per step.</summary>
    public float Unit = 0.05f;

    public int GoalCell = -1;
    public int Users;
    public long LastUsedFrame;

    public bool Reaches(int cell) => cell >= 0 && Steps[cell] != Unreached;

    /// <summary>Metres from the cell to the goal cell; infinity when the goal cannot be reached from it.</summary>
    public float DistanceAt(int cell) => Steps[cell] == Unreached ? float.PositiveInfinity : Steps[cell] * Unit;
}
