/*
 * Pins down what a gun records component writes in file mode and what a later start takes back.
 * Most tests follow one path: start the fixture's scene, edit the component's list, call
 * SaveGunsData, then either parse the file or restart on the same folder. A restart ends the run
 * without a quit, so whatever comes back was put there by the explicit save. Changing the
 * fixture's Defaults between two starts plays the part of a game whose built-in records have
 * changed.
 */
using System.Text;
using System.Text.Json;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>The file mode: first start, the file's exact form, what a later start takes from it.</summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// On the store screen the scene has no weapon set, so the expected values can be read straight
    /// from the edited list.
    /// </summary>
    private readonly SaveFixture f = new() { Screen = RecordsScreen.Store };

    public void Dispose() => f.Dispose();

    // The member names and order of the file are what older and newer versions of the game read.
    private static readonly string[] GunMembers =
    [
        "name", "avaialbal", "gunPrefab", "gunIcon", "gunPrice", "indexInPlayerWeapon", "gunDiscription", "range",
        "damage", "maxDamage", "damageIntercal", "damagePrice", "clipCapecity", "maxClipCapecity", "clipInterval",
        "clipPrice", "fireRate", "maxFireRate", "fireRateInterval", "fireRatePrice", "infiniteAmmo", "ammo",
        "ammoInterval", "ammoPrice", "maxAmmo", "isBaughted",
    ];

    /// <summary>
    /// Loading alone must not create a file; the first save does. The five values edited on gun 1
    /// are the ones a start reads back per gun, and each differs from its default, so a field that
    /// was not restored shows up.
    /// </summary>
    [Fact]
    public void First_start_keeps_the_scene_defaults_and_the_first_save_creates_the_file()
    {
        var records = f.Start();

        Assert.False(File.Exists(f.FilePath));
        Assert.Equal(25, records.money);
        Assert.Equal(f.Defaults, records.gunsDefultCopy);
        // The store holds the very same list, not a copy, so an edit through either is seen by
        // both.
        Assert.Same(records.gunsDefultCopy, f.Store!.guns);

        records.money = 1234;
        SaveFixture.Edit(records.gunsDefultCopy, 1, g => g with { damage = 77, clipCapecity = 44, fireRate = 0.35f, ammo = 9, isBaughted = true });
        records.SaveGunsData(null, false);

        Assert.True(f.Logged("data_Saved"));
        var again = f.Restart();
        Assert.Equal(1234, again.money);
        var gun = again.gunsDefultCopy[1];
        Assert.Equal((77, 44, 0.35f, 9, true), (gun.damage, gun.clipCapecity, gun.fireRate, gun.ammo, gun.isBaughted));
    }

    [Fact]
    public void The_file_is_one_compact_line_of_utf8_without_bom_with_money_then_guns_and_26_members_in_order()
    {
        var records = f.Start();
        // This name covers three hazards at once: letters outside ASCII, quotes, and a line break
        // that must be escaped or the file would no longer be one line.
        records.gunsDefultCopy[0] = records.gunsDefultCopy[0] with { name = "Ünïcödé \"quoted\"\nline" };
        records.SaveGunsData(null, false);

        byte[] bytes = File.ReadAllBytes(f.FilePath);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "byte-order mark");
        // The strict decoder throws on malformed bytes instead of replacing them, so this line is
        // itself a check of the encoding.
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
        Assert.Equal(text.Trim(), text);
        Assert.StartsWith("{\"money\":25,\"guns\":[", text);

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(["money", "guns"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        var guns = doc.RootElement.GetProperty("guns").EnumerateArray().ToList();
        Assert.Equal(3, guns.Count);
        // Sequences are compared in order, so a member that is moved fails here just as one that
        // is missing or added does.
        foreach (var gun in guns) Assert.Equal(GunMembers, gun.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Ünïcödé \"quoted\"\nline", guns[0].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.True, guns[0].GetProperty("isBaughted").ValueKind);
        Assert.Equal(JsonValueKind.Number, guns[0].GetProperty("fireRate").ValueKind);
        // The price is text in the record and must stay text in the file, although it looks like a
        // number.
        Assert.Equal(JsonValueKind.String, guns[0].GetProperty("gunPrice").ValueKind);
    }

    [Fact]
    public void Asset_references_are_written_by_name_and_ignored_when_read()
    {
        SceneObject? model = null;
        f.Defaults = SaveFixture.Guns(1);
        var records = f.Start();
        model = SceneObject.CreateTemplate("gun-model");
        // The model goes into the live list and not into f.Defaults. After the restart the scene
        // therefore gives null, and a model found there could have come from the file alone.
        records.gunsDefultCopy[0] = records.gunsDefultCopy[0] with { gunPrefab = model };
        records.SaveGunsData(null, false);

        using var doc = JsonDocument.Parse(File.ReadAllText(f.FilePath));
        var gun = doc.RootElement.GetProperty("guns")[0];
        // A reference is written as an object with an "asset" member holding the name; an empty
        // one is written as plain null.
        Assert.Equal("gun-model", gun.GetProperty("gunPrefab").GetProperty("asset").GetString());
        Assert.Equal(JsonValueKind.Null, gun.GetProperty("gunIcon").ValueKind);
        Assert.Null(f.Restart().gunsDefultCopy[0].gunPrefab);
    }

    /// <summary>
    /// Values that short or careless formatting would alter: neighbours of round numbers, the
    /// smallest and largest floats, and negative zero.
    /// </summary>
    public static TheoryData<float> AwkwardFloats => new()
    {
        0.1f, 1f / 3f, 0.30000001f, 1e-7f, float.Epsilon, float.MaxValue, 123456.79f, -0.0f, 0.99999994f,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void A_fire_rate_reads_back_bit_for_bit(float rate)
    {
        var records = f.Start();
        SaveFixture.Edit(records.gunsDefultCopy, 2, g => g with { fireRate = rate });
        records.SaveGunsData(null, false);

        float back = f.Restart().gunsDefultCopy[2].fireRate;
        // The bits are compared because -0 and 0 count as equal floats, so a lost sign would
        // otherwise pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(rate), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Extra_records_in_the_file_are_ignored_and_gone_after_the_next_save()
    {
        f.Defaults = SaveFixture.Guns(4);
        var records = f.Start();
        for (int i = 0; i < 4; i++) SaveFixture.Edit(records.gunsDefultCopy, i, g => g with { damage = 500 + i });
        records.SaveGunsData(null, false);

        // Two defaults against four saved records: the first two get damage 500 and 501 from the
        // file, the other two have no record to go to. The next save writes the live list, which
        // leaves two in the file.
        f.Defaults = SaveFixture.Guns(2);
        var fewer = f.Restart();
        Assert.Equal([500, 501], fewer.gunsDefultCopy.Select(g => g.damage));
        fewer.SaveGunsData(null, false);

        using var doc = JsonDocument.Parse(File.ReadAllText(f.FilePath));
        Assert.Equal(2, doc.RootElement.GetProperty("guns").GetArrayLength());
    }

    /// <summary>
    /// The file does hold every member, yet a start takes just money, damage, clipCapecity,
    /// fireRate, ammo and isBaughted from it. A changed price or cap in the defaults therefore
    /// reaches players who already have a save.
    /// </summary>
    [Fact]
    public void Only_the_money_and_five_saved_fields_come_from_the_file_so_changed_defaults_take_effect()
    {
        var records = f.Start();
        SaveFixture.Edit(records.gunsDefultCopy, 1, g => g with { damage = 64, isBaughted = true });
        records.SaveGunsData(null, false);

        f.Defaults = SaveFixture.Guns(3);
        SaveFixture.Edit(f.Defaults, 1, g => g with
        {
            gunPrice = "2500", name = "renamed", maxDamage = 300, damageIntercal = 7, damagePrice = 75, indexInPlayerWeapon = 2,
            avaialbal = false, infiniteAmmo = true, maxAmmo = 999,
        });
        var gun = f.Restart().gunsDefultCopy[1];

        Assert.Equal(("2500", "renamed", 300, 7, 75, 2), (gun.gunPrice, gun.name, gun.maxDamage, gun.damageIntercal, gun.damagePrice, gun.indexInPlayerWeapon));
        Assert.Equal((false, true, 999), (gun.avaialbal, gun.infiniteAmmo, gun.maxAmmo));
        // The defaults say damage 11 and not owned for gun 1, so 64 and true can have come from
        // the file alone.
        Assert.Equal((64, true), (gun.damage, gun.isBaughted));
    }

    [Fact]
    public void In_file_mode_the_component_always_writes_its_own_list_whatever_it_is_passed()
    {
        var records = f.Start();
        // The list passed in differs in length and in damage (one gun, 999) from the component's
        // own (three guns, the first with 10), so the file shows which of them was written.
        var other = SaveFixture.Guns(1);
        SaveFixture.Edit(other, 0, g => g with { damage = 999 });
        records.SaveGunsData(other, true);

        using var doc = JsonDocument.Parse(File.ReadAllText(f.FilePath));
        Assert.Equal(3, doc.RootElement.GetProperty("guns").GetArrayLength());
        Assert.Equal(10, doc.RootElement.GetProperty("guns")[0].GetProperty("damage").GetInt32());
    }

    [Fact]
    public void A_failed_write_is_raised_to_the_caller_and_logs_no_data_saved()
    {
        var records = f.Start();
        // The folder is made after the start, so the load has already run and the save is the
        // first to meet it.
        Directory.CreateDirectory(f.FilePath); // a folder where the file should go: the rename over it fails

        // The direct call lets the exception through; "data_Saved" must stay out of the log, since
        // other tests take that line as proof of a save.
        Assert.ThrowsAny<IOException>(() => records.SaveGunsData(null, false));
        Assert.False(f.Logged("data_Saved"));
    }
}
