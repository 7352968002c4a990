/*
 * Follows the loaded records to where each screen needs them: copied onto the player's weapons in
 * play, shared as one list with the store, and handed to nobody on the home screen. A test sets
 * the fixture's mode, screen, defaults and BeforeLoad first, because Start loads and hands over
 * with them. SaveGunsData then reads ammunition back from the weapons and writes, and Restart
 * shows what survived. Failures in the hand over are logged, not thrown, so the tests look in
 * Errors and for the "data_Assigned" line.
 */
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>Where the loaded records go, and the player's weapons: the stats put on at start, the ammunition read back.</summary>
public sealed class HandOverTests : IDisposable
{
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(SaveMode.File)]
    [InlineData(SaveMode.PreferenceStore)]
    public void At_play_start_every_record_puts_its_saved_fields_on_its_weapon(SaveMode mode)
    {
        f.Mode = mode;
        f.BeforeLoad = w => w[1].owned = true; // the controller's own setting does not count
        var records = f.Start();

        for (int i = 0; i < 3; i++)
        {
            var gun = records.gunsDefultCopy[i];
            var weapon = f.Weapons[i];
            // The pairs have different names on each side: the record's ammo becomes the reserve,
            // and its fireRate becomes the time between shots.
            Assert.Equal((gun.ammo, gun.clipCapecity, gun.damage, gun.fireRate, gun.isBaughted),
                (weapon.reserveAmmo, weapon.clipCapacity, weapon.damagePerShot, weapon.timeBetweenShots, weapon.owned));
        }
        // BeforeLoad set this to true, so false here proves that the record overwrote it.
        Assert.False(f.Weapons[1].owned);
        Assert.True(f.Logged("data_Assigned"));
    }

    [Fact]
    public void Records_may_point_anywhere_and_a_weapon_without_a_record_keeps_its_own_stats()
    {
        f.WeaponCount = 4;
        f.Defaults = SaveFixture.Guns(2);
        // Record 0 goes to weapon 3 and record 1 to weapon 0, which leaves weapons 1 and 2 without
        // a record.
        SaveFixture.Edit(f.Defaults, 0, g => g with { indexInPlayerWeapon = 3 });
        SaveFixture.Edit(f.Defaults, 1, g => g with { indexInPlayerWeapon = 0 });
        f.BeforeLoad = w =>
        {
            w[2].damagePerShot = 7;
            w[2].clipRounds = 5;
            w[2].owned = true;
        };
        f.Start();

        Assert.Equal((f.Defaults[0].damage, f.Defaults[1].damage), (f.Weapons[3].damagePerShot, f.Weapons[0].damagePerShot));
        Assert.Equal((7, 5, true), (f.Weapons[2].damagePerShot, f.Weapons[2].clipRounds, f.Weapons[2].owned));
        // A newly made Weapon supplies the expected default, so the test still holds if that
        // default changes.
        Assert.Equal(new Weapon().clipCapacity, f.Weapons[1].clipCapacity);
    }

    [Fact]
    public void Ammunition_is_read_back_as_reserve_plus_clip_and_given_back_as_reserve()
    {
        var records = f.Start();
        f.Weapons[0].reserveAmmo = 30;
        f.Weapons[0].clipRounds = 10;
        f.Weapons[2].reserveAmmo = 0;
        f.Weapons[2].clipRounds = 0;

        // With null for the list, the records save their own gunsDefultCopy, after taking in the
        // ammunition of the weapons: 30 in reserve plus 10 in the clip is stored as 40.
        records.SaveGunsData(null, false);
        Assert.Equal(40, records.gunsDefultCopy[0].ammo);
        Assert.Equal(0, records.gunsDefultCopy[2].ammo);

        f.Restart();
        Assert.Equal(40, f.Weapons[0].reserveAmmo);
        // The split is not stored, so 30 plus 10 comes back as 40 in reserve and an empty clip.
        Assert.Equal(0, f.Weapons[0].clipRounds);
    }

    [Fact]
    public void An_infinite_ammunition_gun_keeps_its_stored_ammunition_however_much_is_fired()
    {
        SaveFixture.Edit(f.Defaults, 1, g => g with { infiniteAmmo = true, ammo = 60 });
        var records = f.Start();
        // Reading back would give 2 + 1 = 3, far enough from 60 to show if the infinite gun were
        // not passed over.
        f.Weapons[1].reserveAmmo = 2;
        f.Weapons[1].clipRounds = 1;

        records.SaveGunsData(null, false);

        Assert.Equal(60, records.gunsDefultCopy[1].ammo);
        Assert.Equal(60, f.Restart().gunsDefultCopy[1].ammo);
    }

    [Fact]
    public void A_save_reads_back_every_weapon_with_a_record_owned_or_not()
    {
        var records = f.Start();
        Assert.False(f.Weapons[2].owned);
        f.Weapons[2].reserveAmmo = 17;

        records.SaveGunsData(null, false);

        Assert.Equal(17, records.gunsDefultCopy[2].ammo);
    }

    [Fact]
    public void Two_records_on_one_weapon_the_later_wins_at_start_and_both_get_its_ammunition_at_save()
    {
        f.Defaults = SaveFixture.Guns(2);
        // Both records now point at weapon 0. They are applied in list order, so the damage of 66
        // is the one that stays.
        SaveFixture.Edit(f.Defaults, 1, g => g with { indexInPlayerWeapon = 0, damage = 66 });
        var records = f.Start();

        Assert.Equal(66, f.Weapons[0].damagePerShot);
        f.Weapons[0].reserveAmmo = 12;
        f.Weapons[0].clipRounds = 3;
        records.SaveGunsData(null, false);

        // Each record reads the same weapon, so both get 12 + 3 = 15, and a later load puts 15 on
        // it and not 30.
        Assert.Equal([15, 15], records.gunsDefultCopy.Select(g => g.ammo));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_record_pointing_outside_the_weapon_set_stops_with_an_error_and_no_data_assigned(int position)
    {
        // The set has three weapons, so 3 is the first position past the end and -1 the one before
        // the start.
        SaveFixture.Edit(f.Defaults, 1, g => g with { indexInPlayerWeapon = position });
        var records = f.Start();

        // The error must name the bad position, so that the faulty record can be found from the
        // log.
        Assert.Contains(f.Errors, e => e.Contains(position.ToString()));
        Assert.False(f.Logged("data_Assigned"));
        Assert.Equal(f.Defaults[0].damage, f.Weapons[0].damagePerShot); // handled before the bad record
        Assert.Equal(new Weapon().damagePerShot, f.Weapons[2].damagePerShot); // not reached

        // Reading back stops at the same record, and the save still goes through.
        f.Weapons[0].reserveAmmo = 1;
        f.Weapons[2].reserveAmmo = 2;
        records.SaveGunsData(null, false);
        // Record 0 takes its weapon's single round. Record 2 keeps its default ammunition although
        // its weapon holds 2, because the loop stopped at record 1.
        Assert.Equal((1, f.Defaults[2].ammo), (records.gunsDefultCopy[0].ammo, records.gunsDefultCopy[2].ammo));
        Assert.True(f.Logged("data_Saved"));
    }

    [Fact]
    public void A_weapon_object_without_a_weapon_component_stops_the_hand_over_with_an_error()
    {
        // Destroys only the component; its object stays in the weapon set, so the position is
        // valid but holds no Weapon.
        f.BeforeLoad = w => Objects.Destroy(w[1]);
        f.Start();
        f.Frame(); // the destroy takes effect at the frame's end; enabling again applies the records again
        f.Records.Enabled = false;
        // Drops the lines of the first load, so that a "data_Assigned" from then cannot be taken
        // for one from the second.
        f.Log.Lines.Clear();
        f.Records.Enabled = true;

        Assert.NotEmpty(f.Errors);
        Assert.False(f.Logged("data_Assigned"));
    }

    [Fact]
    public void The_store_gets_the_very_list_so_a_purchase_there_is_saved_by_any_later_save()
    {
        f.Screen = RecordsScreen.Store;
        var records = f.Start();

        Assert.Same(records.gunsDefultCopy, f.Store!.guns);
        // Edit swaps the element inside the store's list. The records hold the same list, so their
        // next save includes the purchase; a copy here would lose it.
        SaveFixture.Edit(f.Store.guns, 2, g => g with { isBaughted = true });
        records.money -= 5;
        records.SaveGunsData(null, false);

        var again = f.Restart();
        Assert.True(again.gunsDefultCopy[2].isBaughted);
        // The scene starts with 25 money, and 25 - 5 = 20 is what was saved.
        Assert.Equal(20, again.money);
    }

    [Theory]
    [InlineData(RecordsScreen.Home)]
    [InlineData(RecordsScreen.Store)]
    public void Screens_without_player_weapons_never_read_any_back(RecordsScreen screen)
    {
        f.Screen = screen;
        var records = f.Start();
        // A weapon set that happens to sit on the object is none of their business.
        var set = records.Owner.AddComponent<PlayerWeaponSet>();
        var weapon = new SceneObject("stray", records.Transform).AddComponent<Weapon>();
        // One round differs from the default ammunition, so a read back would show in record 0.
        weapon.reserveAmmo = 1;
        set.weapons.Add(weapon.Owner);

        records.SaveGunsData(null, false);

        Assert.Equal(f.Defaults[0].ammo, records.gunsDefultCopy[0].ammo);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_home_screen_hands_the_records_to_nobody()
    {
        f.Screen = RecordsScreen.Home;
        f.Start();

        Assert.Empty(f.Errors);
        Assert.False(f.Logged("data_Assigned"));
    }

    [Fact]
    public void A_store_scene_without_the_store_logs_an_error_instead_of_failing()
    {
        f.Screen = RecordsScreen.Store;
        f.Start();
        Objects.Destroy(f.Store!);
        // The destroy waits for the frame's end. Only after that does disabling and enabling the
        // records repeat the hand over with the store gone.
        f.Frame();
        f.Records.Enabled = false;
        f.Records.Enabled = true;

        Assert.Contains(f.Errors, e => e.Contains(nameof(WeaponBaughtedSystem)));
    }

    [Fact]
    public void Enabling_again_loads_again_and_hands_on_again()
    {
        var records = f.Start();
        records.money = 90;
        records.SaveGunsData(null, false);
        // These two changes come after the save and live only in memory, so the new load must
        // replace them with the saved 90 and the record's damage.
        records.money = 1;
        f.Weapons[0].damagePerShot = 1;

        // Switching the whole object off and on has the same effect as toggling Enabled on the
        // records: they load and hand over again.
        records.Owner.SetActive(false);
        records.Owner.SetActive(true);

        Assert.Equal(90, records.money);
        Assert.Equal(f.Defaults[0].damage, f.Weapons[0].damagePerShot);
    }
}
