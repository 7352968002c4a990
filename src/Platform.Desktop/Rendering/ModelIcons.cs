using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Pictures of model templates (the carousel's gun icons), rendered once into textures and kept while their scene lasts.
/// A sprite that names a model (<see cref="Sprite.Model"/>) is drawn from here.
/// </summary>
public static class ModelIcons
{
    private static readonly Dictionary<(SceneObject Model, float Yaw, int Width, int Height), RenderTexture2D> Cache = new();
    private static readonly List<(SceneObject Model, float Yaw, int Width, int Height)> Queue = new();

    /// <summary>
    /// The picture of <paramref name="model"/> turned by <paramref name="yawDegrees"/>, upright, on a clear background.
    /// The first request renders it, which switches the drawing target: make it before any 2D drawing of the frame
    /// (or between a flush and fresh matrices). Null without an open window.
    /// </summary>
    public static Texture2D? Get(SceneObject model, float yawDegrees, int width, int height)
    {
        var key = (model, yawDegrees, width, height);
        if (Cache.TryGetValue(key, out var cached)) return cached.Texture;
        var renderer = SceneRenderer.Active;
        if (renderer == null || width <= 0 || height <= 0) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        renderer.DrawModelPicture(model, yawDegrees, width, height);
        Raylib.EndTextureMode();
        Cache[key] = target;
        return target.Texture;
    }

    /// <summary>
    /// The picture a sprite stands for, when it names a model and the picture is made; null otherwise. Safe in the
    /// middle of 2D drawing: a picture not made yet is queued for <see cref="RenderQueued"/> and the sprite's own
    /// pixels stand in for that one frame.
    /// </summary>
    public static Texture2D? ForSprite(Sprite sprite)
    {
        if (sprite.Model == null) return null;
        var key = (sprite.Model, sprite.ModelYaw, sprite.Width, sprite.Height);
        if (Cache.TryGetValue(key, out var cached)) return cached.Texture;
        if (!Queue.Contains(key)) Queue.Add(key);
        return null;
    }

    /// <summary>Renders the pictures asked for since the last call; the host calls it before the frame's 2D drawing.</summary>
    public static void RenderQueued()
    {
        for (int i = 0; i < Queue.Count; i++)
        {
            var (model, yaw, w, h) = Queue[i];
            if (model.IsAlive) Get(model, yaw, w, h);
        }
        Queue.Clear();
    }

    /// <summary>Forgets the pictures and frees their textures (at a scene change and at window close).</summary>
    public static void Clear()
    {
        foreach (var t in Cache.Values) Raylib.UnloadRenderTexture(t);
        Cache.Clear();
        Queue.Clear();
    }
}
