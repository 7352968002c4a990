namespace MutantSiege.Platform;

// Short static access to the running engine for the game's components, so that game code reads as the
// game's rules read ("Prefs.GetInt", "GameTime.Now") instead of threading an engine through every call.
// Each forwards to Engine.Current; a test that makes an engine makes it current.

/// <summary>The scaled game clock.</summary>
public static class GameTime
{
    /// <summary>Seconds of game time; stands still while the time scale is 0.</summary>
    public static float Now => Engine.Current.Clock.Time;
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;
    public static long FrameCount => Engine.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => Engine.Current.Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }
}

/// <summary>The persistent preference store.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue) => Engine.Current.Prefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => Engine.Current.Prefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => Engine.Current.Prefs.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Engine.Current.Prefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => Engine.Current.Prefs.SetFloat(key, value);
    public static void SetString(string key, string value) => Engine.Current.Prefs.SetString(key, value);
    public static bool HasKey(string key) => Engine.Current.Prefs.HasKey(key);
}

/// <summary>The engine log.</summary>
public static class Log
{
    public static void Info(string text) => Engine.Current.Log.Info(text);
    public static void Warning(string text) => Engine.Current.Log.Warning(text);
    public static void Error(string text) => Engine.Current.Log.Error(text);
}

/// <summary>The engine's random numbers.</summary>
public static class Rng
{
    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);

    public static float Value => Engine.Current.Random.Value;
}

/// <summary>The scene loader.</summary>
public static class Scenes
{
    public static int ActiveBuildIndex => Engine.Current.Scenes.ActiveBuildIndex;
    public static void Load(int buildIndex) => Engine.Current.Scenes.Load(buildIndex);
    public static AsyncLoad LoadAsync(int buildIndex) => Engine.Current.Scenes.LoadAsync(buildIndex);
}

/// <summary>Scene objects: clone, destroy, find by type, keep across loads.</summary>
public static class Objects
{
    public static SceneObject Clone(SceneObject original, Transform? parent = null) => Engine.Current.Clone(original, parent);
    public static void Destroy(SceneObject obj) => Engine.Current.Destroy(obj);
    public static void Destroy(Component component) => Engine.Current.Destroy(component);
    public static void KeepAcrossLoads(SceneObject obj) => Engine.Current.KeepAcrossLoads(obj);
    public static T? FindFirst<T>() where T : Component => Engine.Current.FindFirst<T>();
    public static void FindAll<T>(List<T> results) where T : Component => Engine.Current.FindAll(results);
}
