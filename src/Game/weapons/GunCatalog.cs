using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// The gun table: every gun of the game in one row, with its record's defaults, its handling, its model and icon and
/// its report. The store, the player's weapon set, the carousel's tiles and the adverts are all made from it. Every
/// scene's <see cref="SelectinSave"/> takes a fresh copy of the records.
/// </summary>
/// <remarks>
/// A row's position is its gun's identity in the save file, the "GunsData_" keys and the player's weapon set: new
/// guns go at the end, and no row is ever moved or removed. Prices, caps, steps, names, descriptions and handling may
/// change freely: only the saved fields (<see cref="SavedGunFields"/>) come from storage.
/// </remarks>
public static class GunCatalog
{
    // Priced against the income: a kill pays about 2 × (level + 5) coins and a win 50 × the level. The pistol's first
    // upgrades come within the first levels, the submachine gun around level 6, and the whole arsenal, bought and
    // fully upgraded (about 87,000 coins), takes some thirty-five levels.
    private static readonly GunDefinition[] Table =
    [
        Row(GunKind.Pistol, "pistol", new GunHandling(Automatic: false, Pellets: 1, Spread: 0.8f, Range: 60f, Reload: 1.1f, Recoil: 1.4f),
            GunShape.Pistol, new Color(0.22f, 0.22f, 0.24f), SoundId.PistolShot, new Gun
            {
                name = "Pistol", avaialbal = true, gunPrice = "0",
                gunDiscription = "A trusty sidearm that never runs dry.",
                damage = 12, maxDamage = 40, damageIntercal = 2, damagePrice = 120,
                clipCapecity = 8, maxClipCapecity = 16, clipInterval = 1, clipPrice = 90,
                fireRate = 0.4f, maxFireRate = 0.2f, fireRateInterval = 0.02f, fireRatePrice = 110f,
                infiniteAmmo = true, ammo = 48, ammoInterval = 12, ammoPrice = 60, maxAmmo = 200,
                isBaughted = true,
            }),
        Row(GunKind.Smg, "smg", new GunHandling(Automatic: true, Pellets: 1, Spread: 2.2f, Range: 45f, Reload: 1.5f, Recoil: 0.6f),
            GunShape.Smg, new Color(0.18f, 0.2f, 0.18f), SoundId.SmgShot, new Gun
            {
                name = "Submachine Gun", avaialbal = true, gunPrice = "1500",
                gunDiscription = "Light and fast: a hail of small rounds at close range.",
                damage = 8, maxDamage = 24, damageIntercal = 1, damagePrice = 150,
                clipCapecity = 30, maxClipCapecity = 60, clipInterval = 5, clipPrice = 140,
                fireRate = 0.1f, maxFireRate = 0.05f, fireRateInterval = 0.005f, fireRatePrice = 160f,
                ammo = 180, ammoInterval = 30, ammoPrice = 80, maxAmmo = 600,
            }),
        Row(GunKind.Shotgun, "shotgun", new GunHandling(Automatic: false, Pellets: 8, Spread: 5.5f, Range: 25f, Reload: 2.1f, Recoil: 3.2f),
            GunShape.Shotgun, new Color(0.32f, 0.2f, 0.12f), SoundId.ShotgunShot, new Gun
            {
                // The damage is per pellet and a blast throws eight: about 130 at arm's length, fewer land farther off.
                name = "Shotgun", avaialbal = true, gunPrice = "3000",
                gunDiscription = "One blast stops a charging mutant cold.",
                damage = 16, maxDamage = 40, damageIntercal = 2, damagePrice = 220,
                clipCapecity = 6, maxClipCapecity = 12, clipInterval = 1, clipPrice = 180,
                fireRate = 0.5f, maxFireRate = 0.3f, fireRateInterval = 0.05f, fireRatePrice = 200f,
                ammo = 36, ammoInterval = 6, ammoPrice = 90, maxAmmo = 120,
            }),
        Row(GunKind.Rifle, "rifle", new GunHandling(Automatic: true, Pellets: 1, Spread: 1.2f, Range: 120f, Reload: 1.8f, Recoil: 0.9f),
            GunShape.Rifle, new Color(0.25f, 0.24f, 0.18f), SoundId.RifleShot, new Gun
            {
                name = "Assault Rifle", avaialbal = true, gunPrice = "6000",
                gunDiscription = "Steady automatic fire for every range.",
                damage = 20, maxDamage = 55, damageIntercal = 3, damagePrice = 260,
                clipCapecity = 30, maxClipCapecity = 50, clipInterval = 2, clipPrice = 200,
                fireRate = 0.15f, maxFireRate = 0.08f, fireRateInterval = 0.01f, fireRatePrice = 260f,
                ammo = 210, ammoInterval = 30, ammoPrice = 110, maxAmmo = 600,
            }),
        Row(GunKind.Sniper, "sniper", new GunHandling(Automatic: false, Pellets: 1, Spread: 0.1f, Range: 250f, Reload: 2.4f, Recoil: 4f),
            GunShape.Sniper, new Color(0.16f, 0.17f, 0.2f), SoundId.SniperShot, new Gun
            {
                name = "Sniper Rifle", avaialbal = true, gunPrice = "10000",
                gunDiscription = "Slow, precise and deadly from across the arena.",
                damage = 90, maxDamage = 250, damageIntercal = 10, damagePrice = 380,
                clipCapecity = 5, maxClipCapecity = 10, clipInterval = 1, clipPrice = 300,
                fireRate = 1f, maxFireRate = 0.6f, fireRateInterval = 0.05f, fireRatePrice = 340f,
                ammo = 30, ammoInterval = 5, ammoPrice = 120, maxAmmo = 90,
            }),
        Row(GunKind.HeavyMachineGun, "hmg", new GunHandling(Automatic: true, Pellets: 1, Spread: 2.8f, Range: 90f, Reload: 3f, Recoil: 0.8f),
            GunShape.Rifle, new Color(0.2f, 0.2f, 0.2f), SoundId.HeavyMgShot, new Gun
            {
                name = "Heavy Machine Gun", avaialbal = true, gunPrice = "16000",
                gunDiscription = "A wall of lead for when the horde breaks through.",
                damage = 18, maxDamage = 45, damageIntercal = 3, damagePrice = 420,
                clipCapecity = 100, maxClipCapecity = 200, clipInterval = 10, clipPrice = 360,
                fireRate = 0.08f, maxFireRate = 0.04f, fireRateInterval = 0.005f, fireRatePrice = 400f,
                ammo = 400, ammoInterval = 50, ammoPrice = 150, maxAmmo = 1200,
            }),
        // Announced for a later update: the store's browsing and the weapon carousel skip it.
        Row(GunKind.PlasmaLance, "plasma", new GunHandling(Automatic: true, Pellets: 1, Spread: 0.5f, Range: 150f, Reload: 2f, Recoil: 0.5f),
            GunShape.Sniper, new Color(0.2f, 0.35f, 0.5f), SoundId.PlasmaShot, new Gun
            {
                name = "Plasma Lance", avaialbal = false, gunPrice = "30000",
                gunDiscription = "Coming soon: a charged beam that melts through armour.",
                damage = 150, maxDamage = 300, damageIntercal = 15, damagePrice = 600,
                clipCapecity = 4, maxClipCapecity = 8, clipInterval = 1, clipPrice = 500,
                fireRate = 1f, maxFireRate = 0.7f, fireRateInterval = 0.05f, fireRatePrice = 550f,
                ammo = 20, ammoInterval = 4, ammoPrice = 200, maxAmmo = 60,
            }),
    ];

    // The record's own position is its weapon's, and its range is the handling's: the store rates the gun in hand.
    private static GunDefinition Row(GunKind kind, string key, GunHandling handling, GunShape shape, Color finish, SoundId report, Gun record) =>
        new(kind, key, record with { indexInPlayerWeapon = (int)kind, range = (int)MathF.Round(handling.Range) }, handling, shape, finish, report);

    /// <summary>Every gun, in table order.</summary>
    public static IReadOnlyList<GunDefinition> All => Table;

    /// <summary>The row of a gun.</summary>
    public static GunDefinition Of(GunKind kind) => Table[(int)kind];

    /// <summary>The key under which a scene looks up each gun's model and icon, in table order.</summary>
    public static readonly string[] AssetKeys = Array.ConvertAll(Table, g => g.Key);

    /// <summary>
    /// Names of the player weapon set's weapons, by position: <see cref="Gun.indexInPlayerWeapon"/> counts in here.
    /// The announced gun has its weapon already, so its record points to a real position.
    /// </summary>
    public static readonly string[] WeaponSetOrder = Array.ConvertAll(Table, g => g.Record.name);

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
        foreach (var row in Table)
        {
            var gun = row.Record;
            gun.gunPrefab = model?.Invoke(row.Key);
            gun.gunIcon = icon?.Invoke(row.Key);
            list.Add(gun);
        }
        return list;
    }

    /// <summary>The position in the table of the record with an asset key, or -1.</summary>
    public static int RecordOf(string assetKey) => Array.IndexOf(AssetKeys, assetKey);

    /// <summary>The row of the gun with an asset key.</summary>
    public static GunDefinition Of(string assetKey)
    {
        int record = RecordOf(assetKey);
        return record >= 0 ? Table[record] : throw new ArgumentException($"no gun record has the key '{assetKey}'", nameof(assetKey));
    }

    /// <summary>The position in the player's weapon set of the weapon a default record stands for.</summary>
    public static int WeaponIndexOf(string assetKey) => Of(assetKey).Record.indexInPlayerWeapon;

    /// <summary>The gun a default record stands for.</summary>
    public static GunKind KindOf(string assetKey) => Of(assetKey).Kind;

    /// <summary>A gun tile picture for a default record, drawn from <paramref name="model"/> when given.</summary>
    public static Sprite Icon(string assetKey, SceneObject? model = null) => GunModels.Icon(Of(assetKey), model);

    /// <summary>
    /// Arms the player: one weapon per gun, in table order, each with its model in hand, its handling, its report and
    /// its record's starting stats. The gun records component on <see cref="FirstPersonRig.WeaponHolder"/> then
    /// overwrites the saved stats when it loads. Returns the weapons in table order.
    /// </summary>
    public static Weapon[] ArmPlayer(FirstPersonRig rig)
    {
        var weapons = new Weapon[Table.Length];
        for (int i = 0; i < Table.Length; i++)
        {
            var row = Table[i];
            var model = GunModels.Create(row, "gun model");
            var weapon = rig.AddWeapon(row.Record.name, row.Record.isBaughted, model, null);
            weapon.muzzle = model.Transform.Find("muzzle");
            row.Handling.ApplyTo(weapon);
            weapon.fireSound = row.Report;
            SavedGunFields.ApplyTo(row.Record, weapon);
            weapons[i] = weapon;
        }
        return weapons;
    }

    /// <summary>
    /// The same weapon set without models or handling, for a headless weapon holder: plain weapons as children of the
    /// set's object.
    /// </summary>
    public static void FillWeaponSet(PlayerWeaponSet set)
    {
        foreach (var row in Table)
        {
            var obj = new SceneObject(row.Record.name, set.Transform);
            var weapon = obj.AddComponent<Weapon>();
            weapon.displayName = row.Record.name;
            SavedGunFields.ApplyTo(row.Record, weapon);
            set.weapons.Add(obj);
        }
    }
}
