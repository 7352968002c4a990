using System.Numerics;

namespace MutantSiege.Platform;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D picture, scaled from the reference resolution to the window.</summary>
    ScreenSpace,
    /// <summary>A flat panel placed in the world by its object's transform (health bars above mutants).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Its descendants with a <see cref="UiRect"/> are laid out against it and drawn in
/// hierarchy order, parents before children, earlier siblings first; canvases are drawn by ascending sort order.
/// </summary>
/// <remarks>
/// A screen-space canvas measures <see cref="ReferenceResolution"/> units at that window size. At other sizes it
/// scales so that the whole reference fits the window: the canvas is never narrower nor lower than the reference,
/// and the side the window has to spare gains canvas units. A layout made for the reference therefore holds at any
/// shape, as long as it keeps to its anchors. A UI scale below 1 (<see cref="UiSystem.Scale"/>) shrinks it further.
/// </remarks>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.ScreenSpace;
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>World-space canvases: the size in canvas units, centred on the object's position.</summary>
    public Vector2 WorldSize = new(100f, 20f);

    /// <summary>World-space canvases: metres per canvas unit.</summary>
    public float WorldUnitsPerUnit = 0.01f;

    /// <summary>World-space canvases: turn to face the camera every frame, instead of following the object's rotation.</summary>
    public bool FaceCamera = true;

    internal int Order;

    private UiSystem? _system;

    protected internal override void OnEnabled()
    {
        _system = UiSystem.Of(Engine);
        _system.AddCanvas(this);
    }

    protected internal override void OnDisabled()
    {
        _system?.RemoveCanvas(this);
    }

    /// <summary>Screen pixels per canvas unit (screen space); 1 for a world-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return 1f;
            var screen = Engine.Screen;
            return FitScale(screen.Width, screen.Height, ReferenceResolution) * (_system?.CanvasScale ?? 1f);
        }
    }

    /// <summary>The largest factor at which <paramref name="reference"/> fits a window of this size.</summary>
    public static float FitScale(int width, int height, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f || width <= 0 || height <= 0) return 1f;
        return MathF.Min(width / reference.X, height / reference.Y);
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return WorldSize;
            float s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    /// <summary>Where the canvas's own origin lies within it: the lower-left corner on screen, the centre in the world.</summary>
    public Vector2 RootPivot => Mode == CanvasMode.WorldSpace ? new Vector2(0.5f, 0.5f) : Vector2.Zero;

    /// <summary>The canvas rectangle in its own space.</summary>
    public RectF RootRect
    {
        get
        {
            Vector2 size = CanvasSize;
            Vector2 pivot = RootPivot;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// From the canvas's own space to the drawing target: screen pixels (y down) for a screen-space canvas, the
    /// canvas's own units (y up) for a world-space one, which <see cref="WorldMatrix"/> then places in the world.
    /// </summary>
    public Matrix3x2 RootMatrix(out Vector2 size)
    {
        size = CanvasSize;
        if (Mode == CanvasMode.WorldSpace) return Matrix3x2.Identity;
        float s = ScaleFactor;
        return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0f, Engine.Screen.Height);
    }

    /// <summary>
    /// World-space canvases: from canvas units (x right, y up, z towards the viewer) to world coordinates, for the
    /// renderer. Facing the camera, the canvas keeps its x axis level and turns its front to the camera position.
    /// </summary>
    public Matrix4x4 WorldMatrix(Vector3 cameraPosition, Vector3 cameraUp)
    {
        Vector3 origin = Transform.Position;
        Vector3 scale = Transform.LossyScale * WorldUnitsPerUnit;
        Matrix4x4 rotation;
        if (FaceCamera)
        {
            Vector3 toCamera = cameraPosition - origin;
            if (toCamera.LengthSquared() < 1e-10f) toCamera = Vector3.UnitZ;
            Vector3 forward = Vector3.Normalize(toCamera);
            Vector3 right = Vector3.Cross(cameraUp, forward);
            if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
            right = Vector3.Normalize(right);
            Vector3 up = Vector3.Cross(forward, right);
            rotation = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                up.X, up.Y, up.Z, 0f,
                forward.X, forward.Y, forward.Z, 0f,
                0f, 0f, 0f, 1f);
        }
        else
        {
            rotation = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
        }
        return Matrix4x4.CreateScale(scale) * rotation * Matrix4x4.CreateTranslation(origin);
    }
}
