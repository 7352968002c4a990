namespace MutantSiege.Platform;

/// <summary>What a navigation agent knows of the way to its destination.</summary>
public enum PathStatus
{
    /// <summary>No destination: the agent stands where it is.</summary>
    None,
    /// <summary>Asked for; the navigation step answers within a frame or two.</summary>
    Pending,
    /// <summary>A way to the destination was found.</summary>
    Complete,
    /// <summary>No way: the destination is off the walkable ground, walled in, or too far to search.</summary>
    Invalid,
}
