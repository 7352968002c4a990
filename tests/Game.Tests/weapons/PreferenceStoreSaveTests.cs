/*
 * Fixes the keys and the reading rules of the preference-store mode, where each value sits under
 * "GunsData_", the record's index and a suffix, and "isGunsDataSaved" decides whether any of it is
 * read. Some tests save through the records and then inspect Prefs; others write Prefs by hand
 * before Start and look at what loads. The fixture uses the store screen, which reads no weapons
 * back, so a save writes the list's own figures.
 */
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>The preference-store mode: five keys per record, the saved flag, and no money.</summary>
public sealed class PreferenceStoreSaveTests : IDisposable
{
    private readonly SaveFixture f = new() { Mode = SaveMode.PreferenceStore, Screen = RecordsScreen.Store };

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Used to show that no key exists for index 3, the first one past the three saved guns.
    /// </summary>
    private static readonly string[] Suffixes = ["_Damage", "_ClipCapacity", "_Ammo", "_FireRate", "_IsGunBaughted"];

    [Fact]
    public void Three_guns_are_saved_under_fifteen_keys_and_the_saved_flag()
    {
        var records = f.Start();
        records.SaveGunsData(null, false);
        var prefs = f.Engine.Prefs;

        for (int i = 0; i < 3; i++)
        {
            var gun = f.Defaults[i];
            // The -1 is what a missing key returns, so an unwritten value fails the comparison
            // instead of passing as zero.
            Assert.Equal(gun.damage, prefs.GetInt($"GunsData_{i}_Damage", -1));
            Assert.Equal(gun.clipCapecity, prefs.GetInt($"GunsData_{i}_ClipCapacity", -1));
            Assert.Equal(gun.ammo, prefs.GetInt($"GunsData_{i}_Ammo", -1));
            Assert.Equal(gun.fireRate, prefs.GetFloat($"GunsData_{i}_FireRate", -1f));
            Assert.Equal(gun.isBaughted ? 1f : 0f, prefs.GetFloat($"GunsData_{i}_IsGunBaughted", -1f));
            // The flag and the rate are floats, the others integers: a read of the other kind finds nothing.
            Assert.Equal(-1, prefs.GetInt($"GunsData_{i}_IsGunBaughted", -1));
            Assert.Equal(-1f, prefs.GetFloat($"GunsData_{i}_Damage", -1f));
        }
        Assert.All(Suffixes, s => Assert.False(prefs.HasKey("GunsData_3" + s)));
        Assert.Equal(1, prefs.GetInt("isGunsDataSaved", 0));
        Assert.True(f.Logged("data_Saved"));
        Assert.False(File.Exists(f.FilePath));
    }

    [Fact]
    public void The_saved_fields_read_back_at_the_next_start_but_the_money_is_the_scenes()
    {
        var records = f.Start();
        records.money = 5000;
        // Changes all five stored fields at once. The rate is compared exactly afterwards, so it
        // must come back without rounding.
        SaveFixture.Edit(records.gunsDefultCopy, 2, g => g with { damage = 91, clipCapecity = 7, ammo = 3, fireRate = 0.123f, isBaughted = true });
        records.SaveGunsData(null, false);

        var again = f.Restart();

        var gun = again.gunsDefultCopy[2];
        Assert.Equal((91, 7, 3, 0.123f, true), (gun.damage, gun.clipCapecity, gun.ammo, gun.fireRate, gun.isBaughted));
        // The 5000 has no key in this mode, so the restart shows the scene's own 25.
        Assert.Equal(25, again.money);
    }

    [Fact]
    public void A_given_list_is_what_is_written()
    {
        var records = f.Start();
        var given = SaveFixture.Guns(1);
        SaveFixture.Edit(given, 0, g => g with { damage = 999 });
        // The list passed in has one gun and replaces the records' three for this save, so nothing
        // is written for index 1.
        records.SaveGunsData(given, true);

        Assert.Equal(999, f.Engine.Prefs.GetInt("GunsData_0_Damage", -1));
        Assert.False(f.Engine.Prefs.HasKey("GunsData_1_Damage"));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.99999994f, false)]
    [InlineData(1.0000001f, false)]
    [InlineData(2f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Only_a_stored_owned_value_of_exactly_one_loads_as_owned(float stored, bool owned)
    {
        // Without this flag the stored values would be ignored and the case would only test the
        // defaults.
        f.Engine.Prefs.SetInt("isGunsDataSaved", 1);
        // 0.99999994 and 1.0000001 are the floats next to 1 on either side, so a comparison with a
        // tolerance would fail here. NaN equals nothing and so loads as not owned.
        f.Engine.Prefs.SetFloat("GunsData_1_IsGunBaughted", stored);

        Assert.Equal(owned, f.Start().gunsDefultCopy[1].isBaughted);
    }

    [Fact]
    public void An_owned_flag_stored_as_an_integer_is_not_a_float_and_loads_as_not_owned()
    {
        f.Engine.Prefs.SetInt("isGunsDataSaved", 1);
        f.Engine.Prefs.SetInt("GunsData_0_IsGunBaughted", 1);

        Assert.False(f.Start().gunsDefultCopy[0].isBaughted);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Before_the_saved_flag_reads_one_the_defaults_stay_unchanged(int? flag)
    {
        // For null the key stays unset; 0 and 2 show that the flag must be exactly 1, not merely
        // present or non-zero.
        if (flag is int v) f.Engine.Prefs.SetInt("isGunsDataSaved", v);
        // A stray stored damage that would show in the first record if the flag were not checked.
        f.Engine.Prefs.SetInt("GunsData_0_Damage", 1);

        Assert.Equal(f.Defaults, f.Start().gunsDefultCopy);
    }

    [Fact]
    public void After_a_save_a_record_added_later_loads_as_zero_and_not_owned()
    {
        var records = f.Start();
        records.SaveGunsData(null, false);

        f.Defaults = SaveFixture.Guns(4);
        // The save wrote indexes 0 to 2 only. Record 3 is owned by default, so loading it as not
        // owned proves that missing keys replace the defaults instead of leaving them.
        SaveFixture.Edit(f.Defaults, 3, g => g with { isBaughted = true });
        var added = f.Restart().gunsDefultCopy[3];

        Assert.Equal((0, 0, 0, 0f, false), (added.damage, added.clipCapecity, added.ammo, added.fireRate, added.isBaughted));
        // The name is not among the stored fields, so it still comes from the default record.
        Assert.Equal("gun 3", added.name);
    }
}
