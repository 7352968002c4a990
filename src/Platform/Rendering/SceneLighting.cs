using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The light of a scene: one sun (a directional light), ambient light from the sky and the ground, and distance fog.
/// Put one on any object of the scene; a scene without one is lit by <see cref="Default"/>.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color sunColor = new(1f, 0.95f, 0.85f);
    public float sunIntensity = 0.95f;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color skyAmbient = new(0.4f, 0.44f, 0.52f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Color groundAmbient = new(0.24f, 0.21f, 0.18f);

    public bool fog = true;
    public Color fogColor = new(0.55f, 0.62f, 0.7f);

    /// <summary>Distance from the camera at which fog begins, and at which it hides everything.</summary>
    public float fogStart = 25f;
    public float fogEnd = 110f;

    private static SceneLighting? _default;

    /// <summary>The light of a scene that sets none: a clear afternoon.</summary>
    public static SceneLighting Default => _default ??= new SceneLighting();

    /// <summary>The lighting of the loaded scenes: the first active one, else <see cref="Default"/>.</summary>
    public static SceneLighting Current(Engine engine)
    {
        var list = engine.Index.ListOf(TypeId<SceneLighting>.Value);
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActiveAndEnabled) return (SceneLighting)list[i];
        return Default;
    }
}
