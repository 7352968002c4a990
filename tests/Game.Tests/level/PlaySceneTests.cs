/*
 * Runs the real game headless and checks how the play scene is built and behaves: its mutants,
 * weapons, navigation grid, climb, controls, end panels and the autoplayer. A test opens its own
 * game, mostly through PlaySceneRun, whose arguments pick the scene, the level and autoplay. It
 * then steps frames through the host and reads the result from the level manager, the engine's
 * preferences and the components it finds. The first frame must run before scene objects are used.
 * Waits are given in frames, 60 to a second, and disposing the run ends its game.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>The real play scene, started as the command line starts it, run headless.</summary>
public sealed class PlaySceneRun : IDisposable
{
    /// <summary>
    /// Owned by the run: every other member reads through it, so nothing taken from the run should
    /// be used after Dispose.
    /// </summary>
    private readonly GameFixture _game;

    /// <summary>
    /// Passes null for the folder preparation, so the game starts on a data folder no test has
    /// filled. A call made only of strings binds here, since a string is no Action.
    /// </summary>
    public PlaySceneRun(params string[] args) : this(null, args)
    {
    }

    /// <summary>A run whose data folder <paramref name="prepare"/> fills first (a save file), as a returning player's.</summary>
    public PlaySceneRun(Action<string>? prepare, params string[] args) =>
        _game = new GameFixture(seed: 3, prefix: "ms-play", prepare: prepare).Start(args);

    public string DataDir => _game.DataPath;
    public Engine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;
    public LogCapture Log => _game.Log;

    /// <summary>
    /// Looked up at each access, so it gives the manager that is current after a scene change. A
    /// manager kept in a local does not follow such a change.
    /// </summary>
    public LevelManager Manager => LevelManager.Instance!;

    public void Dispose() => _game.Dispose();
}

public class PlaySceneTests
{
    [Fact]
    public void The_play_scene_is_built_as_the_level_manager_expects()
    {
        // Level 2 is used because its target of four kills, checked below, shows that the argument
        // reached the level manager.
        using var run = new PlaySceneRun("--scene", "3", "--level", "2");
        run.Host.Frame();
        var m = run.Manager;
        Assert.Equal(SceneIndex.Play, run.Engine.Scenes.ActiveBuildIndex);
        Assert.True(m.IsLevelMode);
        Assert.Equal(4, m.KillTarget);
        Assert.InRange(m.wavePointParent!.Transform.ChildCount, 8, 12);
        Assert.Equal(3, m.mutentsPrefabs.Length);
        Assert.Equal(3, m.starsParent!.Transform.ChildCount);
        Assert.NotNull(m.FpsWeapon!.GetComponent<VkCustomization.SelectinSave>());
        Assert.NotNull(m.FpsWeapon.GetComponent<PlayerWeaponSet>());
        Assert.NotNull(AdManager.Instance);
        // The ad manager's object must outlive the play scene, because other scenes use the same
        // instance.
        Assert.True(run.Engine.IsKeptAcrossLoads(AdManager.Instance!.Owner));

        // A set drops repeated values, so a count of three at the end proves that no two templates
        // have the same health.
        var healths = new HashSet<int>();
        foreach (var template in m.mutentsPrefabs)
        {
            var mutent = template.GetComponent<Mutent>()!;
            healths.Add(mutent.health);
            Assert.Equal(PlayLayers.Character, template.Layer);
            Assert.NotNull(template.GetComponent<CapsuleCollider>());
            Assert.NotNull(mutent.particle);
            var model = template.Transform.Find("model")!.Owner;
            Assert.NotNull(model.GetComponent<Animator>()!.controller!.FindState("Idle"));
            // Inactive children are searched too, so the detection object counts whether or not it
            // is switched on in a template.
            Assert.NotNull(template.GetComponentInChildren<PlayerDetection>(includeInactive: true));
        }
        Assert.Equal(3, healths.Count);
    }

    [Fact]
    public void Every_gun_record_of_the_play_scene_has_an_icon_drawn_from_its_own_weapons_model()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "1");
        run.Host.Frame();
        var records = run.Manager.FpsWeapon!.GetComponent<VkCustomization.SelectinSave>()!;
        // Counts different models: two records of one weapon may add the same model, which the set
        // keeps once. Five records over four weapon positions must therefore give four models, so
        // a weapon with two pictures fails as surely as two weapons with one.
        var models = new HashSet<SceneObject>();
        foreach (var gun in records.gunsDefultCopy)
        {
            var model = Assert.IsType<Sprite>(gun.gunIcon).Model;
            Assert.NotNull(model);
            Assert.NotNull(model!.GetComponent<MeshRenderer>());
            models.Add(model);
        }
        // One picture per weapon of the set: records of distinct weapons never share one.
        int weapons = records.gunsDefultCopy.Select(g => g.indexInPlayerWeapon).Distinct().Count();
        Assert.Equal(weapons, models.Count);
    }

    [Fact]
    public void Open_mode_from_the_home_screen_goes_live_with_the_grid_its_colliders_give()
    {
        // With no arguments the game opens on the home screen, so the play scene is reached by the
        // button and a real load.
        using var run = new PlaySceneRun();
        run.Host.RunFrames(5);
        var mesh = NavigationMesh.Of(run.Engine);
        // Read before the click, so that the difference afterwards counts only the grids worked
        // out for the play scene.
        int computed = mesh.GridsComputed;
        Objects.FindFirst<HomeScreen>()!.Untold_btn_click();
        Assert.True(run.Host.RunUntil(() => run.Engine.Scenes.ActiveBuildIndex == SceneIndex.Play, 600));
        // Worked out once, during the load; then put in place as the scene went live.
        Assert.Equal(computed + 1, mesh.GridsComputed);

        // The live grid is sampled into a list first, because Build below replaces it. Half-metre
        // steps from -31 to 31 give 125 points an axis, 15,625 in all, and 0.5 is exact in a
        // float, so the last step lands on 31.
        var prepared = new List<bool>();
        for (float z = -31f; z <= 31f; z += 0.5f)
        for (float x = -31f; x <= 31f; x += 0.5f)
            prepared.Add(mesh.IsWalkable(new System.Numerics.Vector3(x, 0f, z)));
        mesh.Build();
        // Both passes walk z outside and x inside, which is what makes one running index pair each
        // sample with its own point. Change one loop and the other must follow.
        int i = 0;
        for (float z = -31f; z <= 31f; z += 0.5f)
        for (float x = -31f; x <= 31f; x += 0.5f)
            Assert.True(prepared[i++] == mesh.IsWalkable(new System.Numerics.Vector3(x, 0f, z)), $"cell at {x}, {z}");
        // Without both answers in the samples, a grid wholly open or wholly blocked would match
        // its rebuild and prove nothing.
        Assert.Contains(true, prepared);
        Assert.Contains(false, prepared);
    }

    [Fact]
    public void Scene_3_alone_plays_open_mode_as_after_the_home_screen_whatever_was_chosen_before()
    {
        using var dir = new TempFolder("ms-start");
        // The first engine is disposed before the game opens the same folder, so the old choice of
        // level 6 reaches the game only as stored preferences.
        using (var first = new TestEngine(dir, seed: null))
        {
            first.Engine.Prefs.SetInt("isLevelSelection", 1);
            first.Engine.Prefs.SetInt("SelectedLevel", 6);
        }
        using var game = new GameFixture(seed: 3, dataPath: dir).Start("--scene", "3");
        var engine = game.Engine;
        game.Host.Frame();
        Assert.False(LevelManager.Instance!.IsLevelMode);
        // The stored level is passed over, not erased: open mode leaves 6 in place, while the
        // counter at 1 shows one open-mode start.
        Assert.Equal(6, engine.Prefs.GetInt("SelectedLevel", 0));
        Assert.Equal(1, engine.Prefs.GetInt("gameLvl", 0));
    }

    [Fact]
    public void Open_mode_on_autoplay_runs_a_minute_without_an_error()
    {
        using var run = new PlaySceneRun("--scene", "3", "--autoplay");
        run.Host.RunSeconds(60f);
        Assert.Equal(0, run.Engine.Log.ErrorCount);
        Assert.False(run.Manager.IsLevelMode);
        // Every open-mode start and every kill raise the counter: the autoplayer has been shooting mutants.
        Assert.True(run.Engine.Prefs.GetInt("gameLvl", 0) > 3);
    }

    [Fact]
    public void The_frame_of_the_game_on_autoplay_runs_its_systems_in_this_order()
    {
        using var run = new PlaySceneRun("--scene", "3", "--autoplay");
        // Two seconds of play come first, so that systems added while the scene starts are in the
        // list as well.
        run.Host.RunSeconds(2f);

        // One line is made per phase, in the order of the enum's values, with its systems in
        // running order. Adding, removing or moving a system or a phase changes a line, and the
        // expected list must change with it.
        var order = Enum.GetValues<FramePhase>().Select(p => $"{p}: {string.Join(", ", run.Engine.SystemsIn(p))}");
        Assert.Equal(
        [
            "FrameStart: AdEvents, AdDisplay, Autoplay",
            "BeforeUpdate: UiInput, Physics",
            "AfterUpdate: Navigation, Animation, Tweens",
            "AfterLateUpdate: Particles, UiLooks, AdView, Audio",
        ], order);
    }
}

public class ArenaCombatTests
{
    [Fact]
    public void A_mutant_beside_a_player_standing_still_chases_and_strikes_through_its_attack_clip()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "3");
        run.Host.Frame();
        var player = run.Manager.FpsPlayer!;
        var health = player.GetComponent<FpsPlayer>()!;
        var mutent = run.Engine.FindFirst<Mutent>()!;
        // Four metres off: inside the detection trigger, outside the reach of a blow.
        var beside = player.Transform.Position + new System.Numerics.Vector3(4f, 0f, 0f);
        // The warp reports whether it found room. Asserting it keeps a blocked spot from showing
        // up later as a missing blow.
        Assert.True(mutent.Owner.GetComponent<NavigationAgent>()!.Warp(beside));

        // The wait stops at the first frame with health lost, which leaves exactly one blow to
        // compare with the mutant's damage below.
        Assert.True(run.Host.RunUntil(() => health.hitPoints < health.maxHitPoints, 60 * 10), "no blow within 10 s");
        Assert.True(mutent.isPlayerInRange);
        Assert.True(mutent.isPlayerInAttackRange);
        // One event of one clip, one blow of the mutant's own damage.
        Assert.Equal(health.maxHitPoints - mutent.damageAmt, health.hitPoints);
        Assert.Equal(0, run.Engine.Log.ErrorCount);
    }
}

public class ArenaClimbTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_platform_is_climbed_once_its_approach_has_switched_the_climb_on(bool throughApproach, bool climbs)
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "1");
        run.Host.Frame();
        var player = run.Manager.FpsPlayer!;
        // Mutants are about during the walk, and a death would stop the climb for a reason this
        // test is not about.
        player.GetComponent<FpsPlayer>()!.invulnerable = true;
        // The platform's south face stands at z = 16; its approach lies from z = 11.5 to 14.5 before it. Put past the
        // approach, right at the face, the player walks into the wall with the climb still off.
        var start = new System.Numerics.Vector3(22f, 0.1f, throughApproach ? 10f : 15.3f);
        // At x = 22 the player faces the middle of the platform, and a look of zero points along
        // +z, towards its south face. Starting at z = 10 it crosses the whole approach; starting
        // at 15.3 it crosses none of it.
        player.GetComponent<CharacterMotor>()!.Teleport(start);
        player.GetComponent<FirstPersonLook>()!.SetLook(0f, 0f);
        // Four seconds of walking, with the key set anew for each frame.
        for (int i = 0; i < 240; i++)
        {
            run.Engine.Input.SetKey(Key.W, true);
            run.Host.Frame();
        }
        float feet = player.Transform.Position.Y;
        // The top is 3 m up, so feet near that height mean the player stands on it, and feet below
        // 0.5 m mean it never left the ground.
        if (climbs) Assert.InRange(feet, 2.9f, 3.3f);
        else Assert.True(feet < 0.5f, $"feet at {feet}");
    }
}

public class AutoplayTests
{
    [Fact]
    public void The_autoplayer_wins_level_zero_presses_next_and_kills_in_level_one()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "0");
        // Installed by hand instead of by argument, because the test needs the object to read its
        // wins and target.
        var autoplay = Autoplay.Install(run.Engine);
        // The patterns also fail on a null instance, so a frame without a level manager during the
        // change of scene only prolongs the wait. The flag going up marks the win; its fall marks
        // the next level under way.
        Assert.True(run.Host.RunUntil(() => LevelManager.Instance is { isLevelClaar: true }, 60 * 60));
        Assert.True(run.Host.RunUntil(() => LevelManager.Instance is { isLevelClaar: false }, 60 * 10));
        Assert.Equal(1, run.Engine.Prefs.GetInt("SelectedLevel", 0));
        Assert.Equal(1, autoplay.Wins);
        bool killed = run.Host.RunUntil(() => LevelManager.Instance!.KillCount >= 1, 60 * 90);
        // Read again after the load, since the manager of level 0 may no longer be the current
        // one.
        var m = LevelManager.Instance!;
        var p = m.FpsPlayer!.GetComponent<FpsPlayer>()!;
        // The message is built even when the assertion passes, so whatever it dereferences must
        // exist on success too.
        Assert.True(killed, $"no kill in level 1: t {run.Engine.Clock.Time}, hp {p.hitPoints}, mutants {run.Engine.CountOf<Mutent>()}, target {autoplay.Target}, weapon {p.weaponSet?.CurrentWeapon?.displayName} clip {p.weaponSet?.CurrentWeapon?.clipRounds} cursor {run.Engine.Input.CursorLocked} scale {run.Engine.Clock.TimeScale} over {m.GameOverPanel!.ActiveSelf} pos {m.FpsPlayer.Transform.Position}");
        Assert.Equal(0, run.Engine.Log.ErrorCount);
    }
}

public class EndlessAmmoTests
{
    [Fact]
    public void The_gun_with_endless_ammunition_never_runs_dry_and_the_others_do()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "1");
        run.Host.Frame();
        var records = LevelManager.Instance!.FpsWeapon!.GetComponent<VkCustomization.SelectinSave>()!;
        var set = LevelManager.Instance.FpsWeapon.GetComponent<PlayerWeaponSet>()!;
        foreach (var gun in records.gunsDefultCopy)
        {
            var weapon = set.WeaponAt(gun.indexInPlayerWeapon)!;
            // The reserve is emptied and one frame is run: a gun with endless ammunition must be
            // refilled within that frame, and any other must stay at zero.
            weapon.reserveAmmo = 0;
            run.Host.Frame();
            Assert.Equal(gun.infiniteAmmo, weapon.reserveAmmo > 0);
        }
    }
}

public class PlayControlsTests
{
    /// <summary>
    /// Holds the key for one frame and releases it in the next, so each call is a separate press
    /// and two calls in a row count as two.
    /// </summary>
    private static void Press(PlaySceneRun run, Key key)
    {
        run.Host.Frame(i => i.SetKey(key, true));
        run.Host.Frame(i => i.SetKey(key, false));
    }

    [Fact]
    public void Escape_pauses_with_the_cursor_free_and_resumes_with_it_locked_again()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "3");
        run.Host.RunFrames(5);
        Assert.True(run.Engine.Input.CursorLocked);
        Press(run, Key.Escape);
        Assert.True(run.Manager.GamePausePanel!.ActiveSelf);
        // Game time stands still here but frames still run, which is how the second Escape can be
        // read and end the pause.
        Assert.Equal(0f, run.Engine.Clock.TimeScale);
        Assert.False(run.Engine.Input.CursorLocked);
        Press(run, Key.Escape);
        run.Host.RunFrames(2);
        Assert.False(run.Manager.GamePausePanel.ActiveSelf);
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
        Assert.True(run.Engine.Input.CursorLocked);
    }

    [Fact]
    public void The_top_row_of_the_hud_stands_clear_of_a_top_banner_while_it_is_up()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "3");
        run.Host.RunFrames(5);
        var row = Objects.FindFirst<BannerClearance>()!.Owner.GetComponent<UiRect>()!;
        var display = AdDisplay.Of(run.Engine);
        Assert.Equal(0f, row.AnchoredPosition.Y);

        // Pausing is what brings the banner up. It does not come at once, so the wait goes by the
        // height it covers, and one more frame lets the row follow.
        run.Manager.Pause_btn_click();
        Assert.True(run.Host.RunUntil(() => display.TopCovered > 0f, 60 * 10), "no top banner came");
        run.Host.Frame();
        // Negative Y moves the row down, by exactly the banner's height.
        Assert.Equal(-AdBanner.Height, row.AnchoredPosition.Y);

        run.Manager.Resume_btn_click();
        run.Host.RunFrames(2);
        Assert.Equal(0f, display.TopCovered);
        Assert.Equal(0f, row.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData("game over")]
    [InlineData("success")]
    public void The_end_panels_free_the_cursor_and_rest_the_pause_button(string end)
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "0");
        run.Host.RunFrames(5);
        Assert.True(run.Engine.Input.CursorLocked);
        SceneObject panel;
        if (end == "game over")
        {
            // A thousand points in one hit is meant to kill at once, without waiting for a mutant.
            run.Manager.FpsPlayer!.GetComponent<FpsPlayer>()!.ApplyDamage(1000f, null, false);
            panel = run.Manager.GameOverPanel!;
        }
        else
        {
            // Level 0 is won by its first kill, so taking one mutant's whole health brings up the
            // success panel.
            var mutent = Objects.FindFirst<Mutent>()!;
            mutent.TakeDamage(mutent.CurrentHealth, mutent.Owner.Transform.Position);
            panel = run.Manager.SccessPanel!;
        }
        run.Host.RunFrames(2);
        Assert.True(panel.ActiveSelf);
        Assert.False(run.Engine.Input.CursorLocked);
        // Escape must not pause over an end panel: the pause button rests while it is up.
        Press(run, Key.Escape);
        Assert.False(run.Manager.GamePausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_empty_carousel_says_how_to_bring_a_gun_in_until_one_stands_in_its_window()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "3");
        run.Host.RunFrames(30);
        var hint = Objects.FindFirst<CarouselHint>()!.Owner.GetComponent<TextLabel>()!;
        // No gun has been brought in yet: until the first press the tiles wait beside the window.
        Assert.True(hint.Enabled);
        Press(run, Key.E);
        // Long enough for the pressed tile to finish its slide into the window.
        run.Host.RunSeconds(0.6f);
        Assert.False(hint.Enabled);
    }

    [Fact]
    public void Q_E_and_the_wheel_turn_the_carousel_and_only_the_carousel_switches_guns()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "3");
        run.Host.RunFrames(5);
        var carousel = Objects.FindFirst<VkCustomization.SelectWeapon>()!;
        var weapons = run.Manager.FpsWeapon!.GetComponent<PlayerWeaponSet>()!;
        // A new player owns the pistol and the submachine gun is for sale: one tile.
        int tiles = carousel.WeaponParent!.Transform.ChildCount;
        Assert.True(tiles >= 1);
        int drawn = weapons.TargetIndex;
        Press(run, Key.E);
        // A press moves one tile on and wraps at the end. With two tiles, E goes from 0 to 1, the
        // wheel turned by -1 goes back to 0, and Q wraps from 0 to 1. With a single tile each step
        // stays at 0.
        Assert.Equal(tiles > 1 ? 1 : 0, carousel.Count);
        run.Host.Frame(i => i.MouseWheel = -1f);
        Assert.Equal(0, carousel.Count);
        Press(run, Key.Q);
        Assert.Equal(tiles - 1, carousel.Count);
        // A tile's name is its weapon's position in the set, so the centred tile must name the gun
        // being drawn.
        Assert.Equal(int.Parse(carousel.WeaponParent.Transform.GetChild(carousel.Count).Owner.Name), weapons.TargetIndex);
        // With one tile the presses must leave the gun from the start in hand.
        Assert.True(tiles > 1 || weapons.TargetIndex == drawn);
    }
}

public class AutoplayOnThePlatformTests
{
    [Fact]
    public void The_autoplayer_on_the_platform_with_every_mutant_out_of_sight_below_goes_after_them_instead_of_turning_on_the_spot()
    {
        using var run = new PlaySceneRun("--scene", "3");
        run.Host.Frame();
        var player = run.Manager.FpsPlayer!;
        player.GetComponent<FpsPlayer>()!.invulnerable = true;
        // The raised platform spans x and z from 16 to 28, its top 3 m up; mutants cannot climb it, and from its middle
        // those pressed against its foot are hidden by its edge. Eight of them, two on each side, all about as near.
        player.GetComponent<CharacterMotor>()!.Teleport(new System.Numerics.Vector3(22f, 3.1f, 22f));
        var mutants = new List<Mutent>();
        run.Engine.FindAll(mutants);
        // Each clone is counted by searching the scene again, into an emptied list, until eight
        // mutants stand ready to be placed.
        while (mutants.Count < 8)
        {
            run.Engine.Clone(run.Manager.mutentsPrefabs[0]);
            mutants.Clear();
            run.Engine.FindAll(mutants);
        }
        // Each spot lies 0.7 m outside a face, at 15.3 or 28.7, close enough for the platform's
        // edge to hide it from the middle.
        System.Numerics.Vector3[] feet = [new(15.3f, 0f, 22f), new(28.7f, 0f, 22f), new(22f, 0f, 15.3f), new(22f, 0f, 28.7f), new(15.3f, 0f, 18f), new(28.7f, 0f, 26f), new(18f, 0f, 15.3f), new(26f, 0f, 28.7f)];
        // The remainder keeps the index in range: a ninth mutant would share the first spot.
        for (int i = 0; i < mutants.Count; i++) mutants[i].Owner.GetComponent<NavigationAgent>()!.Warp(feet[i % feet.Length]);
        Autoplay.Install(run.Engine);

        var autoplay = Autoplay.Install(run.Engine);
        // Going after one of them brings the player to the edge, where it sees them and fights, or down among them.
        int Wounds() => mutants.Sum(m => m.MaxHealth - m.CurrentHealth);
        // Feet below 1 m mean the player has left the 3 m top; a kill means it found a target from
        // the edge. Either ends the wait, which lasts at most 30 s.
        bool down = run.Host.RunUntil(() => player.Transform.Position.Y < 1f || run.Manager.KillCount > 0, 60 * 30);

        Assert.True(down, $"still up at {player.Transform.Position} after 30 s, target {autoplay.Target?.Transform.Position}, wounds {Wounds()}, kills {run.Manager.KillCount}");
    }
}
