using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// Keeps a world point (the store's plinth) at the middle of a UI element (the stage between the browse arrows),
/// at the same size against the UI, whatever the window's shape: the camera slides sideways and up or down, and
/// widens its view as the canvas grows taller than the layout was made for.
/// </summary>
public class StageFraming : Component
{
    /// <summary>The element on whose middle the point is shown.</summary>
    public UiRect? stage;

    public Vector3 displayPoint;

    /// <summary>Canvas units that the camera's own field of view spans from top to bottom.</summary>
    public float referenceHeight = 720f;

    /// <summary>Scenery set behind the point as the camera first sees it (a pale disc on the wall): kept behind it.</summary>
    public Transform[] behind = [];

    private Vector3[] behindAt = [];

    private Camera? cam;
    // The stage's canvas, looked up once rather than searched for every frame.
    private UiRect? canvasOf;
    private Canvas? canvas;
    private Vector3 basePosition;
    private float baseTanHalf;

    protected override void OnStart()
    {
        cam = Owner.GetComponent<Camera>();
        basePosition = Transform.Position;
        if (cam != null) baseTanHalf = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        behindAt = new Vector3[behind.Length];
        for (int i = 0; i < behind.Length; i++) behindAt[i] = behind[i].Position;
        Frame();
    }

    // Late, after whatever moved the stage this frame, and before the frame is drawn.
    protected override void OnLateUpdate() => Frame();

    private void Frame()
    {
        if (cam == null || stage == null || !stage.IsActiveAndEnabled) return;
        if (canvasOf != stage)
        {
            canvasOf = stage;
            canvas = stage.Owner.GetComponentInParent<Canvas>();
        }
        var screen = Engine.Screen;
        if (canvas == null || screen.Height <= 0) return;
        float canvasHeight = screen.Height / canvas.ScaleFactor;
        float tanHalf = baseTanHalf * MathF.Max(1f, canvasHeight / referenceHeight);
        float fov = 2f * MathF.Atan(tanHalf) * 180f / MathF.PI;
        if (cam.fieldOfView != fov) cam.fieldOfView = fov;

        // Where the stage's middle is, as an offset from the screen's middle in half-heights.
        Vector2 middle = stage.ScreenRect.Center;
        float half = screen.Height * 0.5f;
        float sx = (middle.X - screen.Width * 0.5f) / half, sy = (half - middle.Y) / half;

        Vector3 right = Transform.Right, up = Transform.Up, forward = Transform.Forward;
        Vector3 toPoint = displayPoint - basePosition;
        float depth = Vector3.Dot(toPoint, forward);
        float slide = Vector3.Dot(toPoint, right) - sx * depth * tanHalf;
        float lift = Vector3.Dot(toPoint, up) - sy * depth * tanHalf;
        Vector3 at = basePosition + right * slide + up * lift;
        if (Transform.Position == at) return;
        Transform.Position = at;
        // On the line from the camera through the point, as far beyond the point (in depth) as it was at first.
        Vector3 through = displayPoint - at;
        for (int i = 0; i < behind.Length; i++)
        {
            Vector3 first = behindAt[i] - displayPoint;
            float beyond = Vector3.Dot(first, forward) / MathF.Max(1e-4f, Vector3.Dot(displayPoint - basePosition, forward));
            behind[i].Position = displayPoint + through * beyond + (first - (displayPoint - basePosition) * beyond);
        }
    }
}
