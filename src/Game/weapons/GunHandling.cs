using MutantSiege.Platform;

/// <summary>
/// How a gun behaves in hand: fire mode, pellets per shot, spread, reach, reload and recoil. The gun's record then sets
/// its damage, clip, fire rate, rounds and ownership.
/// </summary>
public readonly record struct GunHandling(bool Automatic, int Pellets, float Spread, float Range, float Reload, float Recoil)
{
    /// <summary>Extra spread at full running speed: wider for guns that already scatter.</summary>
    public float MovingSpread => Spread * 1.8f + 0.5f;

    public void ApplyTo(Weapon weapon)
    {
        weapon.automatic = Automatic;
        weapon.pelletsPerShot = Pellets;
        weapon.spreadDegrees = Spread;
        weapon.movingSpreadDegrees = MovingSpread;
        weapon.range = Range;
        weapon.reloadTime = Reload;
        weapon.recoilDegrees = Recoil;
    }
}
