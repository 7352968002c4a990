using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>What a trigger pull sounds like in the real play scene: one report, the gun's own.</summary>
public sealed class ShotSoundTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ms-shots-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly List<SoundId> started = new();

    // The sounds a gun can make; the mutants' and the interface's are not counted.
    private static readonly HashSet<SoundId> GunSounds =
    [
        SoundId.PistolShot, SoundId.SmgShot, SoundId.ShotgunShot, SoundId.RifleShot, SoundId.SniperShot,
        SoundId.HeavyMgShot, SoundId.PlasmaShot, SoundId.Reload, SoundId.EmptyClick,
    ];

    public ShotSoundTests()
    {
        // Every gun owned, the announced one too, so each can be drawn and fired.
        var guns = GunCatalog.Defaults();
        for (int i = 0; i < guns.Count; i++) guns[i] = guns[i] with { isBaughted = true };
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SelectinSave.FileName), JsonRecords.Serialize(new SaveAble { money = 0, guns = guns }));
        engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 5 });
        host = new HeadlessHost(engine);
        GameSetup.Register(engine);
        GameSetup.Start(engine, LaunchOptions.Parse(["--scene", "3", "--level", "0"]));
        host.RunFrames(2);
        AudioMixer.Of(engine).Played += sound => { if (GunSounds.Contains(sound)) started.Add(sound); };
    }

    public void Dispose()
    {
        engine.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private PlayerWeaponSet Set => LevelManager.Instance!.FpsWeapon!.GetComponent<PlayerWeaponSet>()!;

    private Weapon Draw(int position)
    {
        Set.SwitchToWeapon(position);
        Assert.True(host.RunUntil(() => Set.CurrentIndex == position && Set.SwitchPhase == WeaponSwitchPhase.Ready, 120));
        host.RunSeconds(1.5f); // past any gun's time between shots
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
            host.Frame();

            Assert.Equal([gun.Report], started);
            Assert.True(reports.TryAdd(gun.Report, gun.Key), $"{gun.Key} shares its report with {reports.GetValueOrDefault(gun.Report)}");
        }
    }

    [Fact]
    public void A_reload_and_an_empty_click_each_start_their_sound_once()
    {
        var weapon = Draw(GunCatalog.Of(GunKind.Smg).Record.indexInPlayerWeapon);

        Assert.True(Set.PullTrigger());
        started.Clear();
        Assert.True(weapon.BeginReload(engine.Clock.Time));
        host.Frame();
        Assert.Equal([SoundId.Reload], started);

        host.RunSeconds(3f);
        weapon.clipRounds = 0;
        weapon.reserveAmmo = 0;
        started.Clear();
        Assert.False(Set.PullTrigger());
        host.Frame();
        Assert.Equal([SoundId.EmptyClick], started);
    }
}
