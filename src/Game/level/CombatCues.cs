using System.Numerics;
using MutantSiege.Platform;

/// <summary>Where a blow came from, as the screen shows it: the edge of the view turned towards it.</summary>
public enum BlowEdge
{
    Front,
    Right,
    Behind,
    Left,
}

/// <summary>
/// What the play shows of a fight beyond the numbers: a red mark on the edge of the screen towards the mutant that
/// struck, fading in about a second; edges that darken and pulse while the player is below 30 hit points, harder as
/// they fall; and the hit marker round the crosshair on every hit that hurts a mutant, bigger and brighter on the kill.
/// Sounds hang on its events (<see cref="BlowTaken"/>, <see cref="MutantHit"/>, <see cref="HeartBeat"/>).
/// </summary>
/// <remarks>Built with its own canvas under the HUD's, so the health bar and the counters stay clear over the edges.</remarks>
public class CombatCues : Singlton<CombatCues>
{
    public FpsPlayer? player;

    /// <summary>Below this many hit points the edges darken.</summary>
    public float lowHealthBelow = 30f;

    /// <summary>Seconds a blow's mark takes to fade out.</summary>
    public float blowMarkTime = 1f;

    public float hitMarkerTime = 0.22f;
    public float killMarkerTime = 0.45f;

    public Color blowColor = new(0.85f, 0.05f, 0.03f);
    public Color hitColor = new(1f, 1f, 1f);
    public Color killColor = new(1f, 0.18f, 0.1f);

    /// <summary>A blow landed on the living player; the argument is the world point it came from.</summary>
    public event Action<Vector3>? BlowTaken;

    /// <summary>A hit hurt a mutant; the argument is true when it killed.</summary>
    public event Action<bool>? MutantHit;

    /// <summary>Each pulse of the low-health edges starts; the argument is how low, 0 (just under the line) to 1 (nearly dead).</summary>
    public event Action<float>? HeartBeat;

    private readonly Image?[] marks = new Image?[4];
    private readonly float[] markStrength = new float[4];
    private readonly Image?[] markerStrokes = new Image?[4];
    private Image? darkEdges;
    private float hitUntil = float.NegativeInfinity;
    private float killUntil = float.NegativeInfinity;
    private float pulsePhase;
    private bool markerStrong;
    private float shownMarker = -1f;

    /// <summary>Opacity of a blow mark now, 0 to 1.</summary>
    public float MarkAlpha(BlowEdge edge) => markStrength[(int)edge];

    /// <summary>Opacity of the dark low-health edges now, 0 while at or above the line.</summary>
    public float LowHealthAlpha => darkEdges?.Color.A ?? 0f;

    /// <summary>How far below the line the player is: 0 at or above it (or dead), up to 1 near 0 hit points.</summary>
    public float LowHealth
    {
        get
        {
            var p = player;
            if (p == null || p.IsDead || !(p.hitPoints < lowHealthBelow)) return 0f;
            return Math.Clamp((lowHealthBelow - p.hitPoints) / lowHealthBelow, 0f, 1f);
        }
    }

    /// <summary>The hit marker's opacity now, 0 to 1.</summary>
    public float HitMarkerAlpha => MathF.Max(Fade(hitUntil, hitMarkerTime), Fade(killUntil, killMarkerTime));

    /// <summary>True while the marker shows a kill.</summary>
    public bool KillMarkerShown => Fade(killUntil, killMarkerTime) > 0f;

    private float Fade(float until, float length) => length > 0f ? Math.Clamp((until - GameTime.Now) / length, 0f, 1f) : 0f;

    protected override void OnStart()
    {
        player ??= Engine.FindFirst<FpsPlayer>();
        Build();
    }

    private void Build()
    {
        var canvas = Ui.Canvas("combat cues", sortOrder: 5);
        var root = canvas.Transform;
        darkEdges = Ui.Stretched("low health", root).Owner.AddComponent<Image>();
        darkEdges.Sprite = Sprites.Vignette;
        darkEdges.Color = new Color(0.1f, 0f, 0f, 0f);
        darkEdges.RaycastTarget = false;

        marks[(int)BlowEdge.Left] = Mark("blow left", root, new Vector2(0f, 0.5f), new Vector2(170f, 460f), Sprites.EdgeLeft);
        marks[(int)BlowEdge.Right] = Mark("blow right", root, new Vector2(1f, 0.5f), new Vector2(170f, 460f), Sprites.EdgeRight);
        marks[(int)BlowEdge.Front] = Mark("blow front", root, new Vector2(0.5f, 1f), new Vector2(620f, 130f), Sprites.EdgeTop);
        marks[(int)BlowEdge.Behind] = Mark("blow behind", root, new Vector2(0.5f, 0f), new Vector2(620f, 130f), Sprites.EdgeBottom);

        for (int i = 0; i < 4; i++)
        {
            var stroke = Ui.Image("hit marker " + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3f, 11f), null, hitColor.WithAlpha(0f));
            stroke.Rect.Pivot = new Vector2(0.5f, 0.5f);
            stroke.RaycastTarget = false;
            markerStrokes[i] = stroke;
        }
        ShapeMarker(strong: false);
    }

    private Image Mark(string name, Transform root, Vector2 anchor, Vector2 size, Sprite sprite)
    {
        var image = Ui.Image(name, root, anchor, Vector2.Zero, size, sprite, blowColor.WithAlpha(0f));
        image.RaycastTarget = false;
        return image;
    }

    // Four strokes on the diagonals pointing at the centre; a kill's are longer and stand further out.
    private void ShapeMarker(bool strong)
    {
        markerStrong = strong;
        float distance = strong ? 17f : 12f;
        var size = strong ? new Vector2(4f, 17f) : new Vector2(3f, 11f);
        for (int i = 0; i < 4; i++)
        {
            var stroke = markerStrokes[i];
            if (stroke == null) continue;
            float angle = 45f + 90f * i;
            float rad = angle * MathF.PI / 180f;
            stroke.Rect.AnchoredPosition = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * distance;
            stroke.Rect.Rotation = angle + 90f;
            stroke.Rect.SizeDelta = size;
        }
        shownMarker = -1f;
    }

    // ---------------------------------------------------------------- what the fight reports

    /// <summary>A mutant standing at <paramref name="from"/> strikes the player: the edge towards it lights.</summary>
    public void Blow(Vector3 from)
    {
        var p = player;
        if (p == null || p.IsDead) return;
        var view = PlayerView.EyeOf(p.Owner);
        Vector3 to = from - view.Position;
        Vector3 forward = view.Forward;
        // Across the ground: the edges say which way to turn, not how high.
        var flatTo = new Vector2(to.X, to.Z);
        var flatForward = new Vector2(forward.X, forward.Z);
        if (flatTo.LengthSquared() > 1e-8f && flatForward.LengthSquared() > 1e-8f)
        {
            flatTo = Vector2.Normalize(flatTo);
            flatForward = Vector2.Normalize(flatForward);
            float ahead = Vector2.Dot(flatTo, flatForward);
            // +X lies to the left of a view along +Z: left is the forward turned a quarter anticlockwise from above.
            float left = flatTo.X * flatForward.Y - flatTo.Y * flatForward.X;
            Light(BlowEdge.Front, ahead);
            Light(BlowEdge.Behind, -ahead);
            Light(BlowEdge.Left, left);
            Light(BlowEdge.Right, -left);
        }
        Raise(BlowTaken, from);
    }

    // Only the edges the blow leans towards, the nearest brightest; a mark already up keeps what it has.
    private void Light(BlowEdge edge, float share)
    {
        if (share < 0.35f) return;
        float strength = Math.Clamp(0.45f + share, 0f, 1f);
        ref float s = ref markStrength[(int)edge];
        s = MathF.Max(s, strength);
    }

    /// <summary>A hit hurt a mutant; <paramref name="killed"/> when it was the killing one.</summary>
    public void Hit(bool killed)
    {
        float now = GameTime.Now;
        hitUntil = now + hitMarkerTime;
        if (killed) killUntil = now + killMarkerTime;
        Raise(MutantHit, killed);
    }

    private void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        try
        {
            handlers(value);
        }
        catch (Exception e)
        {
            Log.Error("combat cue listener failed: " + e.Message);
        }
    }

    // ---------------------------------------------------------------- every frame

    protected override void OnLateUpdate()
    {
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < 4; i++)
        {
            ref float s = ref markStrength[i];
            if (s > 0f) s = MathF.Max(0f, s - dt / MathF.Max(0.01f, blowMarkTime));
            var mark = marks[i];
            if (mark != null && mark.Color.A != s * 0.85f) mark.Color = mark.Color.WithAlpha(s * 0.85f);
        }

        float low = LowHealth;
        float dark = 0f;
        if (low > 0f)
        {
            // The pulse quickens and deepens as the hit points fall: a beat a second just under the line, two near death.
            float rate = 1f + low;
            float before = pulsePhase;
            pulsePhase += dt * rate;
            if (pulsePhase >= 1f || before == 0f)
            {
                pulsePhase -= MathF.Floor(pulsePhase);
                Raise(HeartBeat, low);
            }
            float beat = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * pulsePhase);
            dark = (0.6f + 0.4f * low) * (0.6f + 0.4f * beat);
        }
        else
        {
            pulsePhase = 0f;
        }
        if (darkEdges != null && darkEdges.Color.A != dark) darkEdges.Color = darkEdges.Color.WithAlpha(dark);

        bool strong = KillMarkerShown;
        if (strong != markerStrong) ShapeMarker(strong);
        float marker = HitMarkerAlpha;
        if (marker != shownMarker)
        {
            shownMarker = marker;
            var c = (strong ? killColor : hitColor).WithAlpha(marker);
            for (int i = 0; i < 4; i++)
                if (markerStrokes[i] != null) markerStrokes[i]!.Color = c;
        }
    }

    /// <summary>The cues' pictures, painted once per process.</summary>
    private static class Sprites
    {
        private static Sprite? vignette, left, right, top, bottom;

        /// <summary>Clear in the middle, thickening towards the edges and the corners; the image's colour tints it.</summary>
        public static Sprite Vignette => vignette ??= Paint("low health edges", 96, 96, (u, v) =>
        {
            float dx = u * 2f - 1f, dy = v * 2f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
            return Smooth(Math.Clamp((d - 0.22f) / 0.55f, 0f, 1f));
        });

        public static Sprite EdgeLeft => left ??= Paint("blow mark left", 48, 128, (u, v) => Band(1f - u, v));

        public static Sprite EdgeRight => right ??= Paint("blow mark right", 48, 128, (u, v) => Band(u, v));

        public static Sprite EdgeTop => top ??= Paint("blow mark top", 128, 48, (u, v) => Band(1f - v, u));

        public static Sprite EdgeBottom => bottom ??= Paint("blow mark bottom", 128, 48, (u, v) => Band(v, u));

        // Strongest at the screen's edge (depth 1), gone inward; round at both ends along the edge.
        private static float Band(float depth, float along) => depth * depth * MathF.Sin(MathF.PI * along);

        private static float Smooth(float t) => t * t * (3f - 2f * t);

        private static Sprite Paint(string name, int w, int h, Func<float, float, float> alpha)
        {
            var sprite = new Sprite(name, w, h);
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                sprite.SetPixel(x, y, new Color(1f, 1f, 1f, alpha((x + 0.5f) / w, (y + 0.5f) / h)));
            return sprite;
        }
    }
}
