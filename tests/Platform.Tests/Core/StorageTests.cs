/*
 * Exercises SafeFile and the engine's writer against real files in the temporary folder of a
 * TestEngine. The first three tests call SafeFile directly: what Check lets through, how a write
 * turns the old file into the backup, and what a failed write leaves behind. The last one goes
 * through Engine.Data instead, with a Saver component issuing writes inside a frame and a fault
 * hook on the writer recording and refusing them. Pipes and inode numbers come from the mkfifo and
 * stat commands, so those must be on the path.
 */
using System.Diagnostics;
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

/// <summary>The storage layer under the loaders: what is safe to read, how a write keeps its backup, and in which order writes land.</summary>
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test and each theory row, so every case
    /// starts with its own engine and folder and may reuse a name such as "thing".
    /// </summary>
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private string InFolder(string name) => Path.Combine(_t.DataPath, name);

    /// <summary>
    /// Output is read to its end before the wait: a child that fills the pipe would otherwise block
    /// while this side waits for it to exit.
    /// </summary>
    private static string Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>
    /// Each name is matched by the switch in the test below. "nothing" has no case there, which
    /// leaves the path absent; a new row without a case would behave the same way.
    /// </summary>
    public static TheoryData<string, FileCheck> Kinds => new()
    {
        { "a save", FileCheck.Readable },
        { "an empty file", FileCheck.Readable },
        { "a link to a save", FileCheck.Readable },
        { "nothing", FileCheck.Missing },
        { "a pipe", FileCheck.NotAFile },
        { "a link to an endless device", FileCheck.NotAFile },
        { "a folder", FileCheck.NotAFile },
        { "a file past the cap", FileCheck.NotAFile },
        { "a dangling link", FileCheck.NotAFile },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_a_regular_file_of_a_saves_size_is_read_and_anything_else_is_refused_without_being_opened(string kind, FileCheck expected)
    {
        string path = InFolder("thing");
        switch (kind)
        {
            case "a save": File.WriteAllText(path, "{\"money\":1}"); break;
            case "an empty file": File.WriteAllText(path, ""); break;
            case "a link to a save": File.WriteAllText(path + ".real", "{}"); File.CreateSymbolicLink(path, path + ".real"); break;
            // Opening a pipe that has no writer blocks, so a check that opened the path would hang
            // here instead of failing.
            case "a pipe": Run("mkfifo", path); break;
            case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // SetLength gives the file its size without writing the content; one byte over
            // MaxReadBytes is the smallest size to be refused.
            case "a file past the cap": using (var f = File.Create(path)) f.SetLength(SafeFile.MaxReadBytes + 1); break;
            case "a dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
        }

        Assert.Equal(expected, SafeFile.Check(path));
        // TryReadText has to agree with Check for each kind, and a refusal must come with a reason
        // in words.
        Assert.Equal(expected == FileCheck.Readable, SafeFile.TryReadText(path, out _, out string problem));
        if (expected != FileCheck.Readable) Assert.NotEmpty(problem);
        if (expected == FileCheck.Missing) return;
        // Setting aside moves the name only, whatever it names.
        string aside = SafeFile.SetAside(path);
        Assert.Equal(FileCheck.Missing, SafeFile.Check(path));
        // The links hold absolute targets, so a link that was itself renamed gets the same verdict
        // under its new name. Had the target been moved instead, the verdict would change.
        Assert.Equal(expected, SafeFile.Check(aside));
    }

    [Fact]
    public void The_backup_is_the_old_file_itself_under_a_second_name_not_a_copy()
    {
        string path = InFolder("gunsData.data");
        SafeFile.WriteAllText(path, "old");
        // The inode number identifies the file itself. A copy would get a new one, so finding this
        // number under the .bak name shows that the old file was kept, not duplicated.
        string inode = Run("stat", "-c", "%i", path);

        SafeFile.WriteAllText(path, "new");

        Assert.Equal(inode, Run("stat", "-c", "%i", path + ".bak"));
        Assert.Equal(("new", "old"), (File.ReadAllText(path), File.ReadAllText(path + ".bak")));
        Assert.Empty(Directory.GetFiles(_t.DataPath, "*.tmp"));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_file_and_its_backup_as_they_were()
    {
        string path = InFolder("gunsData.data");
        // Two writes are needed before the failing one, so that there is a backup to lose: "first"
        // is then in the .bak file and "second" in the file.
        SafeFile.WriteAllText(path, "first");
        SafeFile.WriteAllText(path, "second");
        Directory.CreateDirectory(path + ".tmp"); // the temporary name is taken: the write fails before any rename

        var refused = Record.Exception(() => SafeFile.WriteAllText(path, "third"));
        // Either type passes, as a folder standing where a file is to be created may be reported
        // as both. Null, meaning the write went through, matches neither and fails.
        Assert.True(refused is IOException or UnauthorizedAccessException, refused?.ToString());

        Assert.Equal(("second", "first"), (File.ReadAllText(path), File.ReadAllText(path + ".bak")));
    }

    /// <summary>Writes once per update, as a screen saving during a frame does.</summary>
    private sealed class Saver : Component
    {
        public List<(string Name, string Text)> Writes = new();
        public List<string> Heard = new();

        protected internal override void OnUpdate()
        {
            // The callback gets null for a write that landed and the exception for one that did
            // not, so Heard shows outcomes as well as their order.
            foreach (var (name, text) in Writes) Engine.Data!.WriteAllText(name, text, e => Heard.Add(e == null ? name : name + " failed"));
            Writes.Clear();
        }
    }

    [Fact]
    public void Writes_of_a_frame_land_in_order_off_the_frame_and_are_heard_of_on_the_frame_thread()
    {
        _t.Host.AwaitWrites = false;
        var saver = new SceneObject("saver").AddComponent<Saver>();
        var writer = _t.Engine.Writer;
        int frameThread = Environment.CurrentManagedThreadId;
        int? faultThread = null;
        var order = new List<string>();
        // The writer calls this with the path of each write; a returned exception makes that write
        // fail, null lets it go on. It runs on another thread than the test, hence the lock around
        // the list.
        writer.Fault = p =>
        {
            faultThread = Environment.CurrentManagedThreadId;
            lock (order) order.Add(Path.GetFileName(p));
            return p.EndsWith("refused", StringComparison.Ordinal) ? new IOException("No space left on device", 28) : null;
        };
        // Twenty writes to one name show that none is merged or overtaken: the order must hold
        // twenty entries and the file must end with "a19".
        for (int i = 0; i < 20; i++) saver.Writes.Add(("a", "a" + i));
        saver.Writes.Add(("refused", "x"));
        saver.Writes.Add(("b", "b"));

        _t.Frame();
        writer.WaitForWrites();

        Assert.NotEqual(frameThread, faultThread);
        Assert.Equal([.. Enumerable.Repeat("a", 20), "refused", "b"], order);
        Assert.Equal([.. Enumerable.Repeat("a", 20), "refused failed", "b"], saver.Heard);
        Assert.Equal("a19", File.ReadAllText(InFolder("a")));
        // The write of "b" succeeded after the refused one, yet the problem is still reported. It
        // is gone further down, once "refused" itself has been written.
        Assert.Equal(StorageProblem.DiskFull, writer.Problem);

        // Between frames (a quit, a tool) a write is done at once, after those still queued, and a failure throws.
        Assert.ThrowsAny<IOException>(() => _t.Engine.Data!.WriteAllText("refused", "y"));
        // The text is queued in the component only; the write is issued by the next frame, when
        // the fault hook is already off.
        saver.Writes.Add(("refused", "z"));
        writer.Fault = null;
        _t.Frame();
        _t.Engine.RequestQuit(); // a quit waits for what is in flight
        Assert.Equal("z", File.ReadAllText(InFolder("refused")));
        Assert.Equal(StorageProblem.None, writer.Problem);
        Assert.Equal(0, writer.InFlight);
    }
}
