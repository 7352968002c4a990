using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Foundation;

/// <summary>The progress keys are stored data: their texts and the defaults of their readers must never drift.</summary>
public sealed class ProgressKeysTests
{
    [Theory]
    [InlineData(ProgressKeys.IsLevelSelection, "isLevelSelection")]
    [InlineData(ProgressKeys.SelectedLevel, "SelectedLevel")]
    [InlineData(ProgressKeys.ClearedLevel, "ClearedLevel")]
    [InlineData(ProgressKeys.GameLvl, "gameLvl")]
    [InlineData(ProgressKeys.IsPlayed, "isPlayed")]
    [InlineData(ProgressKeys.LastLevelTime, "LastLevelTime")]
    public void Keys_keep_their_stored_texts(string key, string stored) => Assert.Equal(stored, key);

    [Theory]
    [InlineData(0, "levelStart0")]
    [InlineData(4, "levelStart4")]
    [InlineData(63, "levelStart63")]
    [InlineData(64, "levelStart64")]
    [InlineData(1234, "levelStart1234")]
    [InlineData(-1, "levelStart-1")]
    public void The_stars_key_is_the_prefix_and_the_level_in_plain_decimal(int level, string key) =>
        Assert.Equal(key, ProgressKeys.LevelStart(level));

    [Fact]
    public void Each_reader_has_its_own_default()
    {
        Assert.Equal(
            (0, 0, 1, 1, 0, 0, 0, 0, 0),
            (ProgressKeys.IsLevelSelectionDefault, ProgressKeys.SelectedLevelForDamageDefault, ProgressKeys.SelectedLevelForKillTargetDefault,
             ProgressKeys.SelectedLevelForBonusDefault, ProgressKeys.SelectedLevelForProgressDefault, ProgressKeys.ClearedLevelDefault,
             ProgressKeys.GameLvlDefault, ProgressKeys.IsPlayedDefault, ProgressKeys.LevelStartDefault));
        Assert.Equal(3.4028235e38f, ProgressKeys.LastLevelTimeForRatingDefault);
        Assert.Equal(0f, ProgressKeys.LastLevelTimeForMeanDefault);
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

        Assert.Equal(picture, ProgressKeys.ReadStarPicture(prefs, 7));
    }
}
