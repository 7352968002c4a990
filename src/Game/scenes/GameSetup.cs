using MutantSiege.Platform;

/// <summary>Registers the game's four scenes with an engine and opens the one the command line asks for.</summary>
public static class GameSetup
{
    public const int HomeScene = 0;
    public const int LevelSelectionScene = 1;
    public const int StoreScene = 2;
    public const int PlayScene = 3;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(HomeScene, "home", HomeSceneContent.Build);
        engine.Scenes.Register(LevelSelectionScene, "level selection", LevelSelectionContent.Build);
        engine.Scenes.Register(StoreScene, "weapon store", StoreContent.Build);
        engine.Scenes.Register(PlayScene, "play", PlaySceneContent.Build);
        // Listening from the start, the navigation grid of a scene loaded over several frames is worked out during
        // the load rather than in the frame the scene goes live.
        NavigationMesh.Of(engine);
    }

    /// <summary>Opens the scene the command line asks for, as if the player had come to it from the home screen.</summary>
    public static void Start(Engine engine, LaunchOptions options)
    {
        if (options.Scene != HomeScene)
        {
            // The home screen holds the objects that live for the whole run (the ad manager with its networks);
            // they are made there and kept, as the home screen's start would keep them.
            engine.Scenes.LoadNow(HomeScene);
            AdManagerObject.KeepFromHome();
            // The home screen's start would write open mode; a level button writes level mode and the level.
            engine.Prefs.SetInt(ProgressKeys.IsLevelSelection, ProgressKeys.OpenMode);
            if (options.Level is int level)
            {
                engine.Prefs.SetInt(ProgressKeys.IsLevelSelection, ProgressKeys.LevelMode);
                engine.Prefs.SetInt(ProgressKeys.SelectedLevel, level);
            }
        }
        engine.Scenes.LoadNow(options.Scene);
        SaveProblemNotice.Create(engine);
        if (options.Autoplay && options.Scene == PlayScene) Autoplay.Install(engine);
    }
}
