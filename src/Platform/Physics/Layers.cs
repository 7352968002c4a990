namespace MutantSiege.Platform;

/// <summary>The object layers the engine itself gives a meaning to; a game names its other layers on top of these.</summary>
public static class Layers
{
    /// <summary>Where objects are unless put elsewhere: the level's geometry, and props.</summary>
    public const int Default = 0;

    /// <summary>A second layer of props, for those the game wants to tell apart from the level.</summary>
    public const int TransparentEffects = 1;

    /// <summary>Objects no ray strikes unless a mask names this layer.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Characters: what a weapon's hit hurts (its receivers and the game's hit hook).</summary>
    public const int Character = 13;

    /// <summary>True for the layers whose objects take shots as props (<see cref="IPropReceiver"/>).</summary>
    public static bool IsProp(int layer) => layer is Default or TransparentEffects;
}
