/*
 * Guards the saved progress in Preferences: the key texts, the default each reader falls back on,
 * and the round trip from writer to reader. Each test that needs a store makes a fresh
 * Preferences, so a key is missing until the test writes it. Several readers share a key but not a
 * default, which is why a reader is named by its purpose and not by its key.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Foundation;

/// <summary>The progress keys are stored data: their texts and the defaults of their readers must never drift.</summary>
public sealed class ProgressKeysTests
{
    /// <summary>
    /// The expected texts are spelled out as literals, since comparing a constant with itself would
    /// let a rename pass and leave saved progress unread.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.IsLevelSelection, "isLevelSelection")]
    [InlineData(ProgressKeys.SelectedLevel, "SelectedLevel")]
    [InlineData(ProgressKeys.ClearedLevel, "ClearedLevel")]
    [InlineData(ProgressKeys.GameLvl, "gameLvl")]
    [InlineData(ProgressKeys.IsPlayed, "isPlayed")]
    [InlineData(ProgressKeys.LastLevelTime, "LastLevelTime")]
    public void Keys_keep_their_stored_texts(string key, string stored) => Assert.Equal(stored, key);

    /// <summary>
    /// The number is neither padded nor grouped, so 1234 has no comma, and a negative level keeps
    /// its sign.
    /// </summary>
    [Theory]
    [InlineData(0, "levelStart0")]
    [InlineData(4, "levelStart4")]
    [InlineData(63, "levelStart63")]
    [InlineData(64, "levelStart64")]
    [InlineData(1234, "levelStart1234")]
    [InlineData(-1, "levelStart-1")]
    public void The_stars_key_is_the_prefix_and_the_level_in_plain_decimal(int level, string key) =>
        Assert.Equal(key, ProgressKeys.LevelStart(level));

    // Each reader against a store that lacks every key, and against one that holds a value, which it must return.
    public static TheoryData<string, string, float, float> Readers() => new()
    {
        { "level played", ProgressKeys.SelectedLevel, 0f, 7f },
        { "kill target's level", ProgressKeys.SelectedLevel, 1f, 7f },
        { "bonus's level", ProgressKeys.SelectedLevel, 1f, 7f },
        { "cleared levels", ProgressKeys.ClearedLevel, 0f, 7f },
        { "open-mode counter", ProgressKeys.GameLvl, 0f, 7f },
        { "won before", ProgressKeys.IsPlayed, 0f, 1f },
        { "stars of level 3", ProgressKeys.LevelStart(3), 0f, 2f },
        { "reference time for the rating", ProgressKeys.LastLevelTime, float.MaxValue, 42.5f },
        { "reference time for the mean", ProgressKeys.LastLevelTime, 0f, 42.5f },
    };

    /// <summary>
    /// Brings the readers to one type so that a single theory can compare them: ints widen to float
    /// and the won flag becomes 1 or 0. The names must match the rows of Readers, as an unknown one
    /// throws.
    /// </summary>
    private static float Read(string reader, Preferences prefs) => reader switch
    {
        "level played" => ProgressKeys.ReadSelectedLevel(prefs),
        "kill target's level" => ProgressKeys.ReadSelectedLevelForKillTarget(prefs),
        "bonus's level" => ProgressKeys.ReadSelectedLevelForBonus(prefs),
        "cleared levels" => ProgressKeys.ReadClearedLevel(prefs),
        "open-mode counter" => ProgressKeys.ReadGameLevel(prefs),
        "won before" => ProgressKeys.HasWonBefore(prefs) ? 1f : 0f,
        "stars of level 3" => ProgressKeys.ReadStars(prefs, 3),
        "reference time for the rating" => ProgressKeys.ReadLastLevelTimeForRating(prefs),
        "reference time for the mean" => ProgressKeys.ReadLastLevelTimeForMean(prefs),
        _ => throw new ArgumentException(reader),
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void Each_reader_has_its_own_default_and_reads_what_is_stored(string reader, string key, float missing, float stored)
    {
        var prefs = new Preferences();
        // Read before anything is written, so this is the default. SelectedLevel gives 0 or 1 and
        // LastLevelTime gives float.MaxValue or 0, depending on who asks.
        Assert.Equal(missing, Read(reader, prefs));

        // The time is kept as a float, as 42.5 would lose its half in an int. The other rows hold
        // whole numbers, so the cast changes nothing.
        if (key == ProgressKeys.LastLevelTime) prefs.SetFloat(key, stored);
        else prefs.SetInt(key, (int)stored);
        Assert.Equal(stored, Read(reader, prefs));
    }

    [Fact]
    public void The_writers_leave_what_the_readers_and_the_next_play_read()
    {
        var prefs = new Preferences();
        ProgressKeys.SelectLevel(prefs, 4);
        // The three level readers differ only while the key is missing; after one write they must
        // agree on 4.
        Assert.Equal((true, 4, 4, 4), (ProgressKeys.IsLevelModeSelected(prefs), ProgressKeys.ReadSelectedLevel(prefs),
            ProgressKeys.ReadSelectedLevelForKillTarget(prefs), ProgressKeys.ReadSelectedLevelForBonus(prefs)));

        // The home screen writes open mode as its value, 0, which every reader of the mode takes as open mode.
        ProgressKeys.SelectOpenMode(prefs);
        // The fallback of -1 tells a stored 0 from a missing key, which IsLevelModeSelected would
        // also report as false.
        Assert.Equal((false, ProgressKeys.OpenMode), (ProgressKeys.IsLevelModeSelected(prefs), prefs.GetInt(ProgressKeys.IsLevelSelection, -1)));

        // The counter starts from its missing value, 0, so two raises make 2.
        ProgressKeys.RaiseGameLevel(prefs);
        ProgressKeys.RaiseGameLevel(prefs);
        ProgressKeys.MarkWon(prefs);
        // Level 2 gets 3 stars and ReadStars returns the full 3; only ReadStarPicture clamps.
        ProgressKeys.WriteStars(prefs, 2, 3);
        ProgressKeys.WriteClearedLevel(prefs, 5);
        Assert.Equal((2, true, 3, 5), (ProgressKeys.ReadGameLevel(prefs), ProgressKeys.HasWonBefore(prefs), ProgressKeys.ReadStars(prefs, 2), ProgressKeys.ReadClearedLevel(prefs)));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_exactly_one_selects_level_mode(int? stored, bool levelMode)
    {
        var prefs = new Preferences();
        // A null row leaves the key unwritten, which is a different case from a stored 0 though
        // both mean open mode.
        if (stored is int v) prefs.SetInt(ProgressKeys.IsLevelSelection, v);

        Assert.Equal(levelMode, ProgressKeys.IsLevelModeSelected(prefs));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(-2, 0)]
    public void A_levels_star_picture_is_its_stars_clamped_to_0_to_2(int? stored, int picture)
    {
        var prefs = new Preferences();
        if (stored is int v) prefs.SetInt(ProgressKeys.LevelStart(7), v);

        // A stored 3 gives picture 2, -2 gives 0, and a level without a stored value gives 0 as
        // well.
        Assert.Equal(picture, ProgressKeys.ReadStarPicture(prefs, 7));
    }
}
