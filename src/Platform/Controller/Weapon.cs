namespace MutantSiege.Platform;

/// <summary>
/// One gun of the player's weapon set with its six stats. The stats may be read and written at any time; written
/// before the controller's start they are what the player begins with.
/// </summary>
public class Weapon : Component
{
    /// <summary>The player carries this weapon and can switch to it.</summary>
    public bool owned;

    /// <summary>Rounds carried outside the clip.</summary>
    public int reserveAmmo;

    /// <summary>Rounds loaded now.</summary>
    public int clipRounds;

    /// <summary>Rounds that one clip holds.</summary>
    public int clipCapacity = 10;

    /// <summary>Damage of one hit.</summary>
    public int damagePerShot = 10;

    /// <summary>Least seconds between two shots.</summary>
    public float timeBetweenShots = 0.25f;
}
