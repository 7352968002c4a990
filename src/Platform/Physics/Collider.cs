namespace MutantSiege.Platform;

/// <summary>A collision shape on a scene object: solid, or a trigger volume that reports enter and leave.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of blocking movement and rays.</summary>
    public bool IsTrigger;
}
