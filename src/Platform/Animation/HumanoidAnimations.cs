using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>The names of a humanoid model's parts: child objects whose origins sit at their joints (neck, shoulders, hips).</summary>
public sealed record HumanoidParts
{
    /// <summary>The whole model: the animator's own object, its origin between the feet. Whole-body falls and lunges move it.</summary>
    public string Root { get; init; } = "";
    public string Body { get; init; } = "Body";
    public string Head { get; init; } = "Head";
    public string LeftArm { get; init; } = "LeftArm";
    public string RightArm { get; init; } = "RightArm";
    public string LeftLeg { get; init; } = "LeftLeg";
    public string RightLeg { get; init; } = "RightLeg";

    public static HumanoidParts Default { get; } = new();
}

/// <summary>
/// Procedural clips for a humanoid of named parts, and the mutant state machine built from them.
/// </summary>
/// <remarks>
/// Angles are offsets from the rest pose in degrees about each part's own axes: X pitches (a negative pitch swings a
/// hanging arm or leg forward), Y turns, Z rolls. The model faces +Z.
/// </remarks>
public static class HumanoidAnimations
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Die = "Die";
    public const string Walking = "walking";

    /// <summary>The attack states and their bools, in the order of a mutant's attack number.</summary>
    public static readonly string[] AttackNames = ["Attack_0", "Attack_1", "Attack_2"];

    /// <summary>Slow breathing: the chest rises, the head sways, the arms drift.</summary>
    public static AnimationClip IdleBreathing(HumanoidParts p, float length = 2.4f)
    {
        var clip = new AnimationClip(Idle, length, loop: true);
        float h = length / 2f;
        clip.Track(p.Body).Key(0f, new Vector3(0f, 0f, 0f)).Key(h, new Vector3(-3f, 0f, 0f), new Vector3(0f, 0.02f, 0f)).Key(length, Vector3.Zero);
        clip.Track(p.Head).Key(0f, new Vector3(2f, -4f, 0f)).Key(h, new Vector3(-2f, 4f, 0f)).Key(length, new Vector3(2f, -4f, 0f));
        clip.Track(p.LeftArm).Key(0f, new Vector3(0f, 0f, -4f)).Key(h, new Vector3(-4f, 0f, -7f)).Key(length, new Vector3(0f, 0f, -4f));
        clip.Track(p.RightArm).Key(0f, new Vector3(0f, 0f, 4f)).Key(h, new Vector3(-4f, 0f, 7f)).Key(length, new Vector3(0f, 0f, 4f));
        return clip;
    }

    /// <summary>A shambling walk: legs and opposite arms swing, the body bobs twice and rolls once per cycle.</summary>
    public static AnimationClip WalkCycle(HumanoidParts p, float length = 1f, float stride = 32f)
    {
        var clip = new AnimationClip(Walk, length, loop: true);
        float q = length / 4f;
        clip.Track(p.LeftLeg).Key(0f, new Vector3(-stride, 0, 0)).Key(2 * q, new Vector3(stride, 0, 0)).Key(length, new Vector3(-stride, 0, 0));
        clip.Track(p.RightLeg).Key(0f, new Vector3(stride, 0, 0)).Key(2 * q, new Vector3(-stride, 0, 0)).Key(length, new Vector3(stride, 0, 0));
        float arm = stride * 0.8f;
        // Mutant arms hang half raised, reaching for their prey.
        clip.Track(p.LeftArm).Key(0f, new Vector3(-35f + arm, 0, -6f)).Key(2 * q, new Vector3(-35f - arm, 0, -6f)).Key(length, new Vector3(-35f + arm, 0, -6f));
        clip.Track(p.RightArm).Key(0f, new Vector3(-35f - arm, 0, 6f)).Key(2 * q, new Vector3(-35f + arm, 0, 6f)).Key(length, new Vector3(-35f - arm, 0, 6f));
        clip.Track(p.Body)
            .Key(0f, new Vector3(8f, 0, -4f), new Vector3(0, -0.04f, 0))
            .Key(q, new Vector3(10f, 0, 0), new Vector3(0, 0.02f, 0))
            .Key(2 * q, new Vector3(8f, 0, 4f), new Vector3(0, -0.04f, 0))
            .Key(3 * q, new Vector3(10f, 0, 0), new Vector3(0, 0.02f, 0))
            .Key(length, new Vector3(8f, 0, -4f), new Vector3(0, -0.04f, 0));
        clip.Track(p.Head).Key(0f, new Vector3(-6f, 5f, 0)).Key(2 * q, new Vector3(-6f, -5f, 0)).Key(length, new Vector3(-6f, 5f, 0));
        return clip;
    }

    /// <summary>A wide swipe of the right arm across the body; the strike lands at 45% of the clip.</summary>
    public static AnimationClip Swipe(HumanoidParts p, string? hitOperation, float length = 1.2f)
    {
        var clip = new AnimationClip(AttackNames[0], length, loop: true);
        float hit = length * 0.45f;
        var arm = clip.Track(p.RightArm);
        arm.Easing = KeyEasing.Linear;
        arm.Key(0f, new Vector3(-20f, 0, 10f))
            .Key(length * 0.3f, new Vector3(-110f, -40f, 60f))
            .Key(hit, new Vector3(-85f, 60f, 10f))
            .Key(length * 0.6f, new Vector3(-60f, 70f, 0f))
            .Key(length, new Vector3(-20f, 0, 10f));
        clip.Track(p.LeftArm).Key(0f, new Vector3(-30f, 0, -8f)).Key(hit, new Vector3(-10f, 0, -20f)).Key(length, new Vector3(-30f, 0, -8f));
        clip.Track(p.Body)
            .Key(0f, new Vector3(5f, 0, 0))
            .Key(length * 0.3f, new Vector3(0f, -25f, 0))
            .Key(hit, new Vector3(15f, 30f, 0))
            .Key(length, new Vector3(5f, 0, 0));
        clip.Track(p.Head).Key(0f, Vector3.Zero).Key(hit, new Vector3(-10f, -15f, 0)).Key(length, Vector3.Zero);
        if (hitOperation != null) clip.AddEvent(hit, hitOperation);
        return clip;
    }

    /// <summary>Both fists raised high and brought down twice; each slam lands (at 30% and 70% of the clip) and hits.</summary>
    public static AnimationClip DoubleSlam(HumanoidParts p, string? hitOperation, float length = 1.6f)
    {
        var clip = new AnimationClip(AttackNames[1], length, loop: true);
        float slam1 = length * 0.3f, slam2 = length * 0.7f;
        foreach (var (name, roll) in new[] { (p.LeftArm, -10f), (p.RightArm, 10f) })
        {
            var arm = clip.Track(name);
            arm.Easing = KeyEasing.Linear;
            arm.Key(0f, new Vector3(-40f, 0, roll))
                .Key(length * 0.18f, new Vector3(-170f, 0, roll))
                .Key(slam1, new Vector3(-60f, 0, roll))
                .Key(length * 0.55f, new Vector3(-170f, 0, roll))
                .Key(slam2, new Vector3(-60f, 0, roll))
                .Key(length, new Vector3(-40f, 0, roll));
        }
        var body = clip.Track(p.Body);
        body.Easing = KeyEasing.Linear;
        body.Key(0f, new Vector3(5f, 0, 0))
            .Key(length * 0.18f, new Vector3(-12f, 0, 0))
            .Key(slam1, new Vector3(30f, 0, 0), new Vector3(0, -0.08f, 0))
            .Key(length * 0.55f, new Vector3(-12f, 0, 0))
            .Key(slam2, new Vector3(30f, 0, 0), new Vector3(0, -0.08f, 0))
            .Key(length, new Vector3(5f, 0, 0));
        clip.Track(p.LeftLeg).Key(0f, Vector3.Zero).Key(slam1, new Vector3(-15f, 0, 0)).Key(slam2, new Vector3(-15f, 0, 0)).Key(length, Vector3.Zero);
        clip.Track(p.RightLeg).Key(0f, Vector3.Zero).Key(slam1, new Vector3(10f, 0, 0)).Key(slam2, new Vector3(10f, 0, 0)).Key(length, Vector3.Zero);
        if (hitOperation != null)
        {
            clip.AddEvent(slam1, hitOperation);
            clip.AddEvent(slam2, hitOperation);
        }
        return clip;
    }

    /// <summary>The whole body lunges forward, head thrust out, and bites at 50% of the clip before pulling back.</summary>
    public static AnimationClip LungeBite(HumanoidParts p, string? hitOperation, float length = 1.3f, float reach = 0.45f)
    {
        var clip = new AnimationClip(AttackNames[2], length, loop: true);
        float bite = length * 0.5f;
        clip.Track(p.Root)
            .Key(0f, Vector3.Zero)
            .Key(length * 0.3f, new Vector3(-5f, 0, 0), new Vector3(0, 0, -0.1f))
            .Key(bite, new Vector3(12f, 0, 0), new Vector3(0, 0, reach))
            .Key(length, Vector3.Zero);
        clip.Track(p.Body).Key(0f, new Vector3(5f, 0, 0)).Key(length * 0.3f, new Vector3(-10f, 0, 0)).Key(bite, new Vector3(35f, 0, 0)).Key(length, new Vector3(5f, 0, 0));
        var head = clip.Track(p.Head);
        head.Easing = KeyEasing.Linear;
        head.Key(0f, Vector3.Zero).Key(length * 0.4f, new Vector3(-30f, 0, 0)).Key(bite, new Vector3(15f, 0, 0)).Key(length * 0.65f, new Vector3(-10f, 0, 0)).Key(length, Vector3.Zero);
        clip.Track(p.LeftArm).Key(0f, new Vector3(-30f, 0, -10f)).Key(bite, new Vector3(-80f, -20f, -25f)).Key(length, new Vector3(-30f, 0, -10f));
        clip.Track(p.RightArm).Key(0f, new Vector3(-30f, 0, 10f)).Key(bite, new Vector3(-80f, 20f, 25f)).Key(length, new Vector3(-30f, 0, 10f));
        clip.Track(p.LeftLeg).Key(0f, Vector3.Zero).Key(bite, new Vector3(-30f, 0, 0)).Key(length, Vector3.Zero);
        clip.Track(p.RightLeg).Key(0f, Vector3.Zero).Key(bite, new Vector3(25f, 0, 0)).Key(length, Vector3.Zero);
        if (hitOperation != null) clip.AddEvent(bite, hitOperation);
        return clip;
    }

    /// <summary>The knees buckle and the body topples forward onto the ground, then lies still (does not loop).</summary>
    public static AnimationClip DeathFall(HumanoidParts p, float length = 1.1f)
    {
        var clip = new AnimationClip(Die, length, loop: false);
        var root = clip.Track(p.Root);
        root.Easing = KeyEasing.Linear;
        root.Key(0f, Vector3.Zero)
            .Key(length * 0.25f, new Vector3(-8f, 0, 4f), new Vector3(0, -0.15f, 0))
            .Key(length * 0.85f, new Vector3(88f, 0, 8f), new Vector3(0, -0.1f, 0.15f))
            .Key(length * 0.92f, new Vector3(84f, 0, 8f), new Vector3(0, -0.08f, 0.15f))
            .Key(length, new Vector3(90f, 0, 8f), new Vector3(0, -0.1f, 0.15f));
        clip.Track(p.Body).Key(0f, Vector3.Zero).Key(length * 0.5f, new Vector3(20f, 0, 0)).Key(length, new Vector3(5f, 0, 0));
        clip.Track(p.Head).Key(0f, Vector3.Zero).Key(length * 0.4f, new Vector3(-35f, 0, 0)).Key(length, new Vector3(10f, 25f, 0));
        clip.Track(p.LeftArm).Key(0f, Vector3.Zero).Key(length * 0.6f, new Vector3(-150f, 0, -20f)).Key(length, new Vector3(-170f, 0, -35f));
        clip.Track(p.RightArm).Key(0f, Vector3.Zero).Key(length * 0.6f, new Vector3(-120f, 0, 30f)).Key(length, new Vector3(-160f, 0, 50f));
        clip.Track(p.LeftLeg).Key(0f, Vector3.Zero).Key(length * 0.3f, new Vector3(-25f, 0, 0)).Key(length, new Vector3(5f, 0, -5f));
        clip.Track(p.RightLeg).Key(0f, Vector3.Zero).Key(length * 0.3f, new Vector3(-15f, 0, 0)).Key(length, new Vector3(-10f, 0, 8f));
        return clip;
    }

    /// <summary>A short flinch: head and body snap back and recover (does not loop).</summary>
    public static AnimationClip HitFlinch(HumanoidParts p, float length = 0.3f)
    {
        var clip = new AnimationClip("Hit", length, loop: false);
        clip.Track(p.Body).Key(0f, Vector3.Zero).Key(length * 0.3f, new Vector3(-14f, 0, 5f)).Key(length, Vector3.Zero);
        clip.Track(p.Head).Key(0f, Vector3.Zero).Key(length * 0.3f, new Vector3(-25f, 0, 0)).Key(length, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// The mutant's state machine: bools "walking", "Attack_0" to "Attack_2" and the trigger "Die"; states "Idle",
    /// "Walk", "Attack_0" (swipe), "Attack_1" (double slam), "Attack_2" (lunge bite) and "Die". The attack clips call
    /// <paramref name="hitOperation"/> on the model's components at each strike; "Die" is reached from any state.
    /// </summary>
    /// <remarks>Build one controller per kind of model and share it among the clones.</remarks>
    /// <param name="attackLength">Scales the three attacks' clips: the blows of a longer clip come less often.</param>
    public static AnimatorController CreateMutantController(HumanoidParts? parts = null, string? hitOperation = "Attack", float walkLength = 1f, float attackLength = 1f)
    {
        var p = parts ?? HumanoidParts.Default;
        var c = new AnimatorController("Mutant");
        c.AddBool(Walking);
        foreach (var name in AttackNames) c.AddBool(name);
        c.AddTrigger(Die);

        var idle = c.AddState(Idle, IdleBreathing(p));
        var walk = c.AddState(Walk, WalkCycle(p, walkLength));
        var attacks = new[]
        {
            c.AddState(AttackNames[0], Swipe(p, hitOperation, 1.2f * attackLength)),
            c.AddState(AttackNames[1], DoubleSlam(p, hitOperation, 1.6f * attackLength)),
            c.AddState(AttackNames[2], LungeBite(p, hitOperation, 1.3f * attackLength)),
        };
        var die = c.AddState(Die, DeathFall(p));
        c.DefaultState = idle;

        c.AddAnyStateTransition(die, 0.12f).OnTrigger(Die);
        idle.AddTransition(walk, 0.2f).When(Walking);
        walk.AddTransition(idle, 0.25f).When(Walking, false);
        for (int i = 0; i < attacks.Length; i++)
        {
            idle.AddTransition(attacks[i], 0.15f).When(AttackNames[i]);
            walk.AddTransition(attacks[i], 0.15f).When(AttackNames[i]).When(Walking, false);
            attacks[i].AddTransition(walk, 0.2f).When(Walking);
            attacks[i].AddTransition(idle, 0.25f).When(AttackNames[i], false);
        }
        return c;
    }
}
