/*
 * Pins down how game data is stored: the JSON text that JsonRecords writes and accepts, the files
 * behind the engine's Data folder, and the choice of that folder. GunLike and SaveLike are sample
 * records that mix plain fields, asset references, a nested list and properties, so the tests can
 * tell what is stored from what is skipped. The file tests use the temporary folder of a
 * TestEngine, while the last test changes a process-wide environment variable and must put it
 * back.
 */
using System.Text;
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

/// <summary>An asset the records refer to, as a sprite or a model would be.</summary>
public sealed class FakeSprite : IAssetReference
{
    public string AssetName { get; init; } = "";
}

public struct GunLike
{
    /// <summary>
    /// Declaration order is the order in the JSON, so moving or renaming a field breaks the exact
    /// text expected below.
    /// </summary>
    public string name;
    public bool avaialbal;
    public SceneObject? gunPrefab;
    public FakeSprite? gunIcon;
    public int damage;
    public float fireRate;
    public float fireRatePrice;
}

public sealed class SaveLike
{
    public int money;
    /// <summary>
    /// The initial list remains when the JSON has no guns member, so callers can read Count without
    /// a null check.
    /// </summary>
    public List<GunLike> guns = new();

    /// <summary>Computed, not stored.</summary>
    public int GunCount => guns.Count;

    /// <summary>
    /// The initial text reveals whether reading touched the property: it must survive a Note member
    /// in the JSON.
    /// </summary>
    public string Note { get; set; } = "not a field";
}

public sealed class DataAndJsonTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The exact text also fixes the number format, 0.1 for 0.1f with no extra digits, the escaping
    /// of quotes as \" and the writing of null references.
    /// </summary>
    [Fact]
    public void Records_are_one_compact_line_of_public_fields_in_declaration_order()
    {
        var save = new SaveLike { money = 1234 };
        save.guns.Add(new GunLike { name = "Pistol \"P\"", avaialbal = true, damage = 5, fireRate = 0.1f, fireRatePrice = 12.5f });
        string json = JsonRecords.Serialize(save);
        Assert.Equal(
            "{\"money\":1234,\"guns\":[{\"name\":\"Pistol \\\"P\\\"\",\"avaialbal\":true,\"gunPrefab\":null,\"gunIcon\":null,\"damage\":5,\"fireRate\":0.1,\"fireRatePrice\":12.5}]}",
            json);
    }

    [Fact]
    public void Properties_are_not_part_of_a_record()
    {
        var back = JsonRecords.Deserialize<SaveLike>("{\"money\":3,\"Note\":\"from the file\",\"GunCount\":9}");
        Assert.Equal("not a field", back.Note);
        Assert.Equal(3, back.money);
    }

    /// <summary>
    /// Writing keeps only the asset's name. Reading leaves the reference null instead of looking
    /// the asset up, so a loaded record holds its plain values and no assets.
    /// </summary>
    [Fact]
    public void Asset_references_are_written_by_name_and_ignored_when_read()
    {
        var template = SceneObject.CreateTemplate("AK-47 model");
        var gun = new GunLike { name = "AK", gunPrefab = template, gunIcon = new FakeSprite { AssetName = "ak icon" }, damage = 9 };
        string json = JsonRecords.Serialize(gun);
        Assert.Contains("\"gunPrefab\":{\"asset\":\"AK-47 model\"}", json);
        Assert.Contains("\"gunIcon\":{\"asset\":\"ak icon\"}", json);
        var back = JsonRecords.Deserialize<GunLike>(json);
        Assert.Null(back.gunPrefab);
        Assert.Null(back.gunIcon);
        Assert.Equal(9, back.damage);
    }

    /// <summary>
    /// Covers the extremes, a fraction without an exact binary form, and non-finite values. The
    /// literal 16777217f is already rounded to 16777216 as a float, and Assert.Equal treats NaN as
    /// equal to NaN.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123.456f)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_read_back_to_the_same_value(float value)
    {
        var back = JsonRecords.Deserialize<GunLike>(JsonRecords.Serialize(new GunLike { fireRate = value }));
        Assert.Equal(value, back.fireRate);
    }

    [Theory]
    [InlineData("{\"money\":5,\"extra\":{\"deep\":[1,2]},\"guns\":[{\"damage\":3,\"unknown\":true}]}", 5, 3)]
    [InlineData("{\"guns\":[{\"damage\":3}],\"money\":5}", 5, 3)]
    [InlineData("{\"money\":5}", 5, -1)]
    public void Reading_matches_by_name_and_ignores_unknown_members(string json, int money, int damage)
    {
        var save = JsonRecords.Deserialize<SaveLike>(json);
        Assert.Equal(money, save.money);
        // The -1 stands for an empty list, as in the third case, where guns is missing from the
        // text.
        Assert.Equal(damage, save.guns.Count > 0 ? save.guns[0].damage : -1);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"money\":")]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("null")]
    public void Text_that_is_not_a_record_is_an_error(string json)
    {
        // ThrowsAny also accepts types derived from JsonException. The text null is valid JSON but
        // still has to be refused, so a caller gets an exception rather than a null record.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonRecords.Deserialize<SaveLike>(json));
    }

    [Fact]
    public void Data_files_are_utf8_without_a_byte_order_mark_and_replaced_whole()
    {
        var data = _t.Engine.Data!;
        data.WriteAllText("gunsData.data", "{\"name\":\"Ünïcode\"}");
        // The second write moves the first content to the .bak file, which is read back below; its
        // non-ASCII letters also check the encoding.
        data.WriteAllText("gunsData.data", "{\"money\":1}");
        Assert.True(data.Exists("gunsData.data"));
        byte[] bytes = File.ReadAllBytes(data.Combine("gunsData.data"));
        // GetBytes adds no byte order mark, so a mark in the file would make the arrays differ.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"money\":1}"), bytes);
        Assert.Equal("{\"name\":\"Ünïcode\"}", File.ReadAllText(data.Combine("gunsData.data.bak")));
        Assert.Equal("{\"money\":1}", data.ReadAllText("gunsData.data"));
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
    }

    /// <summary>
    /// Even a path that stays below the folder, such as sub/file, is refused, and Exists applies
    /// the same rule as writing.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(" ")]
    public void Only_plain_file_names_are_taken(string name)
    {
        var data = _t.Engine.Data!;
        Assert.Throws<ArgumentException>(() => data.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => data.Exists(name));
    }

    /// <summary>
    /// HOME in the expected text is replaced by the real profile folder at run time. A relative
    /// path is ignored in the same way as a variable that is not set.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg", "/tmp/xdg/mutant-siege")]
    [InlineData("", "HOME/.local/share/mutant-siege")]
    [InlineData(null, "HOME/.local/share/mutant-siege")]
    [InlineData("relative/dir", "HOME/.local/share/mutant-siege")]
    public void The_data_directory_follows_xdg_data_home_else_the_home_folder(string? xdg, string expected)
    {
        // The variable belongs to the whole process, so the finally block restores it even when
        // the assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("HOME", home), DataDirectory.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
