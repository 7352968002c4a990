/*
 * Checks the weapon carousel on a small scene made by hand, without the rest of the game.
 * CarouselFixture turns a list of gun records into a weapon holder, a tile template and two
 * buttons, then runs one frame so that the tiles exist before a test looks. Presses go in through
 * the carousel or its buttons. Results come out as the centred index, the tiles' positions and the
 * switches that RecordingSet has noted.
 */
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

public sealed class CarouselFixture : IDisposable
{
    public readonly Engine Engine = new(new EngineOptions { LogToConsole = false, Seed = 1 });
    public readonly HeadlessHost Host;
    /// <summary>
    /// These are null until Build has run; the constructor loads the scene at once, so a test finds
    /// them set.
    /// </summary>
    public SelectWeapon Carousel = null!;
    public RecordingSet Set = null!;
    public SceneObject Parent = null!;

    /// <summary>One record per entry: (owned, available, position in the weapon set).</summary>
    public CarouselFixture(params (bool Owned, bool Available, int Position)[] records)
    {
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(SceneIndex.Play, "play", _ => Build(records));
        Engine.Scenes.LoadNow(SceneIndex.Play);
        Host.Frame();
    }

    private IEnumerable<float> Build((bool Owned, bool Available, int Position)[] records)
    {
        var holder = new SceneObject("weapons");
        Set = holder.AddComponent<RecordingSet>();
        // Six owned weapons fill positions 0 to 5, so a record's position must lie in that range.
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
        template.AddComponent<UiRect>();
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

    /// <summary>
    /// The argument is the tile's place in the row, not its weapon's position.
    /// </summary>
    public float TileX(int tile) => Parent.Transform.GetChild(tile).Owner.GetComponent<UiRect>()!.AnchoredX;

    public void Dispose() => Engine.Dispose();
}

/// <summary>A weapon set that remembers every position it was asked to switch to.</summary>
public sealed class RecordingSet : PlayerWeaponSet
{
    public readonly List<int> Asked = new();

    public override void SwitchToWeapon(int position)
    {
        // Noted before the base acts, so a request counts even when it names the weapon already in
        // hand.
        Asked.Add(position);
        base.SwitchToWeapon(position);
    }
}

public class SelectWeaponTests
{
    [Fact]
    public void Only_guns_owned_and_available_get_a_tile_named_after_their_weapon()
    {
        // Only the first and last records have both flags set, so the tiles are 0 and 4; each of
        // the others lacks one flag.
        using var f = new CarouselFixture((true, true, 0), (true, false, 1), (false, true, 2), (true, true, 4));
        Assert.Equal(new[] { "0", "4" }, f.TileNames());
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 0, 1 })]
    [InlineData(true, new[] { 2, 1, 0, 2 })]
    public void Presses_cycle_through_three_tiles(bool left, int[] centred)
    {
        // The positions 3, 1, 5 differ from the tile indexes, so mixing the two up fails. Three
        // presses to the right centre tiles 1, 2 and 0, and must ask for weapons 1, 5 and 3.
        using var f = new CarouselFixture((true, true, 3), (true, true, 1), (true, true, 5));
        var seen = new List<int>();
        var positions = new List<int>();
        foreach (var _ in centred)
        {
            if (left) f.Carousel.LeftBtnClick();
            else f.Carousel.RightBtnClick();
            seen.Add(f.Carousel.Count);
            positions.Add(f.Set.Asked[^1]);
        }
        Assert.Equal(centred, seen);
        var names = f.TileNames();
        for (int i = 0; i < centred.Length; i++) Assert.Equal(names[centred[i]], positions[i].ToString());
    }

    [Theory]
    [InlineData(false, 1, 800f)]
    [InlineData(true, 2, -800f)]
    public void The_first_press_slides_its_tile_in_and_sends_tile_zero_aside(bool left, int centred, float tileZeroEnd)
    {
        using var f = new CarouselFixture((true, true, 0), (true, true, 1), (true, true, 2));
        // Lets the tiles settle at their waiting place, 800 to the right, before the press.
        f.Host.RunSeconds(0.2f);
        for (int i = 0; i < 3; i++) Assert.Equal(800f, f.TileX(i), 2);
        if (left) f.Carousel.LeftBtnClick();
        else f.Carousel.RightBtnClick();
        // One frame catches the start of the slide. A right press brings its tile in from -800 and
        // leaves tile 0 at 800; a left press brings its tile from 800 and sends tile 0 to -800.
        f.Host.Frame();
        // The short tween has placed the incoming tile on its side before the long one brings it in.
        Assert.True(left ? f.TileX(centred) > 700f : f.TileX(centred) < -700f);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0f, f.TileX(centred), 2);
        Assert.Equal(tileZeroEnd, f.TileX(0), 2);
        Assert.Equal(centred, f.Set.Asked[^1]);
    }

    [Fact]
    public void With_one_tile_every_press_asks_for_the_same_weapon()
    {
        // The owned gun is the second record but the only tile, so the index stays 0 while the
        // weapon asked for is 4.
        using var f = new CarouselFixture((false, true, 0), (true, true, 4));
        f.Carousel.RightBtnClick();
        Assert.Equal(0, f.Carousel.Count);
        f.Carousel.LeftBtnClick();
        Assert.Equal(0, f.Carousel.Count);
        Assert.Equal(new[] { 4, 4 }, f.Set.Asked);
    }

    [Fact]
    public void The_buttons_are_bound_to_the_presses()
    {
        using var f = new CarouselFixture((true, true, 0), (true, true, 2));
        // From tile 0 of two, right centres tile 1, which is weapon 2, and left returns to weapon
        // 0.
        f.Carousel.rightWeaponBtn!.Click();
        f.Carousel.leftWeaponBtb!.Click();
        Assert.Equal(new[] { 2, 0 }, f.Set.Asked);
        // A second listener would move the carousel two tiles for one click.
        Assert.Equal(1, f.Carousel.rightWeaponBtn.OnClick.ListenerCount);
    }

    [Fact]
    public void With_no_tile_a_press_logs_an_error_and_switches_nothing()
    {
        using var f = new CarouselFixture((false, true, 0));
        // Capturing starts before the press, so the error it logs is among the lines.
        using var log = f.Engine.Log.Capture();
        f.Carousel.RightBtnClick();
        Assert.Empty(f.Set.Asked);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
