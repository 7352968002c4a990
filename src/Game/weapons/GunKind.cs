/// <summary>The guns of the game, in the order of the gun table: a gun's kind is its position there.</summary>
public enum GunKind { Pistol, Smg, Shotgun, Rifle, Sniper, HeavyMachineGun, PlasmaLance }
