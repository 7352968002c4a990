/// <summary>The build of a gun: its model in hand and its side-on silhouette.</summary>
public enum GunShape { Pistol, Smg, Rifle, Shotgun, Sniper }
