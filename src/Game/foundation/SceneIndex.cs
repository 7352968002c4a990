/// <summary>The build indices of the game's four scenes, as `--scene` counts them.</summary>
public static class SceneIndex
{
    public const int Home = 0;
    public const int LevelSelection = 1;
    public const int Store = 2;
    public const int Play = 3;
}
