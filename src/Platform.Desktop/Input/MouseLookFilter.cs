using System.Numerics;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Decides which mouse movement reaches the game: raw counts as the device reports them, except the first
/// movement after the cursor is locked or the window comes back into focus (it holds the jump of the cursor being
/// recentred, not a move of the hand), and nothing while the window is out of focus.
/// </summary>
public sealed class MouseLookFilter
{
    private bool _dropNext = true;
    private bool _focused = true;

    /// <summary>The cursor was locked or freed: the next movement is the recentring jump.</summary>
    public void CursorLockChanged() => _dropNext = true;

    /// <summary>This frame's movement for the game, from the device's movement and whether the window has focus.</summary>
    public Vector2 Next(Vector2 raw, bool focused)
    {
        if (!focused)
        {
            _focused = false;
            return Vector2.Zero;
        }
        if (!_focused)
        {
            _focused = true;
            _dropNext = true;
        }
        if (_dropNext)
        {
            _dropNext = false;
            return Vector2.Zero;
        }
        return raw;
    }
}
