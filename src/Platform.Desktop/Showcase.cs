/*
 * Builds a fixed demonstration scene and keeps it moving. Register hands Build to the engine's
 * scene list; Build then sets up light, camera and scenery, the mutant and the turning rifle, the
 * effects, and last the UI, yielding a rising fraction between these stages. Solid, Mutant and
 * Rifle make the objects, while Effects attaches the emitters and the components that drive them.
 * After that Spin, Replay and TracerGun carry the motion from the engine's update and task calls.
 * The public panel and button values describe the same layout that Build draws, so the two must
 * change together.
 */
using System.Numerics;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// The renderer's showcase (<c>--showcase</c>): every surface pattern, composed models, a row of instanced crates,
/// a turning gun and its icon, blood, sparks and tracers, and a UI panel of known colours that the window test
/// looks for in the screenshot.
/// </summary>
public static class Showcase
{
    public const int BuildIndex = 90;

    /// <summary>The panel at the top left of the screen, in reference pixels from the top left, and its colour.</summary>
    public static readonly Vector2 PanelOrigin = new(24f, 24f);
    /// <summary>
    /// With the origin at (24, 24) the panel covers 24 to 444 across and 24 to 120 down.
    /// </summary>
    public static readonly Vector2 PanelSize = new(420f, 96f);
    public static readonly Color PanelColor = new(1f, 0.55f, 0.1f);

    /// <summary>The play button at the bottom centre: its centre in reference pixels from the top left, and its colour.</summary>
    public static readonly Vector2 ButtonCentre = new(640f, 720f - 40f - 36f);
    public static readonly Color ButtonColor = new(0.2f, 0.75f, 0.3f);

    /// <summary>
    /// Used for both the fog and the camera's clear colour, so that distant ground fades into the
    /// background without a visible edge.
    /// </summary>
    public static readonly Color SkyColor = new(0.5f, 0.64f, 0.8f);

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects; they appear only when the
    /// sequence is enumerated.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, "showcase", Build);

    /// <summary>
    /// As an iterator it runs one stage per value requested, so a caller that stops early leaves
    /// the later stages unbuilt. The values 0.3, 0.6 and 1 must keep rising if stages are added.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        var light = new SceneObject("lighting").AddComponent<SceneLighting>();
        light.fogColor = SkyColor;
        var eye = new SceneObject("camera");
        eye.Transform.LocalPosition = new Vector3(0f, 2.4f, -7f);
        // LookAt works from the current position, so the position has to be set first.
        eye.Transform.LookAt(new Vector3(0f, 1.3f, 3f));
        eye.AddComponent<Camera>().clearColor = SkyColor;

        // World-space patterns keep their density however far the mesh is scaled, which a plane
        // stretched to 90 units needs. Zero shininess removes the highlight altogether, since the
        // lit shader multiplies by it.
        Solid("ground", Mesh.Plane, new Vector3(0, 0, 10), new Vector3(90, 1, 90), new Material(Color.White, SurfaceTexture.Grass, 0.35f) { worldSpaceTexture = true, shininess = 0f });
        // The slab is 0.1 thick and centred at 0.05, so its top lies at 0.1, the height at which
        // the mutant is placed.
        Solid("pad", Mesh.Box, new Vector3(0, 0.05f, 3f), new Vector3(12, 0.1f, 7), new Material(new Color(0.62f, 0.62f, 0.6f), SurfaceTexture.Concrete, 0.25f) { worldSpaceTexture = true });
        Solid("wall", Mesh.Box, new Vector3(0, 2f, 13f), new Vector3(26, 4, 0.6f), new Material(new Color(0.78f, 0.48f, 0.38f), SurfaceTexture.Bricks, 0.45f) { worldSpaceTexture = true });
        var wood = new Material(new Color(1f, 0.95f, 0.9f), SurfaceTexture.Wood);
        for (int i = 0; i < 13; i++)
        {
            // One mesh and one pattern: the whole row is a single instanced draw.
            var crate = Solid($"crate {i}", Mesh.Box, new Vector3(-9f + i * 1.5f, 0.6f, 9.5f), new Vector3(1.2f), wood);
            // The crates run from x = -9 to x = 9. Each is turned 0.4 radians further than the one
            // before, so their sides catch the light differently; only the instance matrix
            // changes.
            crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
        }
        var steel = new Material(new Color(0.75f, 0.2f, 0.15f), SurfaceTexture.Metal) { shininess = 0.6f };
        // Integer division picks the row and the remainder the column, giving a two by two block:
        // i = 3 lands at x = -4.6, z = 5.9.
        for (int i = 0; i < 4; i++) Solid($"barrel {i}", Mesh.Cylinder, new Vector3(-5.5f + (i % 2) * 0.9f, 0.55f, 5f + i / 2 * 0.9f), new Vector3(0.8f, 1.1f, 0.8f), steel);
        Solid("checker", Mesh.Sphere, new Vector3(5.2f, 0.8f, 6f), new Vector3(1.4f), new Material(new Color(0.3f, 0.5f, 0.9f), SurfaceTexture.Checker, 2f) { shininess = 0.8f });
        Solid("stripes", Mesh.Capsule, new Vector3(6.6f, 1f, 7.5f), new Vector3(0.8f, 0.5f, 0.8f), new Material(new Color(0.9f, 0.85f, 0.3f), SurfaceTexture.Stripes, 1f));
        Solid("noise cone", Mesh.Cone, new Vector3(4.2f, 0.6f, 8.5f), new Vector3(1f, 1.2f, 1f), new Material(new Color(0.6f, 0.6f, 0.65f), SurfaceTexture.Noise));
        yield return 0.3f;

        var mutant = Mutant("mutant", new Vector3(-1.6f, 0.1f, 4f));
        // The mutant is modelled facing +Z while the camera stands at negative z, so a turn of 153
        // degrees brings its face round to the viewer, slightly off straight.
        mutant.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.85f);
        // One model serves both the template, which the icon is made from further down, and the
        // rifle on the turntable.
        var rifle = Rifle();
        var template = SceneObject.CreateTemplate("rifle model");
        MeshRenderer.Add(template, rifle);
        var turntable = new SceneObject("turntable");
        turntable.Transform.LocalPosition = new Vector3(2.2f, 1.5f, 2f);
        turntable.AddComponent<Spin>();
        // The rifle hangs under the turntable, so Spin can overwrite the parent's rotation without
        // touching the rifle's own transform.
        MeshRenderer.Add(new SceneObject("rifle", turntable.Transform), rifle);
        Solid("pedestal", Mesh.Cylinder, new Vector3(2.2f, 0.55f, 2f), new Vector3(0.8f, 0.9f, 0.8f), new Material(new Color(0.25f, 0.27f, 0.3f), SurfaceTexture.Metal) { shininess = 0.5f });
        yield return 0.6f;

        Effects(new Vector3(-1.6f, 1.6f, 3.6f), new Vector3(2.2f, 1.6f, 2f));

        var canvas = Ui.Canvas("showcase canvas");
        // PanelOrigin counts downwards from the top, whereas the UI's y axis points up from the
        // anchor, hence the minus sign.
        var panel = Ui.Image("title panel", canvas.Transform, new Vector2(0f, 1f), new Vector2(PanelOrigin.X, -PanelOrigin.Y), PanelSize, SpriteLibrary.RoundedPanel, PanelColor);
        Ui.Caption(panel.Transform, "Mutant Siege", 40f, Color.White);
        Ui.Image("rifle icon", canvas.Transform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(256f, 96f),
            SpriteLibrary.ModelIcon("rifle icon", template, SpriteLibrary.RoundedPanel), Color.White);
        // The bottom edge sits 40 above the screen's and half the height is 36, so the centre is
        // 76 up, or 644 down a 720 high screen, which is ButtonCentre.
        var play = Ui.Button("play", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 72f), SpriteLibrary.RoundedPanel, ButtonColor);
        Ui.Caption(play.Transform, "PLAY", 34f, Color.White);
        yield return 1f;
    }

    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        MeshRenderer.Add(obj, mesh, material);
        return obj;
    }

    /// <summary>A mutant of composed parts: a body with head, eyes and spines, two arms and two legs.</summary>
    public static SceneObject Mutant(string name, Vector3 at)
    {
        var skin = new Material(new Color(0.5f, 0.6f, 0.34f), SurfaceTexture.Skin, 2f);
        var dark = new Material(new Color(0.36f, 0.42f, 0.26f), SurfaceTexture.Skin, 2f);
        var bone = new Material(new Color(0.88f, 0.84f, 0.72f)) { shininess = 0.3f };
        // The shader adds emissive after light and shadow, so the eyes glow even on the side
        // turned from the sun.
        var eyes = new Material(new Color(1f, 0.35f, 0.1f)) { emissive = new Color(1.3f, 0.4f, 0.05f) };
        var rags = new Material(new Color(0.32f, 0.27f, 0.24f), SurfaceTexture.Stripes, 3f);
        var torso = Model.Build("mutant torso")
            .Part(Mesh.Capsule, skin, new Vector3(0, 1.25f, 0), new Vector3(0.7f, 0.45f, 0.5f))
            .Part(Mesh.Sphere, skin, new Vector3(0, 1.95f, 0.08f), new Vector3(0.42f, 0.44f, 0.44f))
            .Part(Mesh.Box, dark, new Vector3(0, 1.8f, 0.2f), new Vector3(0.3f, 0.1f, 0.2f))
            .Part(Mesh.Sphere, eyes, new Vector3(0.09f, 2.0f, 0.26f), new Vector3(0.07f))
            .Part(Mesh.Sphere, eyes, new Vector3(-0.09f, 2.0f, 0.26f), new Vector3(0.07f))
            .Part(Mesh.Cone, bone, new Vector3(0, 1.65f, -0.27f), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(-70, 0, 0))
            .Part(Mesh.Cone, bone, new Vector3(0, 1.35f, -0.27f), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(-70, 0, 0))
            .Part(Mesh.Box, rags, new Vector3(0, 0.85f, 0), new Vector3(0.62f, 0.25f, 0.42f))
            .Done();
        // Arms and legs hang down from their own origin, which is the joint, so rotating the limb
        // object swings it from the shoulder or hip. The leg's sole is at -0.85 and its joint at
        // 0.85, which puts an unswung foot at the root's height.
        var arm = Model.Build("mutant arm")
            .Part(Mesh.Capsule, skin, new Vector3(0, -0.35f, 0), new Vector3(0.17f, 0.3f, 0.17f))
            .Part(Mesh.Sphere, dark, new Vector3(0, -0.78f, 0.03f), new Vector3(0.2f))
            .Part(Mesh.Cone, bone, new Vector3(0, -0.92f, 0.08f), new Vector3(0.05f, 0.12f, 0.05f), new Vector3(180, 0, 0))
            .Done();
        var leg = Model.Build("mutant leg")
            .Part(Mesh.Capsule, dark, new Vector3(0, -0.38f, 0), new Vector3(0.22f, 0.33f, 0.22f))
            .Part(Mesh.Box, dark, new Vector3(0, -0.8f, 0.06f), new Vector3(0.22f, 0.1f, 0.32f))
            .Done();
        var root = new SceneObject(name);
        root.Transform.LocalPosition = at;
        MeshRenderer.Add(new SceneObject("body", root.Transform), torso);
        (Model Model, Vector3 Joint, float Angle)[] limbs =
        [
            (arm, new Vector3(0.45f, 1.6f, 0), -0.9f), (arm, new Vector3(-0.45f, 1.6f, 0), -0.4f),
            (leg, new Vector3(0.18f, 0.85f, 0), 0.25f), (leg, new Vector3(-0.18f, 0.85f, 0), -0.25f),
        ];
        // A negative angle about X swings a hanging limb forward, towards +Z. Both arms therefore
        // reach ahead, one further than the other, while the legs take opposite angles to form a
        // stride.
        foreach (var (model, joint, angle) in limbs)
        {
            var limb = new SceneObject(model.Name, root.Transform);
            limb.Transform.LocalPosition = joint;
            limb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            MeshRenderer.Add(limb, model);
        }
        // The health bar over its head: a world-space panel drawn into the scene's depth.
        var bar = Ui.WorldCanvas("health bar", root.Transform, new Vector2(120f, 16f));
        bar.Transform.LocalPosition = new Vector3(0f, 2.45f, 0f);
        var frame = Ui.Image("frame", bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 16f), SpriteLibrary.RoundedPanel, new Color(0.08f, 0.08f, 0.08f, 0.85f));
        // Being 112 by 10 inside 120 by 16, the fill leaves a dark border of 4 at the sides and 3
        // above and below.
        var fill = Ui.Image("fill", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 10f), SpriteLibrary.RoundedPanel, new Color(0.85f, 0.12f, 0.1f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.7f;
        return root;
    }

    /// <summary>An assault rifle of boxes and cylinders, its barrel along +Z.</summary>
    public static Model Rifle()
    {
        var gunmetal = new Material(new Color(0.22f, 0.23f, 0.25f), SurfaceTexture.Metal) { shininess = 0.7f };
        var stock = new Material(new Color(0.95f, 0.9f, 0.85f), SurfaceTexture.Wood);
        var sight = new Material(new Color(1f, 0.2f, 0.1f)) { emissive = new Color(1f, 0.15f, 0.05f) };
        // Cylinders stand along Y, so the 90 degree turn about X lays them along the barrel. The
        // barrel is 0.5 long and centred at z = 0.5, so it starts at 0.25, exactly where the body
        // ends.
        return Model.Build("rifle")
            .Box(new Vector3(0, 0, 0), new Vector3(0.09f, 0.14f, 0.5f), gunmetal)
            .Cylinder(new Vector3(0, 0.02f, 0.5f), 0.035f, 0.5f, gunmetal, new Vector3(90, 0, 0))
            .Cylinder(new Vector3(0, 0.02f, 0.4f), 0.06f, 0.22f, gunmetal, new Vector3(90, 0, 0))
            .Box(new Vector3(0, -0.15f, 0.08f), new Vector3(0.06f, 0.2f, 0.09f), gunmetal)
            .Part(Mesh.Box, stock, new Vector3(0, -0.14f, -0.1f), new Vector3(0.06f, 0.18f, 0.08f), new Vector3(-15, 0, 0))
            .Part(Mesh.Box, stock, new Vector3(0, -0.04f, -0.4f), new Vector3(0.07f, 0.15f, 0.32f), new Vector3(8, 0, 0))
            .Box(new Vector3(0, 0.11f, 0.05f), new Vector3(0.05f, 0.06f, 0.2f), gunmetal)
            .Sphere(new Vector3(0, 0.11f, 0.16f), 0.03f, sight)
            .Done();
    }

    // Larger and longer-lived than the play scene's blood, so the splash stays in view between replays.
    private static readonly ParticlePreset ShowcaseBlood = new()
    {
        Burst = 40,
        Speed = 3f,
        Spread = 45f,
        StartSize = 0.14f,
        EndSize = 0.06f,
        Lifetime = 1.3f,
        Jitter = 0.15f,
        StartColor = new Color(0.65f, 0.02f, 0.02f, 1f),
        EndColor = new Color(0.35f, 0f, 0f, 0f),
    };

    // A steady fountain: it shows the emitter's stream, where the play effects are all bursts.
    private static readonly ParticlePreset ShowcaseSparks = new()
    {
        Looping = true,
        Burst = 0,
        Rate = 60f,
        Speed = 4f,
        Spread = 60f,
        Stretch = 0.03f,
        StartSize = 0.04f,
        EndSize = 0.01f,
        Lifetime = 0.5f,
        StartColor = new Color(1f, 0.85f, 0.4f),
        EndColor = new Color(1f, 0.35f, 0.05f, 0f),
        Blend = ParticleBlend.Additive,
    };

    /// <summary>
    /// The blood is a single burst and needs Replay to be seen again, whereas the sparks loop by
    /// themselves. TracerGun only borrows the sparks' object to receive updates; its tracers start
    /// from a fixed point of their own.
    /// </summary>
    private static void Effects(Vector3 blood, Vector3 sparks)
    {
        var b = new SceneObject("blood");
        b.Transform.LocalPosition = blood;
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        ShowcaseBlood.ApplyTo(b.AddComponent<ParticleEmitter>());
        b.AddComponent<Replay>();

        var s = new SceneObject("sparks");
        s.Transform.LocalPosition = sparks + new Vector3(0f, 0.6f, 0f);
        ShowcaseSparks.ApplyTo(s.AddComponent<ParticleEmitter>());
        s.AddComponent<TracerGun>();
    }

    /// <summary>Turns its object slowly, as the store's gun turns.</summary>
    public sealed class Spin : Component
    {
        public float degreesPerSecond = 40f;

        /// <summary>
        /// The angle comes from the clock instead of being added up per frame, so the speed does
        /// not depend on the frame rate: 40 degrees a second makes a full turn in 9 seconds. Any
        /// other rotation set on this object is overwritten.
        /// </summary>
        protected internal override void OnUpdate() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameTime.Now * degreesPerSecond * MathF.PI / 180f);
    }

    /// <summary>Replays its object's effects once a second, switching it off and on as a hit does.</summary>
    public sealed class Replay : Component
    {
        protected internal override void OnStart() => StartTask(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                // Both calls run in one step of the task, with no wait between them, so the object
                // is not left switched off for a frame. The loop belongs to the object it switches
                // off and relies on its task outliving that.
                Owner.SetActive(false);
                Owner.SetActive(true);
            }
        }
    }

    /// <summary>Fires a tracer across the scene every few tenths of a second.</summary>
    public sealed class TracerGun : Component
    {
        private float _next;

        protected internal override void OnUpdate()
        {
            if (GameTime.Now < _next) return;
            // The next shot is timed from now, not from the missed due time, so a slow frame
            // delays the rhythm and does not cause a burst of late shots. Due at 1.25 but reached
            // at 1.27, the following one comes at 1.52.
            _next = GameTime.Now + 0.25f;
            var from = new Vector3(-4f, 1.4f, 0f);
            // The wall's front face is at z = 12.7 and it stands 4 high, so each tracer ends just
            // before it and within its height.
            var to = new Vector3(Rng.Range(-1f, 4f), Rng.Range(0.5f, 2.5f), 12.5f);
            ParticleWorld.Of(Engine).Tracers.Add(from, to, new Color(1f, 0.85f, 0.45f), 0.03f, 0.12f);
        }
    }
}
