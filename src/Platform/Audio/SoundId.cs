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
    /// <summary>A dry tick heard at the player, not in the world: a shot hurt a mutant.</summary>
    HitConfirm,
    /// <summary>A lower thud with a bright double ping: a shot killed a mutant.</summary>
    KillConfirm,
    /// <summary>One beat (lub-dub) of the low-health heartbeat.</summary>
    Heartbeat,
    /// <summary>A mutant's heavy footfall.</summary>
    MutantStep,
    /// <summary>The menus' own music: slower and darker than the arena's, looping without a seam.</summary>
    MenuMusic,
    /// <summary>A charged beam: a climbing whine released as a bright zap with a buzzing tail.</summary>
    PlasmaShot,
    Count,
}

/// <summary>Which volume control a sound answers to.</summary>
public enum AudioChannel { Effects, Music }
