using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>Which screen a gun records component sits on, and so where its records go after loading.</summary>
public enum RecordsScreen { Home, Store, Play }

/// <summary>
/// A fresh engine in a temporary data folder, and one scene holding a gun records component set up as one of the
/// three screens would set it up. <see cref="Restart"/> ends the run as a closed app would and opens the scene again
/// on the same folder, which is how a later scene start sees what an earlier one saved.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    private readonly TestEngine _t = new(captureLog: true, prefix: "ms-save");
    public string DataPath => _t.DataPath;
    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public LogCapture Log => _t.Log!;

    public RecordsScreen Screen = RecordsScreen.Play;
    public SaveMode Mode = SaveMode.File;
    public int SceneMoney = 25;

    /// <summary>The records the scene gives; a fresh copy goes into the component at every start.</summary>
    public List<Gun> Defaults = Guns(3);

    /// <summary>Number of weapons in the play scene's weapon set.</summary>
    public int WeaponCount = 3;

    /// <summary>The records component starts switched off, so it never loads.</summary>
    public bool StartDisabled;

    /// <summary>Lets a test set up the weapons before the records component loads.</summary>
    public Action<List<Weapon>>? BeforeLoad;

    public SelectinSave Records { get; private set; } = null!;
    public WeaponBaughtedSystem? Store { get; private set; }
    public PlayerWeaponSet? WeaponSet { get; private set; }
    public List<Weapon> Weapons { get; } = new();

    public string FilePath => Path.Combine(DataPath, SelectinSave.FileName);

    /// <summary>Builds and opens the scene; the records component has loaded and handed on when this returns.</summary>
    public SelectinSave Start()
    {
        Engine.Scenes.Register(0, "records", Build);
        Engine.Scenes.LoadNow(0);
        return Records;
    }

    /// <summary>Closes the app without a quit (as a killed process would) and starts the scene again.</summary>
    public SelectinSave Restart()
    {
        _t.Restart();
        return Start();
    }

    public void Frame() => Host.Frame();

    public bool Logged(string text) => Log.Texts.Contains(text);

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    private IEnumerable<float> Build(Scene scene)
    {
        Weapons.Clear();
        Store = null;
        WeaponSet = null;
        var holder = new SceneObject("holder");
        if (Screen == RecordsScreen.Play)
        {
            WeaponSet = holder.AddComponent<PlayerWeaponSet>();
            for (int i = 0; i < WeaponCount; i++)
            {
                var weapon = new SceneObject("weapon " + i, holder.Transform).AddComponent<Weapon>();
                WeaponSet.weapons.Add(weapon.Owner);
                Weapons.Add(weapon);
            }
            BeforeLoad?.Invoke(Weapons);
        }
        if (Screen == RecordsScreen.Store) Store = holder.AddComponent<WeaponBaughtedSystem>();
        Records = holder.AddComponent<SelectinSave>();
        Records.gunsDefultCopy = new List<Gun>(Defaults);
        Records.isSelectionLevel = Screen != RecordsScreen.Play;
        Records.isHomeScreen = Screen == RecordsScreen.Home;
        Records.saveMode = Mode;
        Records.money = SceneMoney;
        Records.Enabled = !StartDisabled;
        yield return 1f;
    }

    /// <summary>Records with distinct values in every field, pointing to weapons 0 to n − 1.</summary>
    public static List<Gun> Guns(int n)
    {
        var list = new List<Gun>();
        for (int i = 0; i < n; i++)
        {
            list.Add(new Gun
            {
                name = "gun " + i, avaialbal = true, gunPrice = (100 * i).ToString(), indexInPlayerWeapon = i,
                gunDiscription = "test gun " + i, range = 10 + i,
                damage = 10 + i, maxDamage = 100, damageIntercal = 5, damagePrice = 50,
                clipCapecity = 20 + i, maxClipCapecity = 60, clipInterval = 2, clipPrice = 40,
                fireRate = 0.5f + i / 10f, maxFireRate = 0.1f, fireRateInterval = 0.05f, fireRatePrice = 99.9f,
                ammo = 100 + i, ammoInterval = 10, ammoPrice = 30, maxAmmo = 500,
                isBaughted = i == 0,
            });
        }
        return list;
    }

    /// <summary>Changes record <paramref name="i"/> of a list of value records in place.</summary>
    public static void Edit(List<Gun> guns, int i, Func<Gun, Gun> change) => guns[i] = change(guns[i]);

    public void Dispose() => _t.Dispose();
}
