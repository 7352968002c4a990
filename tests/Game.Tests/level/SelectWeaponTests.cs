using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

public sealed class CarouselFixture : IDisposable
{
    public readonly Engine Engine = new(new EngineOptions { LogToConsole = false, Seed = 1 });
    public readonly HeadlessHost Host;
    public SelectWeapon Carousel = null!;
    public PlayerWeaponSet Set = null!;
    public SceneObject Parent = null!;
    public readonly List<int> Switches = new();

    /// <summary>One record per entry: (owned, available, position in the weapon set).</summary>
    public CarouselFixture(params (bool Owned, bool Available, int Position)[] records)
    {
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(GameSetup.PlayScene, "play", _ => Build(records));
        Engine.Scenes.LoadNow(GameSetup.PlayScene);
        Host.Frame();
    }

    private IEnumerable<float> Build((bool Owned, bool Available, int Position)[] records)
    {
        var holder = new SceneObject("weapons");
        Set = holder.AddComponent<PlayerWeaponSet>();
        for (int i = 0; i < 6; i++)
        {
            var w = new SceneObject("gun" + i, holder.Transform);
            w.AddComponent<Weapon>().owned = true;
            Set.weapons.Add(w);
        }
        var save = holder.AddComponent<SelectinSave>();
        foreach (var r in records)
            save.gunsDefultCopy.Add(new Gun { isBaughted = r.Owned, avaialbal = r.Available, indexInPlayerWeapon = r.Position });

        var ui = new SceneObject("hud");
        var template = SceneObject.CreateTemplate("tile");
        template.AddComponent<Image>();
        Parent = new SceneObject("tiles", ui.Transform);
        Carousel = ui.AddComponent<SelectWeapon>();
        Carousel.leftWeaponBtb = new SceneObject("left", ui.Transform).AddComponent<Button>();
        Carousel.rightWeaponBtn = new SceneObject("right", ui.Transform).AddComponent<Button>();
        Carousel.WeaponParent = Parent;
        Carousel.weaponPrefab = template;
        yield return 1f;
    }

    public string[] TileNames()
    {
        var names = new string[Parent.Transform.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = Parent.Transform.GetChild(i).Owner.Name;
        return names;
    }

    public void Dispose() => Engine.Dispose();
}

public class SelectWeaponTests
{
    [Fact]
    public void Only_guns_owned_and_available_get_a_tile_named_after_their_weapon()
    {
        using var f = new CarouselFixture((true, true, 0), (true, false, 1), (false, true, 2), (true, true, 4));
        Assert.Equal(new[] { "0", "4" }, f.TileNames());
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 0, 1 })]
    [InlineData(true, new[] { 2, 1, 0, 2 })]
    public void Presses_cycle_through_three_tiles(bool left, int[] centred)
    {
        using var f = new CarouselFixture((true, true, 3), (true, true, 1), (true, true, 5));
        var seen = new List<int>();
        var positions = new List<int>();
        foreach (var _ in centred)
        {
            if (left) f.Carousel.LeftBtnClick();
            else f.Carousel.RightBtnClick();
            seen.Add(f.Carousel.Count);
            positions.Add(f.Set.CurrentIndex);
        }
        Assert.Equal(centred, seen);
        var names = f.TileNames();
        for (int i = 0; i < centred.Length; i++) Assert.Equal(names[centred[i]], positions[i].ToString());
    }

    [Fact]
    public void With_one_tile_every_press_asks_for_the_same_weapon()
    {
        using var f = new CarouselFixture((false, true, 0), (true, true, 4));
        f.Carousel.RightBtnClick();
        Assert.Equal(0, f.Carousel.Count);
        Assert.Equal(4, f.Set.CurrentIndex);
        f.Carousel.LeftBtnClick();
        Assert.Equal(0, f.Carousel.Count);
        Assert.Equal(4, f.Set.CurrentIndex);
    }

    [Fact]
    public void The_buttons_are_bound_to_the_presses()
    {
        using var f = new CarouselFixture((true, true, 0), (true, true, 2));
        f.Carousel.rightWeaponBtn!.Click();
        Assert.Equal(2, f.Set.CurrentIndex);
        f.Carousel.leftWeaponBtb!.Click();
        Assert.Equal(0, f.Set.CurrentIndex);
    }

    [Fact]
    public void With_no_tile_a_press_logs_an_error_and_switches_nothing()
    {
        using var f = new CarouselFixture((false, true, 0));
        using var log = f.Engine.Log.Capture();
        f.Carousel.RightBtnClick();
        Assert.Equal(-1, f.Set.CurrentIndex);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
