using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>The game's own store scene, reached as the player reaches it, driven by the keys its buttons answer.</summary>
public sealed class StoreSceneTests : IDisposable
{
    private readonly GameFixture game = new(prefix: "ms-storescene");
    private Engine engine => game.Engine;
    private HeadlessHost host => game.Host;
    private string dir => game.DataPath;

    public StoreSceneTests()
    {
        game.Start("--headless", "--scene", "2");
        host.RunFrames(60);
    }

    public void Dispose() => game.Dispose();

    private WeaponBaughtedSystem Store => engine.FindFirst<WeaponBaughtedSystem>()!;

    private void Press(Key key)
    {
        host.Frame(input => input.SetKey(key, true));
        host.Frame(input => input.SetKey(key, false));
        host.RunFrames(40);
    }

    [Fact]
    public void The_arrow_keys_browse_the_offered_guns_and_wrap_past_the_one_not_offered()
    {
        var names = new List<string> { Store.gunName!.Text };
        Press(Key.Right);
        names.Add(Store.gunName!.Text);
        Press(Key.Left);
        Press(Key.Left);
        names.Add(Store.gunName!.Text);
        Press(Key.Left);
        names.Add(Store.gunName!.Text);

        // The catalog's last record is announced but not offered: left from the pistol lands on the one before it.
        Assert.Equal(["Submachine Gun", "Shotgun", "Pistol", "Heavy Machine Gun"], names);
    }

    [Fact]
    public void The_pistols_endless_rounds_are_shown_as_endless_with_no_ammunition_upgrade_to_buy()
    {
        Press(Key.Left);
        Assert.Equal("Pistol", Store.gunName!.Text);
        var records = engine.FindFirst<SelectinSave>()!;
        records.money = 10_000;
        var ammoRow = Store.info!.Transform.GetChild(2);
        int ammo = Store.guns[0].ammo;

        Assert.Equal(WeaponBaughtedSystem.EndlessAmmoText, ammoRow.GetChild(3).Owner.GetComponent<UiText>()!.Text);
        Assert.False(ammoRow.GetChild(1).Owner.ActiveSelf);
        Assert.False(ammoRow.GetChild(2).Owner.ActiveSelf);
        Store.UpGradeGun(2);
        Assert.Equal((10_000, ammo), (records.money, Store.guns[0].ammo));
        // Every other row of the pistol, and the ammunition of every gun that can run dry, still sells.
        Assert.True(ammoRow.Parent!.GetChild(0).GetChild(2).Owner.ActiveSelf);
        foreach (var gun in GunCatalog.Defaults())
            Assert.Equal(!gun.infiniteAmmo, WeaponBaughtedSystem.IsUpgradable(gun with { isBaughted = true }, 2));
    }

    [Fact]
    public void Escape_saves_and_goes_back_to_the_home_screen()
    {
        Press(Key.Escape);
        Assert.Equal(SceneIndex.Home, engine.Scenes.ActiveBuildIndex);
        Assert.True(File.Exists(Path.Combine(dir, SelectinSave.FileName)));
    }

    [Fact]
    public void The_home_screens_store_button_opens_the_store_and_its_back_button_returns()
    {
        Press(Key.Escape);
        Assert.Equal(SceneIndex.Home, engine.Scenes.ActiveBuildIndex);
        Press(Key.S);
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveBuildIndex == SceneIndex.Store, 600));
        host.RunFrames(40);
        Assert.Equal("Submachine Gun", Store.gunName!.Text);
        // The home screen shows an interstitial on its way out; the player closes it before using the store.
        var adverts = AdDisplay.Of(engine);
        Assert.True(host.RunUntil(() =>
        {
            if (adverts.Page is { CanExit: true }) adverts.Exit();
            return !adverts.IsShowingPage;
        }, 1200));
        Press(Key.Escape);
        Assert.Equal(SceneIndex.Home, engine.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_store_allocates_nothing_per_frame_once_it_has_settled()
    {
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
