using System.Globalization;
using MutantSiege.Platform;

/// <summary>
/// The preference-store keys of the player's progress and of the next play's mode, and the only reader and writer of
/// them: each reader names its default here, so no screen reads a key with a default of its own.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Mode of the next play: <see cref="LevelMode"/> = level mode, any other value = open mode.</summary>
    public const string IsLevelSelection = "isLevelSelection";

    /// <summary>Number (from 0) of the level the play scene plays in level mode.</summary>
    public const string SelectedLevel = "SelectedLevel";

    /// <summary>Levels cleared in order, which is also the number of the first level not yet cleared.</summary>
    public const string ClearedLevel = "ClearedLevel";

    /// <summary>Open-mode difficulty counter: +1 at every open-mode start and at every kill in either mode.</summary>
    public const string GameLvl = "gameLvl";

    /// <summary>1 once any level has been won.</summary>
    public const string IsPlayed = "isPlayed";

    /// <summary>Reference time of the star rating in seconds of game time: the first win's, then a running mean.</summary>
    public const string LastLevelTime = "LastLevelTime";

    /// <summary>Prefix of the per-level stars key; see <see cref="LevelStart"/>.</summary>
    public const string LevelStartPrefix = "levelStart";

    /// <summary>The value of <see cref="IsLevelSelection"/> that selects level mode; the home screen writes <see cref="OpenMode"/>.</summary>
    public const int LevelMode = 1;
    public const int OpenMode = 0;

    // ------------------------------------------------------------------ the defaults, by reader

    // One key is read with different defaults in different places: a missing "SelectedLevel" is level 1 for the kill
    // target and the bonus, level 0 everywhere else.
    private const int IsLevelSelectionDefault = OpenMode;
    private const int SelectedLevelDefault = 0;
    private const int SelectedLevelForKillTargetDefault = 1;
    private const int SelectedLevelForBonusDefault = 1;
    private const int ClearedLevelDefault = 0;
    private const int GameLvlDefault = 0;
    private const int IsPlayedDefault = 0;
    private const int LevelStartDefault = 0;

    /// <summary>"LastLevelTime" for the star rating: with no reference yet every time beats it.</summary>
    private const float LastLevelTimeForRatingDefault = float.MaxValue;

    /// <summary>"LastLevelTime" for the running mean written at a win.</summary>
    private const float LastLevelTimeForMeanDefault = 0f;

    // Stars keys of the first levels are made once: the level selection screen reads one per cleared level.
    private static readonly string[] LevelStartKeys = MakeLevelStartKeys(64);

    /// <summary>The key of the stars earned at the last win of <paramref name="level"/>: levelStart0, levelStart1, …</summary>
    public static string LevelStart(int level) =>
        (uint)level < (uint)LevelStartKeys.Length
            ? LevelStartKeys[level]
            : LevelStartPrefix + level.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeLevelStartKeys(int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = LevelStartPrefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    // ------------------------------------------------------------------ the mode of the next play

    /// <summary>True when the next play is in level mode (exactly 1; anything else is open mode).</summary>
    public static bool IsLevelModeSelected(Preferences prefs) => prefs.GetInt(IsLevelSelection, IsLevelSelectionDefault) == LevelMode;

    /// <summary>The next play is in open mode (the home screen's start, and a run started past it).</summary>
    public static void SelectOpenMode(Preferences prefs) => prefs.SetInt(IsLevelSelection, OpenMode);

    /// <summary>The next play is level <paramref name="level"/> (from 0) in level mode: a level button.</summary>
    public static void SelectLevel(Preferences prefs, int level)
    {
        prefs.SetInt(IsLevelSelection, LevelMode);
        prefs.SetInt(SelectedLevel, level);
    }

    // ------------------------------------------------------------------ the level played

    /// <summary>The level (from 0) the play scene plays in level mode, and whose win is recorded.</summary>
    public static int ReadSelectedLevel(Preferences prefs) => prefs.GetInt(SelectedLevel, SelectedLevelDefault);

    /// <summary>The level number the kill target is worked out from (target = 2 × this).</summary>
    public static int ReadSelectedLevelForKillTarget(Preferences prefs) => prefs.GetInt(SelectedLevel, SelectedLevelForKillTargetDefault);

    /// <summary>The level number the win bonus is worked out from (bonus = 50 × this).</summary>
    public static int ReadSelectedLevelForBonus(Preferences prefs) => prefs.GetInt(SelectedLevel, SelectedLevelForBonusDefault);

    /// <summary>Sets the level the next level-mode play plays, leaving the mode as it is.</summary>
    public static void WriteSelectedLevel(Preferences prefs, int level) => prefs.SetInt(SelectedLevel, level);

    // ------------------------------------------------------------------ progress

    /// <summary>
    /// The first level not yet cleared: the next one open on the level selection screen. Every reader of the count
    /// goes through here. A count below 0 (a hand-edited or damaged preference file) is no progress at all, so that
    /// a win still opens the next level and the next-level button never plays a level below 0.
    /// </summary>
    public static int ReadClearedLevel(Preferences prefs) => Math.Max(prefs.GetInt(ClearedLevel, ClearedLevelDefault), 0);

    public static void WriteClearedLevel(Preferences prefs, int level) => prefs.SetInt(ClearedLevel, level);

    /// <summary>True once any level has been won.</summary>
    public static bool HasWonBefore(Preferences prefs) => prefs.GetInt(IsPlayed, IsPlayedDefault) != 0;

    public static void MarkWon(Preferences prefs) => prefs.SetInt(IsPlayed, 1);

    /// <summary>The open-mode difficulty counter.</summary>
    public static int ReadGameLevel(Preferences prefs) => prefs.GetInt(GameLvl, GameLvlDefault);

    /// <summary>Raises the open-mode difficulty counter by one (an open-mode start, a kill).</summary>
    public static void RaiseGameLevel(Preferences prefs) => prefs.SetInt(GameLvl, ReadGameLevel(prefs) + 1);

    /// <summary>The reference time the star rating compares a win's time with; beaten by any time when there is none.</summary>
    public static float ReadLastLevelTimeForRating(Preferences prefs) => prefs.GetFloat(LastLevelTime, LastLevelTimeForRatingDefault);

    /// <summary>The reference time the running mean at a win starts from; 0 when there is none.</summary>
    public static float ReadLastLevelTimeForMean(Preferences prefs) => prefs.GetFloat(LastLevelTime, LastLevelTimeForMeanDefault);

    public static void WriteLastLevelTime(Preferences prefs, float seconds) => prefs.SetFloat(LastLevelTime, seconds);

    // ------------------------------------------------------------------ stars

    /// <summary>Stars earned at the last win of <paramref name="level"/>, as stored (0 when never won).</summary>
    public static int ReadStars(Preferences prefs, int level) => prefs.GetInt(LevelStart(level), LevelStartDefault);

    public static void WriteStars(Preferences prefs, int level, int stars) => prefs.SetInt(LevelStart(level), stars);

    /// <summary>Stars of a cleared level's last win as shown on its button: 0 to 2, an index into the star pictures.</summary>
    public static int ReadStarPicture(Preferences prefs, int level) => Math.Clamp(ReadStars(prefs, level), 0, 2);
}
