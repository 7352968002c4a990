using LevelSelection;
using MutantSiege.Platform;
using Screen = LevelSelection.LevelSelection;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>
/// The level selection scene as the game builds it, with the progress a test stores before it opens, run headless.
/// The home and play scenes are stand-ins; the play scene takes a few frames to build so its load shows progress.
/// </summary>
public sealed class LevelSelectionFixture : IDisposable
{
    public const int PerPage = 14;

    private readonly TestEngine _t;

    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public Screen Screen { get; }

    public LevelSelectionFixture(int cleared, Action<Preferences>? progress = null, int seed = 1)
    {
        _t = new TestEngine(seed: seed, prefix: "ms-levelsel");
        if (cleared != 0) Engine.Prefs.SetInt("ClearedLevel", cleared);
        progress?.Invoke(Engine.Prefs);
        Engine.Scenes.Register(0, "home", StandIn);
        Engine.Scenes.Register(1, "level selection", LevelSelectionContent.Build);
        Engine.Scenes.Register(3, "play", SlowStandIn);
        Engine.Scenes.LoadNow(1);
        Screen = Engine.FindFirst<Screen>() ?? throw new InvalidOperationException("the scene has no level selection screen");
    }

    private static IEnumerable<float> StandIn(Scene scene)
    {
        _ = new SceneObject(scene.Name);
        yield return 1f;
    }

    private static IEnumerable<float> SlowStandIn(Scene scene)
    {
        for (int i = 1; i <= 4; i++)
        {
            _ = new SceneObject(scene.Name + " part " + i);
            yield return i / 4f;
        }
    }

    /// <summary>The screen starts, the first page settles and every button has filled in its record.</summary>
    public void Settle() => Host.RunSeconds(2.5f);

    public Transform Pages => Screen.pageParent.Transform;
    public int PageCount => Pages.ChildCount;
    public Transform Indicators => Screen.PageIndicators;

    public float PageX(int page) => Pages.GetChild(page).Owner.GetComponent<UiRect>()!.AnchoredX;

    public Sprite? IndicatorSprite(int page) => Indicators.GetChild(page).Owner.GetComponent<Image>()!.Sprite;

    /// <summary>Every level button in level order: pages, rows, buttons.</summary>
    public List<Transform> Items()
    {
        var items = new List<Transform>();
        for (int p = 0; p < Pages.ChildCount; p++)
        {
            var page = Pages.GetChild(p);
            for (int r = 0; r < page.ChildCount; r++)
            {
                var row = page.GetChild(r);
                for (int i = 0; i < row.ChildCount; i++) items.Add(row.GetChild(i));
            }
        }
        return items;
    }

    /// <summary>Which of a button's six children are active, as a string of 0 and 1 from child 0 to 5.</summary>
    public static string Children(Transform item)
    {
        var c = new char[item.ChildCount];
        for (int i = 0; i < c.Length; i++) c[i] = item.GetChild(i).Owner.ActiveSelf ? '1' : '0';
        return new string(c);
    }

    public static Button? ButtonOf(Transform item, int child) => item.GetChild(child).Owner.GetComponent<Button>();

    public static string TextOf(Transform item) => item.GetChild(3).Owner.GetComponent<TextGraphic>()!.Text;

    public static Item ItemOf(Transform item) => item.Owner.GetComponent<Item>()!;

    public void Dispose() => _t.Dispose();
}
