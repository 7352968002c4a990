using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// A player of ordinary skill for the balance runs, driving the same input a keyboard and mouse fill. Unlike the
/// game's autoplay it sees only what is in front of it (and what strikes it), takes a moment to react to what it
/// sees, turns at the pace of a hand on a mouse, and its aim wanders, so some shots miss, more of them far away.
/// It backs off from a mutant that comes near, sidesteps, reloads when it runs dry and hunts when nothing is in view.
/// </summary>
public sealed class HumanBot
{
    private readonly Engine engine;
    private readonly Random random;
    private readonly Action run;
    private readonly List<Mutent> mutents = new();

    /// <summary>Seconds between seeing something and starting to act on it.</summary>
    public float ReactionMin = 0.22f, ReactionMax = 0.4f;

    /// <summary>Fastest turn, degrees per second, and the share of the remaining error closed per second below it.</summary>
    public float MaxTurn = 240f, TurnGain = 7f;

    /// <summary>How far the aim wanders from where the bot means it (degrees, spread of a slow drift) and how fast it drifts.</summary>
    public float AimWander = 0.9f, WanderTime = 0.35f;

    /// <summary>The bot pulls the trigger once it believes it is within this many degrees of its target.</summary>
    public float FireTolerance = 1.6f;

    /// <summary>Fastest the finger clicks a single-shot gun.</summary>
    public float ClickInterval = 0.16f;

    /// <summary>Half the field of view it notices things in, degrees off the aim.</summary>
    public float Notice = 50f;

    private Mutent? target;
    private Mutent? pending;
    private float actAt;
    private Vector2 wander;
    private float lastClick = -1f;
    private float strafeUntil;
    private int strafe;
    private float lastSeen = -10f;
    private Vector3 blowFrom;
    private float blowAt = -10f;
    private FpsPlayer? hooked;

    public HumanBot(Engine engine, int seed)
    {
        this.engine = engine;
        random = new Random(seed);
        run = Frame;
        engine.AddSystem(FramePhase.FrameStart, run);
    }

    public void Uninstall() => engine.RemoveSystem(FramePhase.FrameStart, run);

    /// <summary>Forgets the last play: a new scene has new mutants.</summary>
    public void Reset()
    {
        target = pending = null;
        hooked = null;
        lastSeen = blowAt = -10f;
    }

    private float Gaussian()
    {
        double u = 1.0 - random.NextDouble(), v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    private void Frame()
    {
        var input = engine.Input;
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.R, false);
        input.SetMouseButton(MouseButton.Left, false);
        input.MouseDelta = Vector2.Zero;

        var manager = LevelManager.Instance;
        if (manager?.FpsPlayer == null) return;
        var player = manager.FpsPlayer.GetComponent<FpsPlayer>();
        if (player == null || player.IsDead || manager.isLevelClaar) return;
        if (hooked != player)
        {
            hooked = player;
            player.Hurt += (_, _) => OnHurt();
        }
        float now = engine.Clock.Time;
        float dt = engine.Clock.DeltaTime;
        var eye = PlayerView.EyeOf(manager.FpsPlayer);
        float perCount = PlayerView.DegreesPerCount(manager.FpsPlayer);

        // The hand's drift: a slow random walk pulled back towards the centre.
        float pull = MathF.Min(1f, dt / WanderTime);
        wander += (-wander * pull) + new Vector2(Gaussian(), Gaussian()) * (AimWander * MathF.Sqrt(2f * pull));

        mutents.Clear();
        engine.FindAll(mutents);
        if (target != null && (target.IsDead || !target.Owner.ActiveInHierarchy || !Visible(eye, target, wide: true))) target = null;
        var seen = NearestNoticed(eye);
        if (seen != null && seen != target && seen != pending && (target == null || Closer(eye, seen, target, 0.6f)))
        {
            pending = seen;
            actAt = now + ReactionMin + (float)random.NextDouble() * (ReactionMax - ReactionMin);
        }
        if (pending != null && now >= actAt)
        {
            target = pending.IsDead ? target : pending;
            pending = null;
        }

        var weapons = player.weaponSet;
        var weapon = weapons?.CurrentWeapon;
        if (target != null)
        {
            lastSeen = now;
            Vector3 chest = target.Transform.Position + new Vector3(0f, 1.2f, 0f);
            float error = Turn(input, eye, chest, perCount, dt, withWander: true);
            float distance = Vector3.Distance(eye.Position, chest);
            Move(input, eye, distance, now);
            if (weapons != null && !weapons.IsSwitching) PickForRange(weapons, distance);
            weapon = weapons?.CurrentWeapon;
            if (weapon != null && weapon.clipRounds > 0 && !weapon.IsReloading && error < FireTolerance)
            {
                if (weapon.automatic) input.SetMouseButton(MouseButton.Left, true);
                else if (now - lastClick >= ClickInterval)
                {
                    input.SetMouseButton(MouseButton.Left, true);
                    lastClick = now;
                }
            }
        }
        else if (now - blowAt < 1.5f)
        {
            // Struck by something unseen: turn towards the blow.
            Turn(input, eye, blowFrom + new Vector3(0f, 1.2f, 0f), perCount, dt, withWander: false);
            input.SetKey(Key.S, true);
        }
        else if (now - lastSeen > 1.5f)
        {
            Hunt(input, eye, perCount, dt);
        }
        if (weapon != null && weapon.clipRounds == 0 && weapon.reserveAmmo == 0 && weapons != null && !weapons.IsSwitching)
        {
            // Dry: out with the best other gun that still has rounds (the pistol never runs out).
            int next = BestArmed(weapons);
            if (next >= 0 && next != weapons.CurrentIndex) weapons.SwitchToWeapon(next);
        }
        if (weapon != null && !weapon.IsReloading)
        {
            bool empty = weapon.clipRounds == 0;
            bool low = weapon.clipRounds < Math.Max(1, weapon.clipCapacity / 3) && target == null;
            if ((empty || low) && weapon.reserveAmmo > 0) input.SetKey(Key.R, true);
        }
    }

    // A player with a scattergun takes it out for a mutant that comes close, and the long gun back for one far off.
    private static void PickForRange(PlayerWeaponSet weapons, float distance)
    {
        var current = weapons.CurrentWeapon;
        if (current == null) return;
        int scatter = -1;
        for (int i = 0; i < weapons.weapons.Count; i++)
            if (weapons.weapons[i].GetComponent<Weapon>() is { owned: true, pelletsPerShot: > 1 } w && (w.clipRounds > 0 || w.reserveAmmo > 0)) scatter = i;
        if (scatter < 0) return;
        bool holdingScatter = current.pelletsPerShot > 1;
        if (!holdingScatter && distance < 7f) weapons.SwitchToWeapon(scatter);
        else if (holdingScatter && distance > 14f)
        {
            int best = BestArmed(weapons);
            if (best >= 0 && best != weapons.CurrentIndex) weapons.SwitchToWeapon(best);
        }
    }

    /// <summary>The dearest owned gun with rounds left: the one a player takes into a fight.</summary>
    public static int BestArmed(PlayerWeaponSet weapons)
    {
        int best = -1;
        for (int i = 0; i < weapons.weapons.Count; i++)
            if (weapons.weapons[i].GetComponent<Weapon>() is { owned: true } w && (w.clipRounds > 0 || w.reserveAmmo > 0)) best = i;
        return best;
    }

    private void OnHurt()
    {
        var manager = LevelManager.Instance;
        if (manager?.FpsPlayer == null) return;
        Vector3 me = manager.FpsPlayer.Transform.Position;
        Mutent? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < mutents.Count; i++)
        {
            var m = mutents[i];
            if (m.IsDead || !m.isPlayerInAttackRange) continue;
            float d = Vector3.DistanceSquared(m.Transform.Position, me);
            if (d < best)
            {
                best = d;
                nearest = m;
            }
        }
        if (nearest == null) return;
        blowFrom = nearest.Transform.Position;
        blowAt = engine.Clock.Time;
    }

    private static bool Closer(Transform eye, Mutent a, Mutent b, float share) =>
        Vector3.DistanceSquared(eye.Position, a.Transform.Position) < share * share * Vector3.DistanceSquared(eye.Position, b.Transform.Position);

    private Mutent? NearestNoticed(Transform eye)
    {
        Mutent? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < mutents.Count; i++)
        {
            var m = mutents[i];
            if (m.IsDead || !m.Owner.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(eye.Position, m.Transform.Position);
            if (d >= bestDistance || d > 45f * 45f) continue;
            if (!Visible(eye, m, wide: false)) continue;
            best = m;
            bestDistance = d;
        }
        return best;
    }

    // In front of the eye (or close enough to be heard) and not behind cover.
    private bool Visible(Transform eye, Mutent m, bool wide)
    {
        Vector3 chest = m.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 to = chest - eye.Position;
        float distance = to.Length();
        if (distance < 0.01f) return true;
        Vector3 dir = to / distance;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(dir, eye.Forward), -1f, 1f)) * 180f / MathF.PI;
        if (distance > 3f && off > (wide ? Notice + 25f : Notice)) return false;
        if (!Physics.Raycast(eye.Position, dir, out var hit, distance + 0.5f, PlayLayers.ShotMask)) return true;
        return hit.Collider != null && hit.Collider.Owner == m.Owner;
    }

    // A hand on the mouse: fast for a big turn, slowing as the crosshair nears, never beyond the fastest flick.
    private float Turn(InputState input, Transform eye, Vector3 point, float perCount, float dt, bool withWander)
    {
        Vector3 f = eye.Forward;
        Vector3 w = point - eye.Position;
        float yawNow = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        float yawWanted = MathF.Atan2(w.X, w.Z) * 180f / MathF.PI;
        float pitchNow = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
        float pitchWanted = MathF.Atan2(w.Y, MathF.Sqrt(w.X * w.X + w.Z * w.Z)) * 180f / MathF.PI;
        float yawError = Wrap(yawWanted - yawNow);
        float pitchError = pitchWanted - pitchNow;
        // What the bot believes: the true error plus its hand's drift.
        float believedYaw = yawError + (withWander ? wander.X : 0f);
        float believedPitch = pitchError + (withWander ? wander.Y : 0f);
        float max = MaxTurn * dt;
        float gain = MathF.Min(1f, TurnGain * dt);
        float yawStep = Math.Clamp(believedYaw * gain, -max, max);
        float pitchStep = Math.Clamp(believedPitch * gain, -max, max);
        input.MouseDelta = new Vector2(-yawStep / perCount, -pitchStep / perCount);
        return MathF.Sqrt(believedYaw * believedYaw + believedPitch * believedPitch);
    }

    private static float Wrap(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }

    private void Move(InputState input, Transform eye, float distance, float now)
    {
        if (distance < 6f) input.SetKey(Key.S, true);
        else if (distance > 20f) input.SetKey(Key.W, true);
        if (now > strafeUntil)
        {
            strafe = random.Next(3) - 1;
            strafeUntil = now + 0.8f + (float)random.NextDouble() * 1.5f;
        }
        if (strafe == 0) return;
        Vector3 side = eye.Right * strafe;
        side.Y = 0f;
        if (side.LengthSquared() > 1e-6f && Physics.Raycast(eye.Position, Vector3.Normalize(side), out _, 1.5f, PlayLayers.SolidMask))
            strafe = -strafe;
        input.SetKey(strafe > 0 ? Key.D : Key.A, true);
    }

    // Nothing in view: sweep the view round and walk towards where the noise is (the nearest mutant).
    private void Hunt(InputState input, Transform eye, float perCount, float dt)
    {
        Mutent? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < mutents.Count; i++)
        {
            var m = mutents[i];
            if (m.IsDead || !m.Owner.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(eye.Position, m.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = m;
            }
        }
        Vector3 goal = nearest != null ? nearest.Transform.Position + new Vector3(0f, 1.5f, 0f) : new Vector3(0f, 1.6f, 0f);
        Turn(input, eye, goal, perCount, dt, withWander: false);
        Vector3 ahead = eye.Forward;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f) return;
        if (!Physics.Raycast(eye.Position, Vector3.Normalize(ahead), out _, 2f, PlayLayers.SolidMask)) input.SetKey(Key.W, true);
        else input.SetKey(strafe >= 0 ? Key.D : Key.A, true);
    }
}
