namespace MutantSiege.Platform;

/// <summary>
/// Clips what lies below its element to the element's screen rectangle (axis-aligned), for drawing and for
/// clicks: the carousel's tiles waiting off to the sides stay hidden and cannot be clicked.
/// </summary>
public sealed class RectMask : Component
{
}
