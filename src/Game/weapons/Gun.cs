using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>
    /// One gun's name, prices, stats, upgrade limits and owned flag. The field order is the member order of the
    /// save file. Only the fields of <see cref="SavedGunFields"/> are ever taken from storage; the rest is scene
    /// content, from the gun table (<see cref="GunCatalog"/>).
    /// </summary>
    /// <remarks>
    /// A value record: copying a <see cref="Gun"/> copies it, so nothing edits a scene's records by accident
    /// through a copy. To change a record held in a list, write the changed copy back
    /// (<c>var g = guns[i]; g.isBaughted = true; guns[i] = g;</c>); the list object itself is what scenes share.
    /// </remarks>
    public struct Gun
    {
        public string name;
        public bool avaialbal;
        public SceneObject? gunPrefab;
        public Sprite? gunIcon;
        public string gunPrice;
        public int indexInPlayerWeapon;
        public string gunDiscription;
        public int range;
        public int damage;
        public int maxDamage;
        public int damageIntercal;
        public int damagePrice;
        public int clipCapecity;
        public int maxClipCapecity;
        public int clipInterval;
        public int clipPrice;
        public float fireRate;
        public float maxFireRate;
        public float fireRateInterval;
        public float fireRatePrice;
        public bool infiniteAmmo;
        public int ammo;
        public int ammoInterval;
        public int ammoPrice;
        public int maxAmmo;
        public bool isBaughted;

        public override readonly string ToString() => $"{name} (weapon {indexInPlayerWeapon}{(isBaughted ? ", owned" : "")})";
    }
}
