/*
 * Checks which gun sounds the audio mixer starts in the real play scene, run headless. The
 * constructor saves a game with the catalogue's guns owned, starts the scene on it and subscribes
 * to the mixer, which adds each gun sound to one shared list. Draw brings a gun to hand and
 * empties that list, so a test must draw first, then act, run a frame and compare.
 */
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>What a trigger pull sounds like in the real play scene: one report, the gun's own.</summary>
public sealed class ShotSoundTests : IDisposable
{
    private readonly PlaySceneRun run;
    private readonly List<SoundId> started = new();

    // The sounds a gun can make; the mutants' and the interface's are not counted.
    private static readonly HashSet<SoundId> GunSounds =
    [
        SoundId.PistolShot, SoundId.SmgShot, SoundId.ShotgunShot, SoundId.RifleShot, SoundId.SniperShot,
        SoundId.HeavyMgShot, SoundId.PlasmaShot, SoundId.Reload, SoundId.EmptyClick,
    ];

    /// <summary>Every gun owned, the announced one too, so that each can be drawn and fired.</summary>
    internal static void SaveEveryGunOwned(string dataDir, Func<Gun, Gun>? change = null)
    {
        // The change runs after ownership is set, so it sees an owned gun and may override even
        // that.
        var guns = GunCatalog.Defaults();
        for (int i = 0; i < guns.Count; i++) guns[i] = (change ?? (g => g))(guns[i] with { isBaughted = true });
        File.WriteAllText(Path.Combine(dataDir, SelectinSave.FileName), JsonRecords.Serialize(new SaveAble { money = 0, guns = guns }));
    }

    public ShotSoundTests()
    {
        run = new PlaySceneRun(dir => SaveEveryGunOwned(dir), "--scene", "3", "--level", "0");
        run.Host.RunFrames(2);
        AudioMixer.Of(run.Engine).Played += sound => { if (GunSounds.Contains(sound)) started.Add(sound); };
    }

    public void Dispose() => run.Dispose();

    private PlayerWeaponSet Set => run.Manager.FpsWeapon!.GetComponent<PlayerWeaponSet>()!;

    private Weapon Draw(int position)
    {
        Set.SwitchToWeapon(position);
        // Both conditions are needed: the index alone could match while the switch is still under
        // way. The wait gives up after 120 frames.
        Assert.True(run.Host.RunUntil(() => Set.CurrentIndex == position && Set.SwitchPhase == WeaponSwitchPhase.Ready, 120));
        run.Host.RunSeconds(1.5f); // past any gun's time between shots
        started.Clear();
        return Set.CurrentWeapon!;
    }

    [Fact]
    public void Each_trigger_pull_starts_one_report_the_guns_own_and_no_two_guns_share_one()
    {
        var reports = new Dictionary<SoundId, string>();
        foreach (var gun in GunCatalog.All)
        {
            Draw(gun.Record.indexInPlayerWeapon);

            Assert.True(Set.PullTrigger(), gun.Key);
            run.Host.Frame();

            // Comparing the whole list fails on a missing report, a doubled one or a second gun
            // sound alike.
            Assert.Equal([gun.Report], started);
            Assert.True(reports.TryAdd(gun.Report, gun.Key), $"{gun.Key} shares its report with {reports.GetValueOrDefault(gun.Report)}");
        }
    }

    [Fact]
    public void A_reload_and_an_empty_click_each_start_their_sound_once()
    {
        var weapon = Draw(GunCatalog.Of(GunKind.Smg).Record.indexInPlayerWeapon);

        Assert.True(Set.PullTrigger());
        // Drops the shot's own report, so that only the reload can fill the list.
        started.Clear();
        Assert.True(weapon.BeginReload(run.Engine.Clock.Time));
        run.Host.Frame();
        Assert.Equal([SoundId.Reload], started);

        run.Host.RunSeconds(3f);
        // With clip and reserve both at zero there is no round to fire and none to reload from.
        weapon.clipRounds = 0;
        weapon.reserveAmmo = 0;
        started.Clear();
        Assert.False(Set.PullTrigger());
        run.Host.Frame();
        Assert.Equal([SoundId.EmptyClick], started);
    }
}
