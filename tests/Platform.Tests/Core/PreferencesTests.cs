/*
 * Checks the engine's preference store from outside: a test sets values through Engine.Prefs, runs
 * a frame so that they reach the JSON file, and then examines the file, the log or a restarted
 * engine. xUnit builds a new instance for each test, so each has its own TestEngine. Tests that
 * damage the store dispose the engine first, change the files, and then start an engine on the
 * same data folder. The backup trails the store by one write, so tests that need one make two
 * writes in two separate frames.
 */
using System.Text.Json;
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Worked out from the test engine's data folder at each use; the backup and the temporary file
    /// have this same path with .bak or .tmp added.
    /// </summary>
    private string StorePath => Path.Combine(_t.DataPath, Preferences.FileName);

    [Fact]
    public void Every_read_names_its_default_and_a_key_holds_one_kind_of_value()
    {
        var p = _t.Engine.Prefs;
        Assert.Equal(5, p.GetInt("SelectedLevel", 5));
        Assert.Equal(0.5f, p.GetFloat("GunsData_0_FireRate", 0.5f));
        Assert.Equal("none", p.GetString("name", "none"));
        p.SetInt("k", 3);
        // The float takes the key over from the int: GetInt then finds no int under k and gives
        // its default 7, while GetFloat gives 1.5.
        p.SetFloat("k", 1.5f);
        Assert.Equal(7, p.GetInt("k", 7));
        Assert.Equal(1.5f, p.GetFloat("k", 0f));
        p.DeleteKey("k");
        Assert.False(p.HasKey("k"));
    }

    [Fact]
    public void A_write_is_on_disk_by_the_end_of_its_frame_and_read_back_by_the_next_run()
    {
        _t.Engine.Prefs.SetInt("ClearedLevel", 4);
        // Setting a value changes memory only, so this check has to come before the frame that
        // creates the file.
        Assert.False(File.Exists(StorePath));
        _t.Frame();
        Assert.Contains("\"ClearedLevel\": 4", File.ReadAllText(StorePath));

        // Values of every kind, at their edges, across a restart without a quit.
        var p = _t.Engine.Prefs;
        // 0.1 and 1/3 have no exact binary form, Epsilon is the smallest positive float, and NaN
        // and infinity cannot be written as JSON numbers, so the store has to carry those in
        // another form.
        float[] floats = [0.1f, 1f / 3f, float.MaxValue, float.Epsilon, -0f, 1e-7f, float.NaN, float.PositiveInfinity];
        for (int i = 0; i < floats.Length; i++) p.SetFloat("f" + i, floats[i]);
        p.SetInt("min", int.MinValue);
        p.SetInt("max", int.MaxValue);
        p.SetString("text", "quote \" backslash \\ newline \n ünïcödé 🎯");
        p.SetString("empty", "");
        _t.Frame();
        _t.Restart();
        p = _t.Engine.Prefs;
        // The default 42 is not among the stored values, so a lost key would show. The comparison
        // counts NaN as equal to NaN, which the == operator would not.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(floats[i], p.GetFloat("f" + i, 42f));
        Assert.Equal(int.MinValue, p.GetInt("min", 0));
        Assert.Equal(int.MaxValue, p.GetInt("max", 0));
        Assert.Equal("quote \" backslash \\ newline \n ünïcödé 🎯", p.GetString("text", ""));
        // The default "x" tells a stored empty string from a missing key.
        Assert.Equal("", p.GetString("empty", "x"));
        Assert.Equal(4, p.GetInt("ClearedLevel", 0));
    }

    [Fact]
    public void The_store_file_is_readable_json_with_one_key_per_line()
    {
        _t.Engine.Prefs.SetInt("isLevelSelection", 1);
        _t.Engine.Prefs.SetFloat("GunsData_0_IsGunBaughted", 1f);
        _t.Engine.Prefs.SetString("name", "Ünter");
        _t.Frame();
        byte[] bytes = File.ReadAllBytes(StorePath);
        // 0xEF is the first byte of the UTF-8 mark. ReadAllText drops the mark silently, so only
        // the raw bytes can show it.
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        string text = File.ReadAllText(StorePath);
        // The line break and four spaces pin the key to a line of its own, two levels deep: the
        // root, then its section.
        Assert.Contains("\n    \"isLevelSelection\": 1", text);
        Assert.Contains("\"GunsData_0_IsGunBaughted\": 1", text);
        // The letter must stand in the file as itself; the default encoder of System.Text.Json
        // would write it as an escape.
        Assert.Contains("\"name\": \"Ünter\"", text);
        using var doc = JsonDocument.Parse(text);
        // The comparison goes by order, so the sections must come in this sequence and there may
        // be no fourth.
        Assert.Equal(["ints", "floats", "strings"], doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_frame_without_writes_leaves_the_file_alone()
    {
        _t.Engine.Prefs.SetInt("a", 1);
        _t.Frame();
        var written = File.GetLastWriteTimeUtc(StorePath);
        // Dating the file five minutes back makes a later write visible even if it came too soon
        // after the first for the time stamps to differ.
        File.SetLastWriteTimeUtc(StorePath, written.AddMinutes(-5));
        _t.Frames(3);
        _t.Engine.Prefs.SetInt("a", 1); // the same value again is no change
        _t.Frame();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(StorePath));
    }

    /// <summary>
    /// Each row is a name for the failure message and the content put in the store file. Several
    /// rows are valid JSON, so parsing alone is not enough to accept a store: {} lacks the three
    /// sections, and one extra member beside them is enough for the file to be refused.
    /// </summary>
    public static TheoryData<string, string> Corruptions => new()
    {
        { "garbage", "this is not json at all" },
        { "cut short", "{\"ints\":{\"gameLvl\":3" },
        { "empty", "" },
        { "wrong kind", "{\"ints\":{\"gameLvl\":\"three\"}}" },
        { "not an object", "[1,2,3]" },
        { "zero bytes", "\0\0\0\0" },
        { "an empty root", "{}" },
        { "a section that is no section", "{\"ints\":{\"gameLvl\":9},\"money\":{}}" },
        { "a member of the wrong shape", "{\"ints\":[],\"floats\":{},\"strings\":{}}" },
        { "a member too many", "{\"ints\":{},\"floats\":{},\"strings\":{},\"money\":5}" },
        { "a null string", "{\"ints\":{},\"floats\":{},\"strings\":{\"name\":null}}" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_store_that_does_not_parse_is_set_aside_and_the_backup_used(string what, string content)
    {
        _t.Engine.Prefs.SetInt("gameLvl", 1);
        _t.Frame();
        _t.Engine.Prefs.SetInt("gameLvl", 2);
        _t.Frame(); // the backup now holds gameLvl 1
        // Disposed before the file is changed, so that the damage is the last thing written to it.
        _t.Engine.Dispose();
        File.WriteAllText(StorePath, content);

        var engine = new Engine(new EngineOptions { DataDirectory = _t.DataPath, LogToConsole = false });
        try
        {
            // No frame has run on this engine yet, so the backup's value has to be there as soon
            // as the engine is built.
            Assert.Equal(1, engine.Prefs.GetInt("gameLvl", -1));
            string[] aside = Directory.GetFiles(_t.DataPath, "prefs.json.corrupt-*");
            // The row's name goes in as the message, so a failure tells which content caused it.
            Assert.True(aside.Length == 1, what);
            // Setting aside must keep what was found, unchanged, under the new name.
            Assert.Equal(content, File.ReadAllText(aside[0]));
            string log = File.ReadAllText(Path.Combine(_t.DataPath, "log.txt"));
            Assert.Contains($"preferences file prefs.json could not be read; set aside as {Path.GetFileName(aside[0])}; starting from the backup prefs.json.bak", log);
            // The restored store is written back at the end of the first frame.
            new HeadlessHost(engine).Frame();
            Assert.Contains("\"gameLvl\": 1", File.ReadAllText(StorePath));
        }
        finally
        {
            engine.Dispose();
        }
        // Gives the test engine a running engine again, since its own was disposed above.
        _t.Restart();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_that_does_not_parse_without_a_good_backup_starts_empty(bool corruptBackup)
    {
        // Nothing has been saved before this point, so there is no backup unless the test writes
        // one itself.
        _t.Engine.Dispose();
        File.WriteAllText(StorePath, "{{{");
        if (corruptBackup) File.WriteAllText(StorePath + ".bak", "}}}");
        _t.Restart();
        Assert.False(_t.Engine.Prefs.HasKey("gameLvl"));
        string text = File.ReadAllText(Path.Combine(_t.DataPath, "log.txt"));
        Assert.Contains("preferences file prefs.json could not be read; set aside as prefs.json.corrupt-", text);
        Assert.Contains(corruptBackup ? "the backup prefs.json.bak could not be read either; starting empty" : "no backup; starting empty", text);
        // An empty start must leave a working store: the new value has to reach the disk as valid
        // JSON in the ints section.
        _t.Engine.Prefs.SetInt("gameLvl", 1);
        _t.Frame();
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(StorePath)).RootElement.GetProperty("ints").GetProperty("gameLvl").GetInt32());
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless device")]
    [InlineData("huge file")]
    public void A_store_that_is_no_regular_file_is_set_aside_unopened_and_the_backup_used(string kind)
    {
        _t.Engine.Prefs.SetInt("gameLvl", 4);
        _t.Frame();
        _t.Engine.Prefs.SetInt("gameLvl", 5);
        _t.Frame(); // the backup now holds gameLvl 4
        _t.Engine.Dispose();
        // The name must be free first, because mkfifo and CreateSymbolicLink both fail on a path
        // that exists.
        File.Delete(StorePath);
        switch (kind)
        {
            case "pipe":
                // mkfifo, like /dev/zero below, is found on Unix-like systems, so these rows need
                // one.
                using (var p = System.Diagnostics.Process.Start("mkfifo", StorePath)) p.WaitForExit();
                break;
            case "endless device":
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
            case "huge file":
                // One byte over the limit is the smallest size to be refused, and SetLength
                // reaches it without writing any content.
                using (var f = File.Create(StorePath)) f.SetLength(SafeFile.MaxReadBytes + 1);
                break;
        }

        _t.Restart(); // a pipe opened for reading would wait here for ever, a device would be read without end

        Assert.Equal(4, _t.Engine.Prefs.GetInt("gameLvl", -1));
        Assert.Single(Directory.GetFiles(_t.DataPath, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_deleted_store_starts_empty_even_with_a_backup_beside_it()
    {
        _t.Engine.Prefs.SetInt("gameLvl", 1);
        _t.Frame();
        _t.Engine.Prefs.SetInt("gameLvl", 2);
        _t.Frame();
        _t.Engine.Dispose();
        File.Delete(StorePath);
        _t.Restart();
        // A missing store counts as a fresh start, unlike a damaged one: the backup holds gameLvl
        // 1, yet the default -1 comes back.
        Assert.Equal(-1, _t.Engine.Prefs.GetInt("gameLvl", -1));
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_once_and_saves_when_it_can_again()
    {
        using var log = _t.Engine.Log.Capture();
        Directory.CreateDirectory(StorePath + ".tmp"); // the write's temporary name is taken by a folder
        _t.Engine.Prefs.SetInt("gameLvl", 3);
        _t.Frames(5);
        // Five frames pass with the value unsaved but only one error appears, so the message is
        // not repeated while the trouble lasts. The store stays dirty, which lets a later frame
        // save the value without another SetInt.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("preferences not saved"));
        Assert.True(_t.Engine.Prefs.IsDirty);
        Directory.Delete(StorePath + ".tmp");
        _t.Frame();
        Assert.False(_t.Engine.Prefs.IsDirty);
        Assert.Contains("\"gameLvl\": 3", File.ReadAllText(StorePath));
        Assert.Contains("preferences saved again", log.Texts);
    }

    [Fact]
    public void A_store_kept_in_memory_writes_nothing()
    {
        // Without a data directory Engine.Data is null and values live in memory only.
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Prefs.SetInt("a", 1);
        new HeadlessHost(engine).Frame();
        Assert.Equal(1, engine.Prefs.GetInt("a", 0));
        Assert.Null(engine.Data);
    }
}
