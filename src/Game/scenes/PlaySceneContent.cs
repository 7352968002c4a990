/*
 * Builds the play scene step by step, yielding the loading progress between steps so that the
 * caller can do other work. Being an iterator, it does nothing until enumerated and must be run to
 * the end. Arena, templates and player come first, because the level manager is then wired to all
 * of them and to the HUD.
 */
using MutantSiege.Platform;

/// <summary>The play scene (build index 3): the arena, the mutant templates, the player, the HUD and the level manager.</summary>
public static class PlaySceneContent
{
    public static IEnumerable<float> Build(Scene scene)
    {
        PlayLayers.Configure(Engine.Current);
        var arena = PlayArena.Build();
        yield return 0.3f;
        var templates = new SceneObject[MutantTemplates.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            templates[i] = MutantTemplates.Build(i);
            // Spreads 0.3 to 0.5 over the templates: with four, it would yield 0.35, 0.4, 0.45 and
            // 0.5.
            yield return 0.3f + 0.2f * (i + 1) / templates.Length;
        }
        var player = PlayPlayer.Build(arena.PlayerStart, arena.PlayerStartYaw);
        yield return 0.7f;

        var managerObject = new SceneObject("level manager");
        // Made before the HUD, whose buttons need its methods. No yield falls between here and the
        // last assignment, so the caller never regains control with the manager half wired.
        var manager = managerObject.AddComponent<LevelManager>();
        var hud = PlayHud.Build(manager);
        manager.gradient = PlayHud.HealthGradient();
        manager.wavePointParent = arena.Waypoints;
        manager.FpsPlayer = player.Rig.Root;
        manager.FpsWeapon = player.Rig.WeaponHolder;
        manager.blood = player.Blood;
        manager.mutentsPrefabs = templates;
        manager.GameOverPanel = hud.GameOverPanel;
        manager.GamePausePanel = hud.PausePanel;
        manager.VideoAdBtn = hud.HealthVideo;
        manager.moneyVideoAdBtn = hud.MoneyVideo;
        manager.healthSlider = hud.HealthTop.Owner;
        manager.healthSliderBotom = hud.HealthBottom.Owner;
        manager.SccessPanel = hud.SuccessPanel;
        manager.moneyTxt = hud.Money;
        manager.BounusTxt = hud.Bonus;
        manager.starsParent = hud.Stars;
        hud.Readouts.weapons = player.Rig.Weapons;

        var input = managerObject.AddComponent<PlayInput>();
        input.pauseButton = hud.Pause;
        input.carousel = hud.Carousel;
        input.settings = hud.Settings;

        managerObject.AddComponent<CombatCues>().player = player.Rig.Player;
        managerObject.AddComponent<PlaySounds>();
        managerObject.AddComponent<SceneMusic>().music = SoundId.AmbientMusic;
        yield return 1f;
    }
}
