namespace MutantSiege.Platform;

/// <summary>The sounds of the game's sound bank, all synthesized in code when the game starts.</summary>
public enum SoundId
{
    None,
    PistolShot,
    SmgShot,
    ShotgunShot,
    RifleShot,
    SniperShot,
    HeavyMgShot,
    Reload,
    EmptyClick,
    MutantGrowl,
    MutantHit,
    MutantDeath,
    PlayerHurt,
    UiClick,
    Coin,
    WinFanfare,
    GameOver,
    PageSlide,
    Footstep,
    /// <summary>The quiet ambient music of the menus and the arena; it loops without a seam.</summary>
    AmbientMusic,
    Count,
}

/// <summary>Which volume control a sound answers to.</summary>
public enum AudioChannel { Effects, Music }
