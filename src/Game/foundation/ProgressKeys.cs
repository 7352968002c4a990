using System.Globalization;
using MutantSiege.Platform;

/// <summary>
/// The preference-store keys of the player's progress and of the next play's mode, with the default that each
/// reader uses. One key is read with different defaults in different places; every default a reader needs is here.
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

    /// <summary>"isLevelSelection" at play start and at every kill: a missing key means open mode.</summary>
    public const int IsLevelSelectionDefault = 0;

    /// <summary>"SelectedLevel" for the mutant damage base at play start.</summary>
    public const int SelectedLevelForDamageDefault = 0;

    /// <summary>"SelectedLevel" for the kill target at play start (target = 2 × level).</summary>
    public const int SelectedLevelForKillTargetDefault = 1;

    /// <summary>"SelectedLevel" for the win bonus (bonus = 50 × level).</summary>
    public const int SelectedLevelForBonusDefault = 1;

    /// <summary>"SelectedLevel" for the stars key and the progress at a win.</summary>
    public const int SelectedLevelForProgressDefault = 0;

    /// <summary>"ClearedLevel" at a win, at the next-level button and at the level selection screen's start.</summary>
    public const int ClearedLevelDefault = 0;

    /// <summary>"gameLvl" at open-mode start and at every kill.</summary>
    public const int GameLvlDefault = 0;

    /// <summary>"isPlayed" at a win: 0 means the first win ever.</summary>
    public const int IsPlayedDefault = 0;

    /// <summary>"LastLevelTime" for the star rating: with no reference yet every time beats it.</summary>
    public const float LastLevelTimeForRatingDefault = float.MaxValue;

    /// <summary>"LastLevelTime" for the running mean written at a win.</summary>
    public const float LastLevelTimeForMeanDefault = 0f;

    /// <summary>"levelStart" + N at the level selection screen's start, for each cleared level.</summary>
    public const int LevelStartDefault = 0;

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

    // ------------------------------------------------------------------ reads that name their default

    /// <summary>True when the next play is in level mode (exactly 1; anything else is open mode).</summary>
    public static bool IsLevelModeSelected(Preferences prefs) => prefs.GetInt(IsLevelSelection, IsLevelSelectionDefault) == LevelMode;

    /// <summary>
    /// The first level not yet cleared: the next one open on the level selection screen. Every reader of the count
    /// goes through here. A count below 0 (a hand-edited or damaged preference file) is no progress at all, so that
    /// a win still opens the next level and the next-level button never plays a level below 0.
    /// </summary>
    public static int ReadClearedLevel(Preferences prefs) => Math.Max(prefs.GetInt(ClearedLevel, ClearedLevelDefault), 0);

    /// <summary>Stars of a cleared level's last win as shown on its button: 0 to 2, an index into the star pictures.</summary>
    public static int ReadStarPicture(Preferences prefs, int level) => Math.Clamp(prefs.GetInt(LevelStart(level), LevelStartDefault), 0, 2);
}
