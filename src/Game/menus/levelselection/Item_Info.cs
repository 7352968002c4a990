using MutantSiege.Platform;

namespace LevelSelection;

/// <summary>
/// What a level button knows of itself once its record is filled: where it stands in its row and page, and its six
/// children. Until then the positions read 0 and the references are empty.
/// </summary>
public struct Item_Info
{
    /// <summary>The item's position in its row.</summary>
    public int ItemIndex;

    /// <summary>The row's position in its page.</summary>
    public int parentIndex;

    /// <summary>Child 0: the background of a cleared level, with its button.</summary>
    public SceneObject? levelClearBg;

    /// <summary>Child 1: the background of the next level to play, with its button.</summary>
    public SceneObject? levelActiveBg;

    /// <summary>Child 2: the background of a locked level.</summary>
    public SceneObject? levelUnActiveBg;

    /// <summary>Child 4: the lock drawn over a locked level.</summary>
    public SceneObject? levelLockOverlay;

    /// <summary>Child 3: the level number.</summary>
    public SceneObject? levelText;

    /// <summary>Child 5: the star rating of a cleared level.</summary>
    public SceneObject? levelStars;
}
