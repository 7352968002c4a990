using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// The three mutants of the play scene, built of primitives on a humanoid rig: a lean fast stalker, the common
/// walker and a heavy brute. Each is a template in the shape the mutant controller expects.
/// </summary>
public static class MutantTemplates
{
    private sealed record Look(
        string Name, int Health, float SpeedFactor, float TopSpeed, float Acceleration, float AttackLength, float Strike, float Height, float Width, float ArmLength, float Hunch,
        Material Skin, Material Eyes, float WalkLength, bool Spikes, float Tempo);

    private static readonly Look[] Looks =
    {
        new("stalker", 6, 1f, 6.5f, 3f, 2.35f, 1.5f, 1.95f, 0.78f, 1.18f, 8f, Materials.SkinPale, Materials.Eyes, 0.8f, false, 1.25f),
        new("walker", 12, 0.85f, 5.5f, 3f, 2.35f, 1.6f, 1.8f, 1f, 1f, 14f, Materials.SkinGrey, Materials.Eyes, 1f, false, 1f),
        new("brute", 26, 0.7f, 4.5f, 3f, 2.35f, 1.9f, 2.1f, 1.45f, 1.1f, 22f, Materials.SkinRed, Materials.EyesRed, 1.3f, true, 0.8f),
    };

    // One state machine per kind, shared by its clones.
    private static readonly Dictionary<string, AnimatorController> Controllers = new();

    /// <summary>How many kinds of mutant there are.</summary>
    public static int Count => Looks.Length;

    /// <summary>The template of kind <paramref name="kind"/>; each is a scene load's step of its own.</summary>
    public static SceneObject Build(int kind)
    {
        var look = Looks[kind];
        var root = SceneObject.CreateTemplate("mutant " + look.Name);
        root.Layer = PlayLayers.Character;
        root.Tag = "Flesh";

        var agent = root.AddComponent<NavigationAgent>();
        agent.Radius = 0.35f * look.Width;
        agent.Acceleration = look.Acceleration;

        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f * look.Width;
        body.Height = look.Height;
        body.Center = new Vector3(0f, look.Height / 2f, 0f);

        // The attack range: the player within arm's reach in front of the chest, and well inside it at striking distance.
        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = MathF.Max(0.9f + 0.25f * look.ArmLength, look.Strike - 0.4f);
        reach.Center = new Vector3(0f, look.Height * 0.55f, 0.35f);

        var mutent = root.AddComponent<Mutent>();
        mutent.health = look.Health;
        mutent.speedFactor = look.SpeedFactor;
        mutent.topSpeed = look.TopSpeed;
        mutent.strikingDistance = look.Strike;

        // Only the player meets it: a step short of striking distance, so the view stays outside the body.
        var space = new SceneObject("keep out", root.Transform) { Layer = PlayLayers.KeepOut };
        var ring = space.AddComponent<CapsuleCollider>();
        ring.Radius = look.Strike - 0.5f;
        ring.Height = look.Height;
        ring.Center = new Vector3(0f, look.Height / 2f, 0f);
        mutent.keepOut = ring;

        var detection = new SceneObject("detection", root.Transform) { Layer = PlayLayers.Detection };
        var range = detection.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = 9f;
        range.Center = new Vector3(0f, 1f, 0f);
        detection.AddComponent<PlayerDetection>();

        var model = BuildModel(look, root);
        var animator = model.AddComponent<Animator>();
        if (!Controllers.TryGetValue(look.Name, out var controller))
        {
            controller = HumanoidAnimations.CreateMutantController(walkLength: look.WalkLength, attackLength: look.AttackLength);
            Controllers[look.Name] = controller;
        }
        animator.controller = controller;
        // The lean one moves and strikes quicker, the heavy one slower: the blows come as often as the clips play.
        animator.speed = look.Tempo;

        BuildHealthBar(root, look.Height + 0.35f);
        mutent.particle = BuildAura(root, look);
        root.AddComponent<MutantVoice>();
        return root;
    }

    // Each part of the rig is one renderer with a model composed of primitives, so a mutant costs six draws of
    // instanced shapes and its animator moves six objects.
    private static SceneObject BuildModel(Look look, SceneObject root)
    {
        var model = new SceneObject("model", root.Transform) { Layer = PlayLayers.Character };
        float h = look.Height;
        float w = look.Width;
        float hip = h * 0.5f;
        float shoulder = h * 0.78f;

        var torso = Model.Build(look.Name + " torso")
            .Part(Mesh.Capsule, look.Skin, new Vector3(0f, h * 0.2f, 0f), new Vector3(0.5f * w, h * 0.2f, 0.34f * w))
            .Part(Mesh.Box, Materials.Cloth, new Vector3(0f, -0.02f, 0f), new Vector3(0.5f * w, 0.22f, 0.34f * w));
        if (look.Spikes)
            for (int i = 0; i < 3; i++)
                torso.Part(Mesh.Cone, Materials.Bone, new Vector3(0f, h * (0.2f + 0.08f * i), -0.2f * w), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(-70f, 0f, 0f));
        var body = Part("Body", model, new Vector3(0f, hip, 0f), torso.Done());
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, look.Hunch * MathF.PI / 180f);

        Part("Head", model, new Vector3(0f, shoulder + 0.06f, 0.04f), Model.Build(look.Name + " head")
            .Part(Mesh.Sphere, look.Skin, new Vector3(0f, 0.13f, 0.02f), new Vector3(0.26f * MathF.Sqrt(w), 0.3f, 0.28f))
            .Part(Mesh.Sphere, look.Eyes, new Vector3(-0.06f, 0.16f, 0.14f), new Vector3(0.05f, 0.04f, 0.03f))
            .Part(Mesh.Sphere, look.Eyes, new Vector3(0.06f, 0.16f, 0.14f), new Vector3(0.05f, 0.04f, 0.03f))
            .Part(Mesh.Box, Materials.Mouth, new Vector3(0f, 0.04f, 0.14f), new Vector3(0.14f, 0.04f, 0.04f))
            .Done());

        float armLength = h * 0.38f * look.ArmLength;
        var arm = Model.Build(look.Name + " arm")
            .Part(Mesh.Capsule, look.Skin, new Vector3(0f, -armLength / 2f, 0f), new Vector3(0.13f * w, armLength / 2f + 0.06f, 0.13f * w))
            .Part(Mesh.Sphere, look.Skin, new Vector3(0f, -armLength - 0.02f, 0.02f), new Vector3(0.14f * w, 0.12f, 0.16f * w))
            .Part(Mesh.Cone, Materials.Bone, new Vector3(0f, -armLength - 0.12f, 0.06f), new Vector3(0.04f, 0.1f, 0.04f), new Vector3(180f, 0f, 0f))
            .Done();
        Part("LeftArm", model, new Vector3(-0.3f * w, shoulder - 0.04f, 0f), arm);
        Part("RightArm", model, new Vector3(0.3f * w, shoulder - 0.04f, 0f), arm);

        float legLength = hip - 0.02f;
        var leg = Model.Build(look.Name + " leg")
            .Part(Mesh.Capsule, Materials.Cloth, new Vector3(0f, -legLength / 2f, 0f), new Vector3(0.17f * w, legLength / 2f + 0.05f, 0.17f * w))
            .Part(Mesh.Box, look.Skin, new Vector3(0f, -legLength + 0.03f, 0.06f), new Vector3(0.16f * w, 0.08f, 0.28f))
            .Done();
        Part("LeftLeg", model, new Vector3(-0.14f * w, hip, 0f), leg);
        Part("RightLeg", model, new Vector3(0.14f * w, hip, 0f), leg);
        return model;
    }

    private static SceneObject Part(string name, SceneObject model, Vector3 joint, Model shape)
    {
        var part = new SceneObject(name, model.Transform) { Layer = PlayLayers.Character };
        part.Transform.LocalPosition = joint;
        MeshRenderer.Add(part, shape);
        return part;
    }

    // The small bar over the head: canvas, then the frame, then the fill the mutant sets.
    private static void BuildHealthBar(SceneObject root, float height)
    {
        var canvas = Ui.WorldCanvas("health bar", root.Transform, new Vector2(100f, 14f), 0.007f);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var frame = Ui.Image("frame", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 14f), null, new Color(0.08f, 0.05f, 0.05f, 0.85f));
        var fill = Ui.Image("fill", frame.Transform, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(96f, 10f), null, new Color(0.85f, 0.12f, 0.08f));
        fill.FillMethod = FillMethod.Horizontal;
    }

    // A faint glow and drifting spores: alive mutants give themselves away in the dusk.
    private static SceneObject BuildAura(SceneObject root, Look look)
    {
        var aura = new SceneObject("aura", root.Transform);
        aura.Transform.LocalPosition = new Vector3(0f, look.Height * 0.6f, 0f);
        PlayParticles.Spores(look.Width, look.Spikes).ApplyTo(aura.AddComponent<ParticleEmitter>());
        return aura;
    }
}
