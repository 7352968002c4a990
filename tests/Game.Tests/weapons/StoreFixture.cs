using System.Numerics;
using CoustomAdsScriptsByVK;
using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>
/// A bare store scene run headless: the store and its gun records (file mode) on one object, one plain model per
/// record, the four stat rows laid out as the store reads them, the dialog, and an ad object whose network C
/// rewarded-video adapter a test can make pay. Scene 0 stands for the home screen.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    private readonly TestEngine _t = new(captureLog: true, prefix: "ms-store");
    public string DataPath => _t.DataPath;
    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public LogCapture Log => _t.Log!;

    /// <summary>The records the scene gives.</summary>
    public List<Gun> Defaults = SaveFixture.Guns(3);
    public int SceneMoney = 1000;

    /// <summary>Size of the models other than record 0's when the scene starts.</summary>
    public float WaitingModelScale = 1f;

    public WeaponBaughtedSystem Store { get; private set; } = null!;
    public SelectinSave Records { get; private set; } = null!;
    public RewardedVideoAdScene Rewarded { get; private set; } = null!;
    public List<SceneObject> Models { get; } = new();
    public SceneObject Info { get; private set; } = null!;
    public SceneObject BuyPanel { get; private set; } = null!;

    public StoreFixture()
    {
        Engine.Scenes.Register(SceneIndex.Home, "home", _ => Home());
        Engine.Scenes.Register(SceneIndex.Store, "store", _ => Build());
    }

    /// <summary>Opens the store, runs its start, and lets the opening switch finish.</summary>
    public WeaponBaughtedSystem Start()
    {
        Engine.Scenes.LoadNow(SceneIndex.Store);
        Frames(40);
        return Store;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public string FilePath => Path.Combine(DataPath, SelectinSave.FileName);

    /// <summary>What the save file holds now, or null before the first save.</summary>
    public SaveAble? Saved => File.Exists(FilePath) ? JsonRecords.Deserialize<SaveAble>(File.ReadAllText(FilePath)) : null;

    public string Shown => Text("gun name");
    public string Money => Text("money");
    public bool DialogOpen => Find("dialog").ActiveSelf;

    public Transform Row(int r) => Info.Transform.GetChild(r);
    public Image Bar(int r) => Row(r).GetChild(0).Owner.GetComponent<Image>()!;
    public SceneObject UpgradeLabel(int r) => Row(r).GetChild(1).Owner;
    public SceneObject UpgradeButton(int r) => Row(r).GetChild(2).Owner;
    public string Value(int r) => Row(r).GetChild(3).Owner.GetComponent<UiText>()!.Text;

    /// <summary>Clicks a button as the player would: through its listeners.</summary>
    public void Click(Button b) => b.Click();
    public void ClickUpgrade(int r) => UpgradeButton(r).GetComponent<Button>()!.Click();

    private string Text(string name) => Find(name).GetComponent<UiText>()!.Text;

    private SceneObject Find(string name) => Store.Owner.Transform.Find(name)?.Owner ?? throw new InvalidOperationException(name);

    private IEnumerable<float> Home()
    {
        _ = new SceneObject("home");
        yield return 1f;
    }

    private IEnumerable<float> Build()
    {
        Models.Clear();
        var ads = new SceneObject("AdManager");
        ads.AddComponent<AdManager>();
        Rewarded = ads.AddComponent<RewardedVideoAdScene>();

        var guns = new List<Gun>(Defaults);
        for (int i = 0; i < guns.Count; i++)
        {
            var model = new SceneObject("model " + i);
            model.SetActive(i == 0);
            if (i > 0) model.Transform.LocalScale = new Vector3(WaitingModelScale);
            Models.Add(model);
            var g = guns[i];
            g.gunPrefab = model;
            guns[i] = g;
        }

        var obj = new SceneObject("store");
        Store = obj.AddComponent<WeaponBaughtedSystem>();
        Store.rotationSpeed = 90f;
        Store.gunName = Text(obj, "gun name");
        Store.gunDiscription = Text(obj, "description");
        Store.firePower = Text(obj, "fire power");
        Store.moneyTxt = Text(obj, "money");
        BuyPanel = new SceneObject("buy panel", obj.Transform);
        Store.gunPrice = Text(BuyPanel, "price");
        Store.buyGunBtn = new SceneObject("buy", BuyPanel.Transform).AddComponent<Button>();
        Store.InsuffitientMoney = new SceneObject("dialog", obj.Transform);
        Store.InsuffitientMoney.SetActive(false);
        Store.videoBtn = new SceneObject("video", obj.Transform);
        Info = new SceneObject("info", obj.Transform);
        Store.info = Info;
        for (int r = 0; r < 4; r++)
        {
            var row = new SceneObject("row " + r, Info.Transform);
            new SceneObject("bar", row.Transform).AddComponent<Image>();
            Text(row, "label");
            new SceneObject("button", row.Transform).AddComponent<Button>();
            Text(row, "value");
        }

        Records = obj.AddComponent<SelectinSave>();
        Records.gunsDefultCopy = guns;
        Records.isSelectionLevel = true;
        Records.saveMode = SaveMode.File;
        Records.money = SceneMoney;
        yield return 1f;
    }

    private static UiText Text(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<UiText>();

    public static Vector3 Scale(SceneObject o) => o.Transform.LocalScale;

    public void Dispose() => _t.Dispose();
}
