using MutantSiege.Platform;

/// <summary>Registers the game's four scenes with an engine and opens the one the command line asks for.</summary>
public static class GameSetup
{
    public static void Register(Engine engine)
    {
        StartupWarmUp.Begin();
        engine.Scenes.Register(SceneIndex.Home, "home", HomeSceneContent.Build);
        engine.Scenes.Register(SceneIndex.LevelSelection, "level selection", LevelSelectionContent.Build);
        engine.Scenes.Register(SceneIndex.Store, "weapon store", StoreContent.Build);
        engine.Scenes.Register(SceneIndex.Play, "play", PlaySceneContent.Build);
        ScreenLayout.ApplyPreferences(engine);
        // The player's settings are read back sound and put into play before any scene starts.
        SettingsTable.LoadAll(engine);
    }

    /// <summary>Opens the scene the command line asks for, as if the player had come to it from the home screen.</summary>
    public static void Start(Engine engine, LaunchOptions options)
    {
        if (options.Scene != SceneIndex.Home)
        {
            // The home screen holds the objects that live for the whole run (the ad manager with its networks);
            // they are made there and kept, as the home screen's start would keep them.
            engine.Scenes.LoadNow(SceneIndex.Home);
            AdManagerObject.KeepFromHome();
            // The home screen's start would write open mode; a level button writes level mode and the level.
            ProgressKeys.SelectOpenMode(engine.Prefs);
            if (options.Level is int level) ProgressKeys.SelectLevel(engine.Prefs, level);
        }
        engine.Scenes.LoadNow(options.Scene);
        SaveProblemNotice.Create(engine);
        if (options.Autoplay && options.Scene == SceneIndex.Play) Autoplay.Install(engine);
    }
}
