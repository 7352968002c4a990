using System.Text.Json;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>Save files that an update, a crash or a stray edit left behind: nothing is lost that can be kept.</summary>
public sealed class DamagedSaveFileTests : IDisposable
{
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    private void WriteFile(string text) => File.WriteAllText(f.FilePath, text);

    private static string FileOf(int money, params (int damage, int clip, float rate, int ammo, bool owned)[] guns)
    {
        var list = new List<Gun>();
        foreach (var g in guns)
            list.Add(new Gun { name = "old", gunPrice = "1", damage = g.damage, clipCapecity = g.clip, fireRate = g.rate, ammo = g.ammo, isBaughted = g.owned });
        return JsonRecords.Serialize(new SaveAble { money = money, guns = list });
    }

    [Theory]
    [InlineData(RecordsScreen.Play)]
    [InlineData(RecordsScreen.Store)]
    [InlineData(RecordsScreen.Home)]
    public void A_file_with_fewer_records_loads_them_keeps_the_defaults_for_the_rest_and_the_money_and_hands_on(RecordsScreen screen)
    {
        f.Screen = screen;
        WriteFile(FileOf(700, (55, 33, 0.25f, 321, true)));

        var records = f.Start();

        Assert.Equal(700, records.money);
        var first = records.gunsDefultCopy[0];
        Assert.Equal((55, 33, 0.25f, 321, true), (first.damage, first.clipCapecity, first.fireRate, first.ammo, first.isBaughted));
        Assert.Equal(f.Defaults.Skip(1), records.gunsDefultCopy.Skip(1));
        Assert.Empty(f.Errors);
        switch (screen)
        {
            case RecordsScreen.Play:
                Assert.True(f.Logged("data_Assigned"));
                Assert.Equal((321, 55, true), (f.Weapons[0].reserveAmmo, f.Weapons[0].damagePerShot, f.Weapons[0].owned));
                Assert.Equal((f.Defaults[2].ammo, f.Defaults[2].damage), (f.Weapons[2].reserveAmmo, f.Weapons[2].damagePerShot));
                break;
            case RecordsScreen.Store:
                Assert.Same(records.gunsDefultCopy, f.Store!.guns);
                break;
        }
    }

    [Fact]
    public void A_file_without_a_guns_member_still_gives_its_money()
    {
        WriteFile("{\"money\":42}");

        var records = f.Start();

        Assert.Equal(42, records.money);
        Assert.Equal(f.Defaults, records.gunsDefultCopy);
        Assert.True(f.Logged("data_Assigned"));
    }

    [Theory]
    [InlineData("{\"guns\":[{\"damage\":70}]}", 25, 70, 0.5f)]
    [InlineData("{\"money\":null,\"guns\":[{\"damage\":70,\"fireRate\":null}]}", 25, 70, 0.5f)]
    [InlineData("{\"money\":9,\"guns\":[{\"fireRate\":0.25}]}", 9, 10, 0.25f)]
    [InlineData("{\"money\":9,\"guns\":[{}]}", 9, 10, 0.5f)]
    public void A_member_missing_from_the_file_keeps_its_default_instead_of_reading_as_zero(string text, int money, int damage, float rate)
    {
        WriteFile(text);

        var records = f.Start();

        var gun = records.gunsDefultCopy[0];
        Assert.Equal((money, damage, rate), (records.money, gun.damage, gun.fireRate));
        Assert.Equal((f.Defaults[0].clipCapecity, f.Defaults[0].ammo, f.Defaults[0].isBaughted), (gun.clipCapecity, gun.ammo, gun.isBaughted));
        Assert.Empty(f.Errors);
    }

    public static TheoryData<string> Unreadable => new()
    {
        "",
        "{",
        "not json at all",
        "\0\0\0\0\0\0",
        "null",
        "[1,2,3]",
        "{\"money\":\"lots\",\"guns\":[]}",
        "{\"money\":1,\"guns\":[{\"damage\":1.5}]}",
        "{\"money\":1,\"guns\":[null]}",
        "{\"money\":99999999999,\"guns\":[]}",
        "{\"money\":1,\"guns\":[{\"damage\":1}]}{\"money\":2}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unparseable_file_is_set_aside_the_defaults_are_handed_on_and_the_next_save_writes_a_fresh_file(string text)
    {
        WriteFile(text);

        var records = f.Start();

        string[] aside = Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.False(File.Exists(f.FilePath));
        string error = Assert.Single(f.Errors);
        Assert.Contains(Path.GetFileName(aside[0]), error);

        Assert.Equal(25, records.money);
        Assert.Equal(f.Defaults, records.gunsDefultCopy);
        Assert.True(f.Logged("data_Assigned"));
        Assert.Equal(f.Defaults[1].damage, f.Weapons[1].damagePerShot);

        records.money = 80;
        records.SaveGunsData(null, false);
        Assert.Equal(80, f.Restart().money);
        Assert.Single(Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*"));
    }

    [Fact]
    public void An_unparseable_file_with_a_good_backup_goes_on_from_the_backup()
    {
        var records = f.Start();
        records.money = 300;
        records.SaveGunsData(null, false);
        records.money = 400;
        records.SaveGunsData(null, false); // the backup now holds the 300 save
        WriteFile("{\"money\":4");

        var again = f.Restart();

        Assert.Equal(300, again.money);
        Assert.Contains(f.Errors, e => e.Contains("backup"));
        Assert.Single(Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_second_damaged_file_is_set_aside_under_another_name()
    {
        WriteFile("first");
        f.Start();
        WriteFile("second");
        f.Restart();

        var aside = Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], aside);
    }
}
