/*
 * Checks the default gun records first as plain data, then as they load onto weapons. The data
 * tests call GunCatalog.Defaults directly and hold each record to limits on price, stats and
 * weapon position. The loading tests go through SaveFixture or a registered scene, where the
 * records' load copies each one onto the weapon at its indexInPlayerWeapon. Success there shows as
 * an empty error list together with the "data_Assigned" log line. xUnit builds a new instance for
 * each case, so no two cases share a fixture.
 */
using System.Numerics;
using MutantSiege.Game.Tests.Weapons;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Scenes;

/// <summary>The game's default gun records: what the store, the carousel and the player's weapons rely on.</summary>
public sealed class GunCatalogTests : IDisposable
{
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Gives one theory case per catalog index, so a record that breaks a limit fails under its own
    /// number. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<int> Records()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < GunCatalog.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void Six_distinct_guns_are_offered_one_more_is_announced_and_the_pistol_is_owned_for_free()
    {
        var guns = GunCatalog.Defaults();

        Assert.True(guns.Count(g => g.avaialbal) >= 6);
        Assert.Contains(guns, g => !g.avaialbal);
        Assert.Equal(guns.Count, guns.Select(g => g.name).Distinct().Count());
        // Two records with the same index would load onto one weapon, and the later would
        // overwrite the earlier.
        Assert.Equal(guns.Count, guns.Select(g => g.indexInPlayerWeapon).Distinct().Count());
        var pistol = guns[0];
        Assert.Equal(("Pistol", "0", true, true), (pistol.name, pistol.gunPrice, pistol.isBaughted, pistol.avaialbal));
        Assert.All(guns.Skip(1), g => Assert.False(g.isBaughted));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_keeps_the_limits_the_store_relies_on(int i)
    {
        var g = GunCatalog.Defaults()[i];

        Assert.False(string.IsNullOrWhiteSpace(g.name));
        Assert.False(string.IsNullOrWhiteSpace(g.gunDiscription));
        Assert.True(int.TryParse(g.gunPrice, out int price) && price >= 0, g.gunPrice);
        Assert.True(g.isBaughted || price > 0);
        // The index is a position in the weapon set, and InRange includes both ends, hence the
        // minus one.
        Assert.InRange(g.indexInPlayerWeapon, 0, GunCatalog.WeaponSetOrder.Length - 1);
        Assert.True(g.range > 0);
        // Each stat starts inside its limit and takes several paid upgrades to reach it.
        Assert.True(g.damageIntercal > 0 && g.damagePrice > 0 && g.maxDamage >= g.damage + 3 * g.damageIntercal);
        // A clip of 10 with an interval of 5 needs a maximum of at least 25, which leaves room for
        // three full steps.
        Assert.True(g.clipInterval > 0 && g.clipPrice > 0 && g.maxClipCapecity >= g.clipCapecity + 3 * g.clipInterval);
        Assert.True(g.ammoInterval > 0 && g.ammoPrice > 0 && g.maxAmmo >= g.ammo + 3 * g.ammoInterval);
        Assert.True(g.fireRateInterval > 0f && g.fireRatePrice > 0f);
        // Fire rate is the time between shots, so upgrades lower it and maxFireRate is the
        // smallest value. A rate of 0.5 with an interval of 0.1 needs a limit of 0.2 or less; the
        // 1e-6 absorbs float rounding.
        Assert.True(g.fireRate <= 1f && g.maxFireRate > 0f && g.maxFireRate <= g.fireRate - 3 * g.fireRateInterval + 1e-6f);
    }

    [Fact]
    public void Dearer_guns_cost_more_and_hit_harder_per_second()
    {
        var offered = GunCatalog.Defaults().Where(g => g.avaialbal && !g.isBaughted).ToList();
        var prices = offered.Select(g => int.Parse(g.gunPrice)).ToList();
        // Comparing the prices with their own sorted copy proves that the catalog lists them in
        // rising order; equal neighbours would pass.
        Assert.Equal(prices.Order(), prices);
        // Damage divided by the time between shots is damage per second: 20 every 0.5 seconds
        // gives 40. Each gun is measured against the pistol at index 0, not against its
        // neighbours.
        Assert.All(offered, g => Assert.True(g.damage / g.fireRate > GunCatalog.Defaults()[0].damage / GunCatalog.Defaults()[0].fireRate, g.name));
    }

    [Fact]
    public void Each_call_gives_a_list_of_its_own()
    {
        var a = GunCatalog.Defaults();
        var b = GunCatalog.Defaults();
        // Replaces the slot in the first list with a changed copy; if the lists shared storage,
        // the second would show it too.
        a[1] = a[1] with { isBaughted = true, damage = 1 };

        Assert.NotSame(a, b);
        Assert.Equal(GunCatalog.Defaults(), b);
        Assert.False(b[1].isBaughted);
    }

    [Fact]
    public void Models_and_icons_come_from_the_scenes_lookups()
    {
        f.Start();
        var models = new List<SceneObject>();
        var guns = GunCatalog.Defaults(key => { var m = new SceneObject("model " + key); models.Add(m); return m; }, key => GunCatalog.Icon(key));

        // The lookup adds each model as it is asked for, so this holds only if it is called once
        // per record, in record order.
        Assert.Equal(models, guns.Select(g => g.gunPrefab));
        Assert.All(guns, g => Assert.Equal("icon " + g.name, g.gunIcon!.Name));
        Assert.Equal(GunKind.Shotgun, GunCatalog.KindOf("shotgun"));
        Assert.Throws<ArgumentException>(() => GunCatalog.Icon("laser"));
    }

    [Fact]
    public void The_play_scenes_weapon_set_matches_the_records_so_they_load_onto_it_without_error()
    {
        f.Defaults = GunCatalog.Defaults();
        // No weapons of the fixture's own: the catalog fills the set in BeforeLoad, before the
        // records look up their positions.
        f.WeaponCount = 0;
        f.BeforeLoad = _ => GunCatalog.FillWeaponSet(f.WeaponSet!);
        var records = f.Start();

        Assert.Empty(f.Errors);
        Assert.True(f.Logged("data_Assigned"));
        foreach (var gun in records.gunsDefultCopy)
        {
            // The weapon is found by the record's index, not by the loop's position, just as the
            // load finds it.
            var weapon = f.WeaponSet!.weapons[gun.indexInPlayerWeapon].GetComponent<Weapon>()!;
            Assert.Equal((gun.damage, gun.isBaughted, GunCatalog.WeaponSetOrder[gun.indexInPlayerWeapon]), (weapon.damagePerShot, weapon.owned, weapon.Owner.Name));
        }
    }

    [Fact]
    public void Arming_the_player_rig_gives_each_weapon_its_kind_and_the_records_load_onto_it()
    {
        FirstPersonRig? rig = null;
        SelectinSave? records = null;
        // Build is an iterator, so its body runs while the scene loads and not here. The rig and
        // the records stay null until LoadNow has run it.
        f.Engine.Scenes.Register(3, "play", Build);
        f.Engine.Scenes.LoadNow(3);

        Assert.Equal(GunCatalog.WeaponSetOrder, rig!.Weapons.weapons.Select(w => w.Name));
        var shotgun = rig.Weapons.WeaponAt(2)!;
        Assert.True(shotgun.pelletsPerShot > 1);
        Assert.True(rig.Weapons.WeaponAt(0)!.owned);
        Assert.False(rig.Weapons.WeaponAt(5)!.owned);
        Assert.Empty(f.Errors);
        Assert.True(f.Logged("data_Assigned"));
        Assert.Equal(GunCatalog.Count, records!.gunsDefultCopy.Count);

        IEnumerable<float> Build(Scene scene)
        {
            rig = FirstPersonRig.Create("player", Vector3.Zero);
            // The weapons go on before the records, whose load looks each weapon up by its
            // position.
            GunCatalog.ArmPlayer(rig);
            records = GunCatalog.AddRecords(rig.WeaponHolder, isSelectionLevel: false, isHomeScreen: false);
            yield return 1f;
        }
    }

    [Fact]
    public void Records_cannot_be_added_to_a_live_object_whose_load_would_run_before_its_settings()
    {
        var records = f.Start();

        // The started records sit on a live object, where a new component would load at once,
        // before the two flags could be set on it. The call must therefore throw.
        Assert.Throws<InvalidOperationException>(() => GunCatalog.AddRecords(records.Owner, true, false));
    }
}
