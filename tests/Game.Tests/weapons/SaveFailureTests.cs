/*
 * Breaks saving on purpose and checks what the player and the disk are left with. The first test
 * runs the store scene, makes one good save, then has the engine's writer refuse with a given
 * exception, and follows the notice through a scene change until a save succeeds again. The second
 * starts three scenes in turn on one folder whose save file is cut short and whose backup is
 * whole. Both read the files back from disk, so a value held in memory alone does not pass.
 */
using MutantSiege.Game.Tests.Level;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Weapons;

/// <summary>Saves when the disk refuses them: the game goes on, the player is told, and nothing on disk gets worse.</summary>
public sealed class SaveFailureTests
{
    /// <summary>Runs an action inside a frame, as a button or a deferred save does.</summary>
    private sealed class InFrame : Component
    {
        public Action? Next;

        protected internal override void OnUpdate()
        {
            // Next is cleared before the call, so an action runs once even if it throws, and one
            // that sets Next again is kept for the following frame.
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    public static TheoryData<string, Exception, string> Refusals => new()
    {
        { "disk full", new IOException("No space left on device", 28), "disk is full" },
        { "no permission", new UnauthorizedAccessException("Access to the path is denied."), "no permission" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_save_leaves_the_game_running_the_file_as_it_was_and_a_notice_on_every_screen(string what, Exception refusal, string words)
    {
        using var run = new PlaySceneRun("--scene", "2");
        run.Host.Frame();
        var engine = run.Engine;
        var records = engine.FindFirst<SelectinSave>()!;
        var saver = new SceneObject("saver").AddComponent<InFrame>();
        // The saver must survive LoadNow further down, because it makes the last save from the
        // home screen.
        engine.KeepAcrossLoads(saver.Owner);
        void SaveInAFrame()
        {
            // The records component is looked up at each save: after the scene change the one
            // found at the start is no longer the live one.
            saver.Next = () => engine.FindFirst<SelectinSave>()!.SaveGunsData(null, false);
            run.Host.Frame();
            run.Host.Frame(); // the outcome reaches the screen a frame later
        }
        records.money = 500;
        SaveInAFrame();
        string path = Path.Combine(run.DataDir, SelectinSave.FileName);
        var notice = engine.FindFirst<SaveProblemNotice>()!;
        Assert.False(notice.Showing);

        // From here writes fail, while the 500 coins saved above stay as the reference for what
        // the file must still hold.
        engine.Writer.Fault = _ => refusal;
        records.money = 900;
        engine.Prefs.SetInt("gameLvl", 7);
        SaveInAFrame();

        Assert.True(notice.Showing, what);
        Assert.Contains(words, notice.Text);
        Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Error && l.Text == $"{SelectinSave.FileName} not saved: {refusal.Message}");
        Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("preferences not saved"));
        // Still 500 and not 900: a refused save may not touch the previous file, nor leave a
        // temporary one beside it.
        Assert.Equal(500, JsonRecords.Deserialize<SaveAble>(File.ReadAllText(path)).money);
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.tmp"));

        // Every screen shows it: the notice outlives a scene change while the disk still refuses.
        engine.Scenes.LoadNow(SceneIndex.Home);
        run.Host.RunFrames(3);
        Assert.Same(notice, engine.FindFirst<SaveProblemNotice>());
        Assert.True(notice.Showing);

        // Once a save succeeds again the notice goes, and what the player had is on disk.
        engine.Writer.Fault = null;
        engine.FindFirst<SelectinSave>()!.money = 950;
        SaveInAFrame();
        Assert.False(notice.Showing);
        Assert.Equal(950, JsonRecords.Deserialize<SaveAble>(File.ReadAllText(path)).money);
        // The level was set while the disk refused and is not set again, so finding it here shows
        // that the failed preference write was retried.
        Assert.Contains("\"gameLvl\": 7", File.ReadAllText(Path.Combine(run.DataDir, Preferences.FileName)));
    }

    [Fact]
    public void A_store_started_first_on_a_damaged_save_keeps_the_backup_coins_through_quit_and_the_next_start()
    {
        using var dir = new TempFolder("ms-first");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, SelectinSave.FileName);
        File.WriteAllText(path + ".bak", "{\"money\":4321,\"guns\":[]}");
        // Cut off in the middle of the number: a reader that salvaged the digits would give 43
        // coins, the backup gives 4321.
        File.WriteAllText(path, "{\"money\":43");
        // The first start meets the damaged file, the later two meet whatever the run before them
        // left at its quit.
        foreach (var scene in new[] { "2", "3", "0" })
        {
            using var game = new GameFixture(dataPath: dir).Start("--scene", scene);
            game.Host.RunFrames(3);
            Assert.Equal(4321, game.Engine.FindFirst<SelectinSave>()!.money);
            game.Engine.RequestQuit();
        }
        Assert.Equal(4321, JsonRecords.Deserialize<SaveAble>(File.ReadAllText(path)).money);
        // The backup is checked too, since a save that copied the damaged file over it would lose
        // the last whole state.
        Assert.Equal(4321, JsonRecords.Deserialize<SaveAble>(File.ReadAllText(path + ".bak")).money);
    }
}
