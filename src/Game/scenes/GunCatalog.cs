using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// The game's gun records as the scenes give them, in one table, and the play scene's player weapon set that the
/// records point into. Every scene's <see cref="SelectinSave"/> takes a fresh copy of the table.
/// </summary>
/// <remarks>
/// A record's position in the table is its identity in the save file and the "GunsData_" keys: new guns go at
/// the end, and no record is ever moved or removed. Prices, caps, steps, names and descriptions may change freely:
/// only the five saved fields come from storage.
/// </remarks>
public static class GunCatalog
{
    /// <summary>The key under which a scene looks up each record's model and icon, in record order.</summary>
    public static readonly string[] AssetKeys =
    [
        "pistol", "smg", "shotgun", "rifle", "sniper", "hmg", "plasma",
    ];

    /// <summary>
    /// Names of the player weapon set's weapons, by position: <see cref="Gun.indexInPlayerWeapon"/> counts in here.
    /// The announced gun has its weapon already, so its record points to a real position.
    /// </summary>
    public static readonly string[] WeaponSetOrder =
    [
        "Pistol", "Submachine Gun", "Shotgun", "Assault Rifle", "Sniper Rifle", "Heavy Machine Gun", "Plasma Lance",
    ];

    /// <summary>The model, handling and sound of each weapon of the set, by position.</summary>
    public static readonly GunKind[] WeaponKinds =
    [
        GunKind.Pistol, GunKind.Smg, GunKind.Shotgun, GunKind.Rifle, GunKind.Sniper, GunKind.HeavyMachineGun, GunKind.Sniper,
    ];

    private static readonly GunShape[] WeaponShapes =
    [
        GunShape.Pistol, GunShape.Smg, GunShape.Shotgun, GunShape.Rifle, GunShape.Sniper, GunShape.Rifle, GunShape.Sniper,
    ];

    // Priced against the income: a kill pays about 2 × (level + 5) coins and a win 50 × the level. The pistol's first
    // upgrades come within the first levels, the submachine gun around level 6, and the whole arsenal, bought and
    // fully upgraded (about 87,000 coins), takes some thirty-five levels.
    private static readonly Gun[] Table =
    [
        new Gun
        {
            name = "Pistol", avaialbal = true, gunPrice = "0", indexInPlayerWeapon = 0,
            gunDiscription = "A trusty sidearm that never runs dry.",
            range = 20,
            damage = 12, maxDamage = 40, damageIntercal = 2, damagePrice = 120,
            clipCapecity = 8, maxClipCapecity = 16, clipInterval = 1, clipPrice = 90,
            fireRate = 0.4f, maxFireRate = 0.2f, fireRateInterval = 0.02f, fireRatePrice = 110f,
            infiniteAmmo = true, ammo = 48, ammoInterval = 12, ammoPrice = 60, maxAmmo = 200,
            isBaughted = true,
        },
        new Gun
        {
            name = "Submachine Gun", avaialbal = true, gunPrice = "1500", indexInPlayerWeapon = 1,
            gunDiscription = "Light and fast: a hail of small rounds at close range.",
            range = 15,
            damage = 8, maxDamage = 24, damageIntercal = 1, damagePrice = 150,
            clipCapecity = 30, maxClipCapecity = 60, clipInterval = 5, clipPrice = 140,
            fireRate = 0.1f, maxFireRate = 0.05f, fireRateInterval = 0.005f, fireRatePrice = 160f,
            ammo = 180, ammoInterval = 30, ammoPrice = 80, maxAmmo = 600,
        },
        new Gun
        {
            name = "Shotgun", avaialbal = true, gunPrice = "3000", indexInPlayerWeapon = 2,
            gunDiscription = "One blast stops a charging mutant cold.",
            range = 6,
            damage = 45, maxDamage = 120, damageIntercal = 5, damagePrice = 220,
            clipCapecity = 6, maxClipCapecity = 12, clipInterval = 1, clipPrice = 180,
            fireRate = 0.9f, maxFireRate = 0.55f, fireRateInterval = 0.05f, fireRatePrice = 200f,
            ammo = 36, ammoInterval = 6, ammoPrice = 90, maxAmmo = 120,
        },
        new Gun
        {
            name = "Assault Rifle", avaialbal = true, gunPrice = "6000", indexInPlayerWeapon = 3,
            gunDiscription = "Steady automatic fire for every range.",
            range = 30,
            damage = 20, maxDamage = 55, damageIntercal = 3, damagePrice = 260,
            clipCapecity = 30, maxClipCapecity = 50, clipInterval = 2, clipPrice = 200,
            fireRate = 0.15f, maxFireRate = 0.08f, fireRateInterval = 0.01f, fireRatePrice = 260f,
            ammo = 210, ammoInterval = 30, ammoPrice = 110, maxAmmo = 600,
        },
        new Gun
        {
            name = "Sniper Rifle", avaialbal = true, gunPrice = "10000", indexInPlayerWeapon = 4,
            gunDiscription = "Slow, precise and deadly from across the arena.",
            range = 80,
            damage = 90, maxDamage = 250, damageIntercal = 10, damagePrice = 380,
            clipCapecity = 5, maxClipCapecity = 10, clipInterval = 1, clipPrice = 300,
            fireRate = 1f, maxFireRate = 0.6f, fireRateInterval = 0.05f, fireRatePrice = 340f,
            ammo = 30, ammoInterval = 5, ammoPrice = 120, maxAmmo = 90,
        },
        new Gun
        {
            name = "Heavy Machine Gun", avaialbal = true, gunPrice = "16000", indexInPlayerWeapon = 5,
            gunDiscription = "A wall of lead for when the horde breaks through.",
            range = 25,
            damage = 18, maxDamage = 45, damageIntercal = 3, damagePrice = 420,
            clipCapecity = 100, maxClipCapecity = 200, clipInterval = 10, clipPrice = 360,
            fireRate = 0.08f, maxFireRate = 0.04f, fireRateInterval = 0.005f, fireRatePrice = 400f,
            ammo = 400, ammoInterval = 50, ammoPrice = 150, maxAmmo = 1200,
        },
        new Gun
        {
            // Announced for a later update: the store's browsing and the weapon carousel skip it.
            name = "Plasma Lance", avaialbal = false, gunPrice = "30000", indexInPlayerWeapon = 6,
            gunDiscription = "Coming soon: a charged beam that melts through armour.",
            range = 40,
            damage = 150, maxDamage = 300, damageIntercal = 15, damagePrice = 600,
            clipCapecity = 4, maxClipCapecity = 8, clipInterval = 1, clipPrice = 500,
            fireRate = 1f, maxFireRate = 0.7f, fireRateInterval = 0.05f, fireRatePrice = 550f,
            ammo = 20, ammoInterval = 4, ammoPrice = 200, maxAmmo = 60,
        },
    ];

    public static int Count => Table.Length;

    /// <summary>
    /// Gives a scene object the game's gun records component in file mode, with a fresh copy of the defaults. Call
    /// it while the scene is built: the component loads as soon as it is enabled, so its settings must be in place.
    /// The home screen's has both flags true, the store's <paramref name="isSelectionLevel"/> only, the player
    /// weapon holder's neither.
    /// </summary>
    public static SelectinSave AddRecords(SceneObject owner, bool isSelectionLevel, bool isHomeScreen, int money = 0,
        Func<string, SceneObject?>? model = null, Func<string, Sprite?>? icon = null)
    {
        if (owner.ActiveInHierarchy)
            throw new InvalidOperationException($"{owner.Name} is live: add the gun records while its scene is built");
        var records = owner.AddComponent<SelectinSave>();
        records.gunsDefultCopy = Defaults(model, icon);
        records.isSelectionLevel = isSelectionLevel;
        records.isHomeScreen = isHomeScreen;
        records.saveMode = SaveMode.File;
        records.money = money;
        return records;
    }

    /// <summary>A fresh list of the default records, without models or icons (for scenes that show neither).</summary>
    public static List<Gun> Defaults() => Defaults(null, null);

    /// <summary>
    /// A fresh list of the default records, with the scene's model object and icon for each record, looked up by
    /// the record's key in <see cref="AssetKeys"/> (either lookup may be null or give null).
    /// </summary>
    public static List<Gun> Defaults(Func<string, SceneObject?>? model, Func<string, Sprite?>? icon)
    {
        var list = new List<Gun>(Table.Length);
        for (int i = 0; i < Table.Length; i++)
        {
            var gun = Table[i];
            gun.gunPrefab = model?.Invoke(AssetKeys[i]);
            gun.gunIcon = icon?.Invoke(AssetKeys[i]);
            list.Add(gun);
        }
        return list;
    }

    /// <summary>The position in the table of the record with an asset key, or -1.</summary>
    public static int RecordOf(string assetKey) => Array.IndexOf(AssetKeys, assetKey);

    /// <summary>The position in the player's weapon set of the weapon a default record stands for.</summary>
    public static int WeaponIndexOf(string assetKey) => Table[Require(assetKey)].indexInPlayerWeapon;

    /// <summary>The kind of gun of a default record: which model and handling its weapon has.</summary>
    public static GunKind KindOf(string assetKey) => WeaponKinds[Table[Require(assetKey)].indexInPlayerWeapon];

    /// <summary>A gun tile picture for a default record, drawn from <paramref name="model"/> when given.</summary>
    public static Sprite Icon(string assetKey, SceneObject? model = null)
    {
        ref readonly Gun gun = ref Table[Require(assetKey)];
        return SpriteLibrary.GunIcon("icon " + gun.name, model, WeaponShapes[gun.indexInPlayerWeapon]);
    }

    private static int Require(string assetKey)
    {
        int record = RecordOf(assetKey);
        return record >= 0 ? record : throw new ArgumentException($"no gun record has the key '{assetKey}'", nameof(assetKey));
    }

    /// <summary>
    /// Arms the player: one weapon per entry of <see cref="WeaponSetOrder"/>, in order, each with its kind's model
    /// and handling and the starting stats of the record that points to it. The gun records component on
    /// <see cref="FirstPersonRig.WeaponHolder"/> then overwrites the saved stats when it loads.
    /// </summary>
    public static void ArmPlayer(FirstPersonRig rig)
    {
        for (int position = 0; position < WeaponSetOrder.Length; position++)
        {
            int record = RecordFor(position);
            var weapon = GunModels.AddTo(rig, WeaponKinds[position], WeaponSetOrder[position], record >= 0 && Table[record].isBaughted);
            if (record >= 0) SetStartingStats(weapon, Table[record]);
        }
    }

    /// <summary>
    /// The same weapon set without models or handling, for a headless weapon holder: plain weapons as children of the
    /// set's object.
    /// </summary>
    public static void FillWeaponSet(PlayerWeaponSet set)
    {
        for (int position = 0; position < WeaponSetOrder.Length; position++)
        {
            var obj = new SceneObject(WeaponSetOrder[position], set.Transform);
            var weapon = obj.AddComponent<Weapon>();
            weapon.displayName = WeaponSetOrder[position];
            int record = RecordFor(position);
            if (record >= 0) SetStartingStats(weapon, Table[record]);
            set.weapons.Add(obj);
        }
    }

    private static void SetStartingStats(Weapon weapon, in Gun gun)
    {
        weapon.clipCapacity = gun.clipCapecity;
        weapon.damagePerShot = gun.damage;
        weapon.timeBetweenShots = gun.fireRate;
        weapon.reserveAmmo = gun.ammo;
        weapon.owned = gun.isBaughted;
    }

    /// <summary>The record that points to a weapon position, or -1.</summary>
    public static int RecordFor(int weaponPosition)
    {
        for (int i = 0; i < Table.Length; i++)
            if (Table[i].indexInPlayerWeapon == weaponPosition) return i;
        return -1;
    }
}
