using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.Game.Tests.Level;

/// <summary>
/// A small play scene: a level manager with three far waypoints, a player standing away from them, a weapon holder
/// with its gun records, one mutant template, the HUD images and the panels. Preferences are written before the
/// scene starts, as a level button or the home screen would.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    private readonly TestEngine _t;
    public string DataDir => _t.DataPath;
    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;

    public LevelManager Manager = null!;
    public SceneObject Player = null!;
    public FpsPlayer PlayerHealth = null!;
    public SelectinSave Save = null!;
    public SceneObject Template = null!;
    public Image Bar = null!;
    public Image BarBottom = null!;
    public SceneObject[] Stars = null!;
    public int SaveCount;
    public int MutentHealth = 20;

    public PlayFixture(float step = 1f / 60f)
    {
        _t = new TestEngine(step: step, prefix: "ms-level");
        Engine.Log.Written += (_, text) => { if (text == "data_Saved") SaveCount++; };
    }

    /// <summary>Level mode at <paramref name="level"/>, as a level button leaves the keys.</summary>
    public PlayFixture Level(int level)
    {
        Engine.Prefs.SetInt("isLevelSelection", 1);
        Engine.Prefs.SetInt("SelectedLevel", level);
        return this;
    }

    private bool withAds;

    /// <summary>The game's ad object in the play scene, as if kept from the home screen.</summary>
    public PlayFixture WithAds()
    {
        withAds = true;
        return this;
    }

    /// <summary>Raises a network's reward flag, as a rewarded video watched to its end does.</summary>
    public void EarnReward() => AdManager.Instance!.Owner.GetComponent<CoustomAdsScriptsByVK.VideoNetworkAds>()!.canGiveVideoNetworkReward = true;

    public PlayFixture Open()
    {
        Engine.Prefs.SetInt("isLevelSelection", 0);
        return this;
    }

    public PlayFixture Key(string key, int value)
    {
        Engine.Prefs.SetInt(key, value);
        return this;
    }

    public PlayFixture Key(string key, float value)
    {
        Engine.Prefs.SetFloat(key, value);
        return this;
    }

    /// <summary>Registers the scene as the play scene, loads it and runs its first frame (the starts).</summary>
    public PlayFixture Start()
    {
        Engine.Scenes.Register(SceneIndex.Play, "play", Build);
        Engine.Scenes.Register(SceneIndex.Home, "home", EmptyScene);
        Engine.Scenes.LoadNow(SceneIndex.Play);
        Host.Frame();
        return this;
    }

    private static IEnumerable<float> EmptyScene(Scene scene)
    {
        _ = new SceneObject("home");
        yield return 1f;
    }

    private IEnumerable<float> Build(Scene scene)
    {
        if (withAds) AdManagerObject.Create();
        var waypoints = new SceneObject("waypoints");
        for (int i = 0; i < 3; i++)
            new SceneObject("wp" + i, waypoints.Transform).Transform.LocalPosition = new Vector3(200f + 10f * i, 0f, 200f);

        Player = new SceneObject("player") { Tag = "Player" };
        PlayerHealth = Player.AddComponent<FpsPlayer>();
        var holder = new SceneObject("weapons", Player.Transform);
        holder.AddComponent<PlayerWeaponSet>();
        Save = holder.AddComponent<SelectinSave>();

        var blood = new SceneObject("blood");
        blood.AddComponent<BloodReactivator>();
        new SceneObject("drops", blood.Transform);

        Template = SceneObject.CreateTemplate("mutant");
        Template.Layer = 13;
        Template.AddComponent<NavigationAgent>();
        Template.AddComponent<CapsuleCollider>();
        var mutent = Template.AddComponent<Mutent>();
        mutent.health = MutentHealth;
        new SceneObject("detection", Template.Transform).AddComponent<PlayerDetection>();
        var model = new SceneObject("model", Template.Transform);
        model.AddComponent<Animator>();
        var canvas = new SceneObject("bar canvas", Template.Transform);
        canvas.AddComponent<Canvas>();
        var frame = new SceneObject("frame", canvas.Transform);
        new SceneObject("fill", frame.Transform).AddComponent<Image>();
        var particle = new SceneObject("aura", Template.Transform);
        mutent.particle = particle;

        var hud = new SceneObject("hud");
        var bar = new SceneObject("health", hud.Transform);
        Bar = bar.AddComponent<Image>();
        var bottom = new SceneObject("health bottom", hud.Transform);
        BarBottom = bottom.AddComponent<Image>();
        var money = new SceneObject("money", hud.Transform).AddComponent<UiText>();
        var bonus = new SceneObject("bonus", hud.Transform).AddComponent<UiText>();
        var stars = new SceneObject("stars", hud.Transform);
        Stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            Stars[i] = new SceneObject("star" + i, stars.Transform);
            Stars[i].SetActive(false);
        }
        SceneObject Panel(string name)
        {
            var p = new SceneObject(name, hud.Transform);
            p.SetActive(false);
            return p;
        }

        var managerObject = new SceneObject("level manager");
        Manager = managerObject.AddComponent<LevelManager>();
        Manager.wavePointParent = waypoints;
        Manager.FpsPlayer = Player;
        Manager.FpsWeapon = holder;
        Manager.blood = blood;
        Manager.mutentsPrefabs = new[] { Template };
        Manager.GameOverPanel = Panel("game over");
        Manager.GamePausePanel = Panel("pause");
        Manager.SccessPanel = Panel("success");
        Manager.VideoAdBtn = Panel("video health");
        Manager.moneyVideoAdBtn = Panel("video money");
        Manager.healthSlider = bar;
        Manager.healthSliderBotom = bottom;
        Manager.moneyTxt = money;
        Manager.BounusTxt = bonus;
        Manager.starsParent = stars;
        yield return 1f;
    }

    public int LiveMutents => Engine.CountOf<Mutent>();

    public List<Mutent> Mutents()
    {
        var list = new List<Mutent>();
        Engine.FindAll(list);
        return list;
    }

    /// <summary>Kills the first living mutant with one hit of its whole health.</summary>
    public Mutent KillOne()
    {
        foreach (var m in Mutents())
        {
            if (m.IsDead) continue;
            m.TakeDamage(m.CurrentHealth, m.Transform.Position);
            return m;
        }
        throw new InvalidOperationException("no living mutant");
    }

    /// <summary>Runs frames until the level's clock reads at least <paramref name="seconds"/>.</summary>
    public void RunUntilElapsed(float seconds)
    {
        while (Manager.ElapsedTime < seconds) Host.Frame();
    }

    public float Now => Engine.Clock.Time;

    public void Dispose() => _t.Dispose();
}
