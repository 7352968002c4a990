/*
 * Puts damaged, partial or odd save files on the disk, starts the game's records through
 * SaveFixture and checks what the player then has, what was logged and what is left in the folder.
 * The files have to be in place before Start or Restart, since that is when they are read. A file
 * can be kept with single members at their defaults, or be set aside under a name with ".corrupt-"
 * in it. In the second case the ".bak" file is loaded, and without a usable one the defaults
 * stand. Several tests then save and restart, to show that recovery leaves a state that can be
 * saved and read again.
 */
using System.Text.Json;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>Save files that an update, a crash or a stray edit left behind: nothing is lost that can be kept.</summary>
public sealed class DamagedSaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so a case has its own fixture, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Writes past the game's own saving, so no backup is made and nothing is checked on the way.
    /// </summary>
    private void WriteFile(string text) => File.WriteAllText(f.FilePath, text);

    /// <summary>
    /// Makes a well-formed file with as many records as are passed in; a list shorter than the
    /// defaults is how the tests get a save with fewer guns.
    /// </summary>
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
        // The screen is chosen before Start, which builds the scene that reads the file.
        f.Screen = screen;
        WriteFile(FileOf(700, (55, 33, 0.25f, 321, true)));

        var records = f.Start();

        Assert.Equal(700, records.money);
        var first = records.gunsDefultCopy[0];
        Assert.Equal((55, 33, 0.25f, 321, true), (first.damage, first.clipCapecity, first.fireRate, first.ammo, first.isBaughted));
        // Comparing the sequences checks their length too, so a list cut down to the one record in
        // the file would fail.
        Assert.Equal(f.Defaults.Skip(1), records.gunsDefultCopy.Skip(1));
        Assert.Empty(f.Errors);
        // The home screen has no arm of its own: for it the checks on the records above are the
        // whole test.
        switch (screen)
        {
            case RecordsScreen.Play:
                Assert.True(f.Logged("data_Assigned"));
                Assert.Equal((321, 55, true), (f.Weapons[0].reserveAmmo, f.Weapons[0].damagePerShot, f.Weapons[0].owned));
                // The file has no record for weapon 2, so its values must come from the defaults.
                Assert.Equal((f.Defaults[2].ammo, f.Defaults[2].damage), (f.Weapons[2].reserveAmmo, f.Weapons[2].damagePerShot));
                break;
            case RecordsScreen.Store:
                // The store must hold the very same list and not an equal one, so a change made
                // through either is seen by both.
                Assert.Same(records.gunsDefultCopy, f.Store!.guns);
                break;
        }
    }

    /// <summary>
    /// The expected 10 and 0.5 are record 0's default damage and fire rate. A file with only a fire
    /// rate of 0.25 therefore gives 10 and 0.25. A null member counts as missing, while a written
    /// 0, as in the first case's money, is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":0,\"guns\":[{\"damage\":70}]}", 0, 70, 0.5f)]
    [InlineData("{\"money\":3,\"guns\":[{\"damage\":70,\"fireRate\":null}]}", 3, 70, 0.5f)]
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

    /// <summary>
    /// Some of these are valid JSON and still no save: a null or list root, money as text, or
    /// 99999999999, which is past what an int holds. The last one has a second object after a
    /// complete first, and the file is refused as a whole.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "",
        "{",
        "not json at all",
        "\0\0\0\0\0\0",
        "null",
        "[1,2,3]",
        "{\"money\":\"lots\",\"guns\":[]}",
        "{\"money\":99999999999,\"guns\":[]}",
        "{\"money\":1,\"guns\":[{\"damage\":1}]}{\"money\":2}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unparseable_file_is_set_aside_the_defaults_are_handed_on_and_the_next_save_writes_a_fresh_file(string text)
    {
        WriteFile(text);

        var records = f.Start();

        // The file must be moved and not copied: one file carries the new name with the text
        // unchanged, and the old path is free.
        string[] aside = Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.False(File.Exists(f.FilePath));
        string error = Assert.Single(f.Errors);
        // The one error logged has to name the file that was set aside, so that the player can
        // find it.
        Assert.Contains(Path.GetFileName(aside[0]), error);

        // No backup exists here, so the player starts from the defaults, with 25 coins.
        Assert.Equal(25, records.money);
        Assert.Equal(f.Defaults, records.gunsDefultCopy);
        Assert.True(f.Logged("data_Assigned"));
        Assert.Equal(f.Defaults[1].damage, f.Weapons[1].damagePerShot);

        records.money = 80;
        records.SaveGunsData(null, false);
        Assert.Equal(80, f.Restart().money);
        // Still one after a save and a restart: the fresh file was read as good and not set aside
        // in its turn.
        Assert.Single(Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*"));
    }

    [Fact]
    public void An_unparseable_file_with_a_good_backup_goes_on_from_the_backup()
    {
        var records = f.Start();
        records.money = 300;
        records.SaveGunsData(null, false);
        // The second save is what moves the 300 into the backup. The 400 stands only in the file
        // that is then overwritten with broken text, so 300 is the most that can be had back.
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

        // The contents are sorted because the folder listing promises no order; with both texts
        // present, the second file cannot have replaced the first.
        var aside = Directory.GetFiles(f.DataPath, SelectinSave.FileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], aside);
    }

    // ------------------------------------------------------------------ what the player keeps, whichever screen reads first

    /// <summary>The good backup of the cases below: 300 coins, record 0 at damage 55.</summary>
    private void WriteBackup() => File.WriteAllText(f.FilePath + ".bak", FileOf(300, (55, 33, 0.25f, 321, true)));

    /// <summary>
    /// The wider pattern also finds a backup that was set aside, and the listing includes folders,
    /// which the "folder" case needs.
    /// </summary>
    private string[] SetAside() => Directory.GetFileSystemEntries(f.DataPath, SelectinSave.FileName + "*.corrupt-*");

    // What the file holds, and what the player then has: the coins, record 0's damage and ammunition, and whether the
    // file counted as damaged (set aside, the backup used) or kept with a member at its default.
    public static TheoryData<string, string, int, int, int, bool> Damage => Screens(new (string, string, int, int, int, bool)[]
    {
        ("parses but is not a save: money null", "{\"money\":null,\"guns\":[]}", 300, 55, 321, true),
        ("parses but is not a save: money misspelt", "{\"mony\":700,\"guns\":[]}", 300, 55, 321, true),
        ("parses but is not a save: money missing", "{\"guns\":[{\"damage\":70}]}", 300, 55, 321, true),
        ("parses but is not a save: an empty root", "{}", 300, 55, 321, true),
        ("parses but is not a save: no guns", "{\"money\":700}", 300, 55, 321, true),
        ("parses but is not a save: guns not a list", "{\"money\":700,\"guns\":{}}", 300, 55, 321, true),
        ("parses but is not a save: a list root", "[700]", 300, 55, 321, true),
        ("a wrong-typed member", "{\"money\":700,\"guns\":[{\"damage\":\"x\",\"ammo\":5}]}", 700, 10, 5, false),
        ("a fractional member", "{\"money\":700,\"guns\":[{\"damage\":1.5,\"ammo\":5}]}", 700, 10, 5, false),
        ("a record that is null", "{\"money\":700,\"guns\":[null]}", 700, 10, 100, false),
        ("a negative member", "{\"money\":700,\"guns\":[{\"damage\":64,\"ammo\":-1}]}", 700, 64, 100, false),
        ("a member past int", "{\"money\":700,\"guns\":[{\"damage\":64,\"ammo\":4294967296}]}", 700, 64, 100, false),
        ("negative money", "{\"money\":-5,\"guns\":[]}", 300, 55, 321, true),
        ("money past int", "{\"money\":2147483648,\"guns\":[]}", 300, 55, 321, true),
        ("the top amount of money", "{\"money\":2147483647,\"guns\":[{\"ammo\":-3}]}", int.MaxValue, 10, 100, false),
    });

    /// <summary>
    /// Crosses the 15 cases with three screens into 45 rows. The screen travels as the first word
    /// of the case's name, so it also shows in the test report.
    /// </summary>
    private static TheoryData<string, string, int, int, int, bool> Screens((string, string, int, int, int, bool)[] cases)
    {
        var data = new TheoryData<string, string, int, int, int, bool>();
        foreach (var screen in new[] { "Home", "Store", "Play" })
            foreach (var (what, text, money, damage, ammo, damaged) in cases)
                data.Add($"{screen}: {what}", text, money, damage, ammo, damaged);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_costs_the_player_only_what_cannot_be_read(string what, string text, int money, int damage, int ammo, bool damaged)
    {
        // Reads the screen back from before the first colon: "Store: negative money" gives Store.
        // Later colons belong to the case's own name.
        f.Screen = Enum.Parse<RecordsScreen>(what[..what.IndexOf(':')]);
        WriteBackup();
        WriteFile(text);

        var records = f.Start();

        var gun = records.gunsDefultCopy[0];
        // For "a negative member" the damage of 64 is kept and the ammunition of -1 falls back to
        // 100, the default. Where the file is given up, 55 and 321 come from the backup.
        Assert.Equal((money, damage, ammo), (records.money, gun.damage, gun.ammo));
        Assert.Equal(damaged, SetAside().Length == 1);
        if (damaged)
        {
            Assert.Contains(f.Errors, e => e.Contains("loading its backup"));
            Assert.Equal(text, File.ReadAllText(SetAside()[0]));
        }
        else
        {
            Assert.Empty(f.Errors);
            // The log names what it could not take.
            if (damage == 10 || ammo == 100) Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("gun record 0"));
        }
        // Two saves, as one home visit makes: the backup is never replaced by a worse state than the player had.
        records.SaveGunsData(null, false);
        // The second save builds the backup from the file the first one wrote, so from here on
        // both the file and its backup must show the player's coins.
        records.SaveGunsData(null, false);
        Assert.Equal(money, f.Restart().money);
        Assert.Equal(money, JsonRecords.Deserialize<SaveAble>(File.ReadAllText(f.FilePath + ".bak")).money);
    }

    public static TheoryData<string> OddFiles => new() { "pipe", "endless device", "folder", "huge file", "dangling link" };

    /// <summary>
    /// Makes something at the path that is not an ordinary save. The path must be free beforehand,
    /// and the pipe and the device need a Unix system.
    /// </summary>
    private static void MakeOdd(string kind, string path)
    {
        switch (kind)
        {
            case "pipe":
                // Waits for the command to end, so the pipe is there before the game looks for the
                // file.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "endless device":
                // The device yields bytes without end, so a reader that went on to the end of the
                // file would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "huge file":
                // One byte past the reading limit, set as a length without writing any content.
                using (var file = File.Create(path)) file.SetLength(SafeFile.MaxReadBytes + 1);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_save_that_is_no_regular_file_is_set_aside_unread_and_the_backup_used(string kind)
    {
        WriteBackup();
        MakeOdd(kind, f.FilePath);

        var records = f.Start(); // a pipe opened for reading would wait here for ever

        Assert.Equal(300, records.money);
        Assert.Single(SetAside());
        // Both kinds are asked for, because File.Exists is false for a folder and the "folder"
        // case would pass without the second test.
        Assert.False(File.Exists(f.FilePath) || Directory.Exists(f.FilePath));
        records.SaveGunsData(null, false);
        Assert.Equal(300, f.Restart().money);
        // Nothing was copied out of it: every file in the folder is a save's size.
        Assert.All(Directory.GetFiles(f.DataPath), p => Assert.True(SafeFile.Check(p) != FileCheck.Readable || new FileInfo(p).Length < 10_000, p));
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void With_the_backup_damaged_too_both_are_set_aside_and_never_overwritten(string kind)
    {
        // The file breaks off in the middle and its backup is an odd file, so neither can be used
        // and the defaults with 25 coins are expected.
        WriteFile("{\"money\":");
        MakeOdd(kind, f.FilePath + ".bak");

        var records = f.Start();

        Assert.Equal(25, records.money);
        Assert.Equal(2, SetAside().Length);
        records.money = 40;
        // Two saves write the file and renew its backup; the count of two afterwards shows that
        // neither of them touched what was set aside.
        records.SaveGunsData(null, false);
        records.SaveGunsData(null, false);
        Assert.Equal(2, SetAside().Length);
        Assert.Contains(SetAside(), p => SafeFile.Check(p) == FileCheck.Readable && File.ReadAllText(p) == "{\"money\":"); // never open the pipe: it would block
    }

    [Theory]
    [InlineData(RecordsScreen.Home)]
    [InlineData(RecordsScreen.Store)]
    [InlineData(RecordsScreen.Play)]
    public void A_file_set_aside_by_an_earlier_scene_leaves_the_backup_for_the_next_one(RecordsScreen screen)
    {
        WriteBackup();
        f.Screen = screen;

        var records = f.Start(); // no file at all, only its backup, as the scene before left it

        // A missing file with a backup beside it must not be taken for a new player, who would
        // have 25 coins.
        Assert.Equal(300, records.money);
        Assert.Equal(55, records.gunsDefultCopy[0].damage);
    }
}
