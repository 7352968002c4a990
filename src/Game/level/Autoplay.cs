using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// Lets the game play itself through the same input state a person's keyboard and mouse fill: it turns to the
/// nearest mutant in sight, keeps its distance, fires, reloads and changes guns, and at the end of a play presses
/// next level or restart. It lives for the whole run, so it carries on from one play to the next.
/// </summary>
public sealed class Autoplay
{
    private readonly Engine engine;
    private readonly List<Mutent> mutents = new();
    private readonly Action run;

    private int frame;
    private float panelSince = -1f;
    private float nextGunChange;
    private float strafeFlip;
    private int strafeSign = 1;
    private Mutent? target;
    private Mutent? wanderGoal;
    private float wanderGoalUntil;
    private float degreesPerCount = 0.12f;

    /// <summary>Beyond this the player walks in; nearer than <see cref="TooClose"/> it backs off.</summary>
    private const float KeepAway = 13f;
    private const float TooClose = 6f;

    /// <summary>Aim error, in degrees, under which the trigger is pulled.</summary>
    private const float FireCone = 4f;

    /// <summary>Seconds an end panel stays up before the autoplayer presses on.</summary>
    public float PanelPause { get; set; } = 2.5f;

    /// <summary>While set, the autoplayer holds its fire and walks up to the nearest mutant (a scripted death).</summary>
    public bool HoldFire { get; set; }

    /// <summary>The mutant the autoplayer is facing, if any.</summary>
    public Mutent? Target => target;

    /// <summary>Shots, plays and panels seen so far; the benchmarks and the scripted run report them.</summary>
    public int Plays { get; private set; }
    public int Wins { get; private set; }
    public int Deaths { get; private set; }

    private Autoplay(Engine engine)
    {
        this.engine = engine;
        run = Frame;
    }

    /// <summary>Starts driving the input of <paramref name="engine"/> from the next frame on.</summary>
    public static Autoplay Install(Engine engine)
    {
        var autoplay = new Autoplay(engine);
        engine.AddSystem(FrameSystem.Autoplay, autoplay.run);
        return autoplay;
    }

    public void Uninstall() => engine.RemoveSystem(FrameSystem.Autoplay, run);

    private void Frame()
    {
        frame++;
        var input = engine.Input;
        ReleaseControls(input);
        // A full-screen advert holds the game: close it as soon as it lets itself be closed.
        var adverts = AdDisplay.Of(engine);
        if (adverts.IsShowingPage)
        {
            if (adverts.Page is { CanExit: true }) adverts.Exit();
            return;
        }
        var manager = LevelManager.Instance;
        if (manager == null || manager.FpsPlayer == null) return;
        var player = manager.FpsPlayer.GetComponent<FpsPlayer>();
        if (player == null) return;

        float now = engine.Clock.UnscaledTime;
        if (HandlePanels(manager, input, now)) return;
        panelSince = -1f;
        if (player.IsDead) return;

        var eye = PlayerView.EyeOf(manager.FpsPlayer);
        degreesPerCount = PlayerView.DegreesPerCount(manager.FpsPlayer);
        target = NearestInSight(eye.Position);
        var weapons = player.weaponSet;

        if (target == null)
        {
            Wander(input, eye, now);
        }
        else
        {
            Vector3 aimPoint = target.Transform.Position + new Vector3(0f, 1.2f, 0f);
            float error = Aim(input, eye, aimPoint);
            if (HoldFire)
            {
                // Near enough to be struck, far enough to see the blow coming.
                if (Vector3.Distance(eye.Position, aimPoint) > 2.6f) input.SetKey(Key.W, true);
                return;
            }
            KeepDistance(input, eye, Vector3.Distance(eye.Position, aimPoint), now);
            var weapon = weapons?.CurrentWeapon;
            if (weapon != null && error < FireCone && weapon.clipRounds > 0 && (frame & 1) == 0) input.SetMouseButton(MouseButton.Left, true);
        }
        ManageGuns(input, weapons, now);
    }

    private static void ReleaseControls(InputState input)
    {
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.R, false);
        input.SetKey(Key.E, false);
        input.SetKey(Key.Enter, false);
        input.SetKey(Key.Escape, false);
        input.SetMouseButton(MouseButton.Left, false);
        input.MouseDelta = Vector2.Zero;
    }

    // End panels: wait a moment as a player would, then press on: next level after a win, restart after a death.
    private bool HandlePanels(LevelManager manager, InputState input, float now)
    {
        bool won = manager.SccessPanel is { ActiveInHierarchy: true };
        bool lost = manager.GameOverPanel is { ActiveInHierarchy: true };
        bool paused = manager.GamePausePanel is { ActiveInHierarchy: true };
        if (!won && !lost && !paused) return false;
        if (panelSince < 0f) panelSince = now;
        if (now - panelSince < PanelPause) return true;
        panelSince = now + 10f;
        if (paused)
        {
            input.SetKey(Key.Escape, true);
            return true;
        }
        Plays++;
        if (won)
        {
            Wins++;
            input.SetKey(Key.Enter, true);
        }
        else
        {
            Deaths++;
            input.SetKey(Key.R, true);
        }
        return true;
    }

    private Mutent? NearestInSight(Vector3 eye)
    {
        mutents.Clear();
        engine.FindAll(mutents);
        Mutent? best = null;
        float bestDistance = float.MaxValue;
        // The nearest few are checked for a clear line; farther ones cannot beat them.
        for (int pass = 0; pass < 4; pass++)
        {
            Mutent? candidate = null;
            float candidateDistance = float.MaxValue;
            for (int i = 0; i < mutents.Count; i++)
            {
                var m = mutents[i];
                if (m == null || m.IsDead) continue;
                float d = Vector3.DistanceSquared(eye, m.Transform.Position);
                if (d < candidateDistance)
                {
                    candidate = m;
                    candidateDistance = d;
                }
            }
            if (candidate == null) break;
            if (InSight(eye, candidate))
            {
                best = candidate;
                bestDistance = candidateDistance;
                break;
            }
            mutents[mutents.IndexOf(candidate)] = null!;
        }
        return bestDistance < float.MaxValue ? best : null;
    }

    private static bool InSight(Vector3 eye, Mutent m)
    {
        Vector3 chest = m.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 to = chest - eye;
        float distance = to.Length();
        if (distance < 0.01f) return true;
        if (!Physics.Raycast(eye, to / distance, out var hit, distance + 0.5f, PlayLayers.ShotMask)) return true;
        return hit.Collider != null && hit.Collider.Owner == m.Owner;
    }

    // Turns the view by writing mouse movement, as much as a hand would move the mouse in one frame.
    private float Aim(InputState input, Transform eye, Vector3 point)
    {
        Vector3 forward = eye.Forward;
        Vector3 wanted = point - eye.Position;
        float yawNow = MathF.Atan2(forward.X, forward.Z);
        float yawWanted = MathF.Atan2(wanted.X, wanted.Z);
        float pitchNow = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float pitchWanted = MathF.Atan2(wanted.Y, MathF.Sqrt(wanted.X * wanted.X + wanted.Z * wanted.Z));
        float yawError = WrapDegrees((yawWanted - yawNow) * 180f / MathF.PI);
        float pitchError = (pitchWanted - pitchNow) * 180f / MathF.PI;
        float perCount = degreesPerCount;
        // The look turns left for a leftward (negative) mouse move and pitches down for a downward one.
        float dx = -Math.Clamp(yawError * 0.5f, -12f, 12f) / perCount;
        float dy = Math.Clamp(pitchError * 0.5f, -8f, 8f) / perCount;
        input.MouseDelta = new Vector2(dx, -dy);
        return MathF.Sqrt(yawError * yawError + pitchError * pitchError);
    }

    private static float WrapDegrees(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }

    private void KeepDistance(InputState input, Transform eye, float distance, float now)
    {
        if (distance > KeepAway) input.SetKey(Key.W, true);
        else if (distance < TooClose) input.SetKey(Key.S, true);
        if (now > strafeFlip)
        {
            strafeSign = -strafeSign;
            strafeFlip = now + 1.5f + (frame % 7) * 0.2f;
        }
        // Side steps make the player a harder target and walk it out of corners; a wall at the side turns it back.
        Vector3 side = eye.Right * strafeSign;
        side.Y = 0f;
        if (side.LengthSquared() > 1e-6f && Physics.Raycast(eye.Position, Vector3.Normalize(side), out _, 1.5f, PlayLayers.SolidMask))
            strafeSign = -strafeSign;
        input.SetKey(strafeSign > 0 ? Key.D : Key.A, true);
    }

    /// <summary>Seconds the autoplayer keeps walking towards one unseen mutant before it looks for a nearer one.</summary>
    private const float WanderCommitment = 4f;

    // With nobody in sight, walk towards the nearest mutant, turning as it goes. The goal is kept for a few seconds:
    // from the raised platform, the mutants crowding below its edges are all out of sight and about as near as one
    // another, and a goal picked afresh every frame turned the player from one to the next on the spot for good.
    private void Wander(InputState input, Transform eye, float now)
    {
        if (wanderGoal == null || wanderGoal.IsDead || !wanderGoal.Owner.ActiveInHierarchy || now > wanderGoalUntil)
        {
            wanderGoal = null;
            float best = float.MaxValue;
            for (int i = 0; i < mutents.Count; i++)
            {
                var m = mutents[i];
                if (m == null || m.IsDead) continue;
                float d = Vector3.DistanceSquared(eye.Position, m.Transform.Position);
                if (d < best)
                {
                    best = d;
                    wanderGoal = m;
                }
            }
            wanderGoalUntil = now + WanderCommitment;
        }
        Vector3 goal = wanderGoal != null ? wanderGoal.Transform.Position + new Vector3(0f, 1.5f, 0f) : new Vector3(0f, 1.6f, 0f);
        Aim(input, eye, goal);
        if (!Physics.Raycast(eye.Position, eye.Forward, out _, 2f, PlayLayers.SolidMask)) input.SetKey(Key.W, true);
        else input.SetKey(strafeSign > 0 ? Key.D : Key.A, true);
    }

    private void ManageGuns(InputState input, PlayerWeaponSet? weapons, float now)
    {
        var weapon = weapons?.CurrentWeapon;
        if (weapon == null) return;
        if (weapon.clipRounds == 0 && !weapon.IsReloading)
        {
            if (weapon.reserveAmmo > 0) input.SetKey(Key.R, true);
            else if ((frame & 15) == 0) input.SetKey(Key.E, true);
        }
        // Now and then a gun change, to play every owned gun.
        if (now > nextGunChange)
        {
            nextGunChange = now + 25f;
            if (frame > 60) input.SetKey(Key.E, true);
        }
    }
}
