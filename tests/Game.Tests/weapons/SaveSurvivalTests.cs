/*
 * Checks that saved progress survives the end of the process, whether it is killed or quits. The
 * kill test starts a separate save loop program again and again on one folder and inspects the
 * file each child leaves behind. The other tests stay in this process: they ask the engine to
 * quit, then reopen the scene on the same folder or read the log.
 */
using System.Diagnostics;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;
using Loop = MutantSiege.SaveLoop.Program;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>Saves that outlive the process: a kill in the middle of a write, and the save at quit.</summary>
public sealed class SaveSurvivalTests : IDisposable
{
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    private Process StartSaveLoop(string dataPath, int killAfterMs)
    {
        // Uses the host that runs the tests if the environment names it, else the dotnet found on
        // the path. The shell must stay off, because redirected output is not possible with it.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MutantSiege.SaveLoop.dll"));
        info.ArgumentList.Add(dataPath);
        info.ArgumentList.Add(killAfterMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info)!;
    }

    [Fact]
    public void A_process_killed_while_saving_leaves_a_file_that_parses_and_holds_a_whole_old_or_new_state()
    {
        string dir = Path.Combine(f.DataPath, "killed");
        // The fixed seed gives the same series of delays, 0 to 59 ms, in each run; where in a
        // write the kill lands still varies with timing.
        var rng = new Random(5);
        // The folder is shared by all rounds, so this carries the newest generation seen and makes
        // each child go beyond what the one before it saved.
        int last = 0;
        for (int round = 0; round < 12; round++)
        {
            // The child kills itself with SIGKILL from a second thread while its main thread saves.
            using (var loop = StartSaveLoop(dir, rng.Next(0, 60)))
            {
                try
                {
                    string? first = loop.StandardOutput.ReadLine();
                    Assert.True(first == "saving", $"the save loop did not start: {loop.StandardError.ReadToEnd()}");
                    Assert.True(loop.WaitForExit(60_000), "the save loop outlived its kill");
                    // A process ended by signal 9 reports 128 + 9 = 137, so a loop that crashed or
                    // finished by itself does not count as a kill.
                    Assert.Equal(128 + 9, loop.ExitCode);
                }
                finally
                {
                    // If an assertion above failed, the child may still be running and would go on
                    // writing into the folder.
                    if (!loop.HasExited) loop.Kill();
                }
            }

            var saved = JsonRecords.Deserialize<SaveAble>(File.ReadAllText(Path.Combine(dir, SelectinSave.FileName)));
            int generation = saved.money;
            Assert.True(generation > last, $"round {round}: generation {generation} after {last}");
            Assert.Equal(Loop.Guns, saved.guns!.Count);
            for (int i = 0; i < saved.guns.Count; i++)
            {
                var gun = saved.guns[i];
                // Each field follows from the generation, which is stored as the money: at
                // generation 7, gun 1 has damage 8, ammo 15 and is not owned. A file mixed from
                // two saves would break this relation.
                Assert.Equal((generation + i, 2 * generation + i, generation % 2 == 0), (gun.damage, gun.ammo, gun.isBaughted));
            }
            last = generation;
        }
        Assert.Empty(Directory.GetFiles(dir, SelectinSave.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData(RecordsScreen.Play)]
    [InlineData(RecordsScreen.Store)]
    [InlineData(RecordsScreen.Home)]
    public void Quitting_saves_every_live_records_component_as_its_scene_would(RecordsScreen screen)
    {
        f.Screen = screen;
        var records = f.Start();
        records.money = 321;
        if (screen == RecordsScreen.Play)
        {
            // In the play scene the rounds live in the weapons and must be gathered at the save: 8
            // in reserve and 2 in the clip make the 10 expected below. The other screens have no
            // weapons and keep the default 101.
            f.Weapons[1].reserveAmmo = 8;
            f.Weapons[1].clipRounds = 2;
        }

        f.Engine.RequestQuit();

        Assert.True(f.Logged("data_Saved"));
        // The restart itself does not quit, so the 321 coins must have been written by
        // RequestQuit.
        var again = f.Restart();
        Assert.Equal(321, again.money);
        Assert.Equal(screen == RecordsScreen.Play ? 10 : f.Defaults[1].ammo, again.gunsDefultCopy[1].ammo);
    }

    [Fact]
    public void Quitting_does_not_overwrite_the_file_with_the_defaults_of_a_component_that_never_loaded()
    {
        var records = f.Start();
        records.money = 500;
        records.SaveGunsData(null, false);
        // The component now sits in the scene without loading: it holds the scene's 25 coins while
        // the file holds 500.
        f.StartDisabled = true;
        f.Restart();
        Assert.Equal(25, f.Records.money);
        // The save above has already logged "data_Saved"; without clearing, the check below would
        // find that line.
        f.Log.Lines.Clear();

        f.Engine.RequestQuit();

        Assert.False(f.Logged("data_Saved"));
        f.StartDisabled = false;
        Assert.Equal(500, f.Restart().money);
    }

    [Fact]
    public void A_save_that_fails_at_quit_is_logged_and_the_quit_goes_on()
    {
        var records = f.Start();
        Directory.CreateDirectory(f.FilePath);
        bool quitRaised = false;
        // Raised after or despite the failed save, this event shows that the exception did not
        // stop the quit.
        f.Engine.Quitting += () => quitRaised = true;

        f.Engine.RequestQuit();

        Assert.True(quitRaised);
        Assert.Contains(f.Errors, e => e.Contains("not saved at quit"));
    }
}
