using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The eye the scene is drawn from: its object's position and forward axis, a vertical field of view and the near
/// and far planes. The first active camera of the highest <see cref="depth"/> draws the frame; the first-person
/// controller moves it.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.05f;
    public float farClip = 400f;

    /// <summary>The colour of everything behind the scene (the sky).</summary>
    public Color clearColor = new(0.46f, 0.62f, 0.78f);

    /// <summary>Among several active cameras, the one with the highest depth draws.</summary>
    public int depth;

    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int cullingMask = -1;

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            return Matrix4x4.CreateLookAt(p, p + Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, nearClip, farClip);

    /// <summary>
    /// Where a world point appears on a screen of the given size, in pixels from the top left, and its distance in
    /// front of the camera; null when it is behind the camera.
    /// </summary>
    public Vector3? WorldToScreen(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix((float)width / height));
        if (clip.W <= 1e-5f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height, clip.W);
    }

    /// <summary>The active camera that draws the frame, or null when the scene has none.</summary>
    public static Camera? Main(Engine engine)
    {
        var list = engine.Index.ListOf(TypeId<Camera>.Value);
        if (list == null) return null;
        Camera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = (Camera)list[i];
            if (c.IsActiveAndEnabled && (best == null || c.depth > best.depth)) best = c;
        }
        return best;
    }
}
