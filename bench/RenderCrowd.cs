/*
 * Defines the crowd that both sides of the benchmark draw, so that their workloads match. The
 * static materials, models and limb table are shared, and Placement and SwingAngle turn a mutant's
 * index and a time into its pose. RenderBare calls those two directly in its loop, while Build
 * creates scene objects whose Mover calls them on every update. Mover finds its limbs by child
 * position, so Build must create the body first and then the limbs in table order.
 */
using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>The benchmark's scene: an arena floor, a hundred mutant-sized models of five moving parts each, and their placements.</summary>
internal static class RenderCrowd
{
    /// <summary>
    /// Placement puts ten in a row, so 100 makes ten rows.
    /// </summary>
    public const int Count = 100;

    /// <summary>One moving part of a mutant: a model hung from the body at a joint.</summary>
    public readonly record struct Limb(Model Model, Vector3 Joint, float Swing, float Phase);

    /// <summary>
    /// Static fields initialise from top to bottom: the materials must stay above the models that
    /// use them, and the models above Limbs, or null would be captured.
    /// </summary>
    public static readonly Material Skin = new(new Color(0.45f, 0.55f, 0.32f), SurfaceTexture.Skin, 2f);
    public static readonly Material DarkSkin = new(new Color(0.33f, 0.4f, 0.24f), SurfaceTexture.Skin, 2f);
    public static readonly Material Bone = new(new Color(0.86f, 0.82f, 0.7f)) { shininess = 0.3f };
    public static readonly Material Eye = new(new Color(1f, 0.3f, 0.1f)) { emissive = new Color(1.2f, 0.35f, 0.05f) };
    public static readonly Material Cloth = new(new Color(0.3f, 0.25f, 0.22f), SurfaceTexture.Stripes, 3f);

    /// <summary>
    /// Eight parts here, three in each arm and two in each leg make 18 per mutant.
    /// </summary>
    public static readonly Model Torso = Model.Build("mutant torso")
        .Part(Mesh.Capsule, Skin, new Vector3(0, 1.25f, 0), new Vector3(0.7f, 0.45f, 0.5f))
        .Part(Mesh.Sphere, Skin, new Vector3(0, 1.95f, 0.08f), new Vector3(0.42f, 0.44f, 0.44f))
        .Part(Mesh.Box, DarkSkin, new Vector3(0, 1.8f, 0.2f), new Vector3(0.3f, 0.1f, 0.2f))
        .Part(Mesh.Sphere, Eye, new Vector3(0.09f, 2.0f, 0.26f), new Vector3(0.07f))
        .Part(Mesh.Sphere, Eye, new Vector3(-0.09f, 2.0f, 0.26f), new Vector3(0.07f))
        .Part(Mesh.Cone, Bone, new Vector3(0, 1.65f, -0.27f), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(-70, 0, 0))
        .Part(Mesh.Cone, Bone, new Vector3(0, 1.35f, -0.27f), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(-70, 0, 0))
        .Part(Mesh.Box, Cloth, new Vector3(0, 0.85f, 0), new Vector3(0.62f, 0.25f, 0.42f))
        .Done();

    /// <summary>
    /// The origin is the shoulder and the parts hang below it, so a plain rotation about X swings
    /// the arm from its joint.
    /// </summary>
    public static readonly Model Arm = Model.Build("mutant arm")
        .Part(Mesh.Capsule, Skin, new Vector3(0, -0.35f, 0), new Vector3(0.17f, 0.3f, 0.17f))
        .Part(Mesh.Sphere, DarkSkin, new Vector3(0, -0.78f, 0.03f), new Vector3(0.2f))
        .Part(Mesh.Cone, Bone, new Vector3(0, -0.92f, 0.08f), new Vector3(0.05f, 0.12f, 0.05f), new Vector3(180, 0, 0))
        .Done();

    /// <summary>
    /// The origin is the hip. With the joint at height 0.85, the foot's centre at -0.8 rests 0.05
    /// above the floor.
    /// </summary>
    public static readonly Model Leg = Model.Build("mutant leg")
        .Part(Mesh.Capsule, DarkSkin, new Vector3(0, -0.38f, 0), new Vector3(0.22f, 0.33f, 0.22f))
        .Part(Mesh.Box, DarkSkin, new Vector3(0, -0.8f, 0.06f), new Vector3(0.22f, 0.1f, 0.32f))
        .Done();

    /// <summary>
    /// Phases of 0 and π put each arm in step with the leg on the opposite side, as in walking. The
    /// order matters to Mover, which pairs entry k with child k + 1.
    /// </summary>
    public static readonly Limb[] Limbs =
    [
        new(Arm, new Vector3(0.45f, 1.6f, 0), 0.6f, 0f),
        new(Arm, new Vector3(-0.45f, 1.6f, 0), 0.6f, MathF.PI),
        new(Leg, new Vector3(0.18f, 0.85f, 0), 0.5f, MathF.PI),
        new(Leg, new Vector3(-0.18f, 0.85f, 0), 0.5f, 0f),
    ];

    /// <summary>Where mutant <paramref name="i"/> stands and which way it faces at time <paramref name="t"/>: a slowly turning crowd.</summary>
    public static (Vector3 Position, float Yaw) Placement(int i, float t)
    {
        // Mutant 37 is in row 3, column 7, so it stands at x = (7 - 4.5) × 3 = 7.5 and z = 3 × 3 +
        // 6 = 15. Subtracting 4.5 centres the ten columns on x = 0.
        int row = i / 10, col = i % 10;
        var p = new Vector3((col - 4.5f) * 3f, 0f, row * 3f + 6f);
        return (p, t * 0.7f + i * 0.37f);
    }

    /// <summary>
    /// The angle is in radians and stays within plus or minus Swing. A full cycle takes 2π / 6,
    /// about 1.05 seconds, and the 0.9 per index keeps neighbours out of step.
    /// </summary>
    public static float SwingAngle(in Limb limb, int i, float t) => MathF.Sin(t * 6f + i * 0.9f + limb.Phase) * limb.Swing;

    /// <summary>
    /// World-space coordinates keep the grass from stretching with the 120-unit floor; at 0.25 the
    /// bare shader repeats it every 4 units.
    /// </summary>
    public static readonly Material Ground = new(Color.White, SurfaceTexture.Grass, 0.25f) { worldSpaceTexture = true, shininess = 0f };

    /// <summary>Moves the engine's mutants for time t.</summary>
    public sealed class Mover : Component
    {
        /// <summary>
        /// Build sets this right after adding the component; left at 0, the object would stand on
        /// mutant 0's spot.
        /// </summary>
        public int index;
        /// <summary>
        /// Empty until OnStart, so an earlier update would move the body and skip the limbs.
        /// </summary>
        private Transform[] _limbs = Array.Empty<Transform>();

        protected internal override void OnStart()
        {
            // Child 0 is the body, which does not swing. The children must already exist here, as
            // a count of zero would ask for an array of length -1 and throw.
            _limbs = new Transform[Transform.ChildCount - 1];
            for (int k = 0; k < _limbs.Length; k++) _limbs[k] = Transform.GetChild(k + 1);
        }

        protected internal override void OnUpdate()
        {
            float t = GameTime.Now;
            var (pos, yaw) = Placement(index, t);
            Transform.LocalPosition = pos;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            // Only the rotation is written, so the joint offset that Build stored as the local
            // position stays.
            for (int k = 0; k < _limbs.Length; k++)
                _limbs[k].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SwingAngle(Limbs[k], index, t));
        }
    }

    /// <summary>
    /// Yields loading progress from 0 to 1 as an iterator, so nothing is created until the caller
    /// steps through it.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var lighting = new SceneObject("lighting").AddComponent<SceneLighting>();
        lighting.fogStart = 30f;
        lighting.fogEnd = 90f;
        var eye = new SceneObject("camera");
        eye.Transform.LocalPosition = new Vector3(0f, 9f, -12f);
        eye.Transform.LookAt(new Vector3(0f, 1f, 18f));
        var cam = eye.AddComponent<Camera>();
        cam.clearColor = lighting.fogColor;
        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        MeshRenderer.Add(ground, Mesh.Plane, Ground);
        for (int i = 0; i < Count; i++)
        {
            var root = new SceneObject($"mutant {i}");
            root.AddComponent<Mover>().index = i;
            var body = new SceneObject("body", root.Transform);
            MeshRenderer.Add(body, Torso);
            foreach (var limb in Limbs)
            {
                // The limbs become children 1 to 4, in the order that Mover.OnStart relies on.
                var part = new SceneObject(limb.Model.Name, root.Transform);
                part.Transform.LocalPosition = limb.Joint;
                MeshRenderer.Add(part, limb.Model);
            }
            // Pauses after every tenth mutant, giving 0, 0.1 and so on to 0.9. It comes after the
            // limb loop, so no mutant is half built when control returns to the caller.
            if (i % 10 == 0) yield return i / (float)Count;
        }
        yield return 1f;
    }
}
