using MutantSiege.Platform;

/// <summary>Registers the game's four scenes with an engine and opens the first one.</summary>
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
        engine.Scenes.Register(StoreScene, "weapon store", PlaceholderScene);
        engine.Scenes.Register(PlayScene, "play", PlaceholderScene);
    }

    /// <summary>Opens the scene the command line asks for.</summary>
    public static void Start(Engine engine, LaunchOptions options)
    {
        engine.Scenes.LoadNow(options.Scene);
    }

    private static IEnumerable<float> PlaceholderScene(Scene scene)
    {
        _ = new SceneObject(scene.Name);
        yield return 1f;
    }
}
