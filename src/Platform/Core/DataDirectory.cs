namespace MutantSiege.Platform;

/// <summary>The player's persistent data folder and whole-file text access inside it.</summary>
public sealed class DataDirectory
{
    public string Path { get; }

    /// <summary>The engine's writer; with none, writes are done at once on the calling thread.</summary>
    public FileWriter? Writer { get; internal set; }

    /// <summary>Name of the file a running game holds locked for as long as it runs.</summary>
    public const string LockFileName = "instance.lock";

    public DataDirectory(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    /// <summary>$XDG_DATA_HOME/mutant-siege, else ~/.local/share/mutant-siege.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "mutant-siege");
    }

    /// <summary>
    /// The nearest folder on the way to <paramref name="path"/> that other users may write into (a shared temporary
    /// folder, say), or null when there is none. Saves kept under such a folder can be read, replaced or removed by
    /// anyone; a world-writable folder counts as the user's own only when the user owns it and it is not a shared
    /// (sticky) one. With no usable home the runtime falls back to the temporary folder, which this catches.
    /// </summary>
    public static string? SharedAncestor(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        string full = System.IO.Path.GetFullPath(path);
        if (!System.IO.Path.IsPathRooted(full)) return null;
        uint me = geteuid();
        for (string? folder = full; folder != null; folder = System.IO.Path.GetDirectoryName(folder))
        {
            if (!Directory.Exists(folder)) continue;
            var mode = File.GetUnixFileMode(folder);
            if ((mode & UnixFileMode.OtherWrite) == 0) continue;
            bool shared = (mode & UnixFileMode.StickyBit) != 0;
            if (shared || !SafeFile.TryOwner(folder, out uint owner) || owner != me) return folder;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>
    /// Takes the folder for this process: while the returned handle lives, another game asking for the same folder
    /// gets null. The lock goes with the process, however it ends.
    /// </summary>
    public IDisposable? TryLock()
    {
        try
        {
            return new FileStream(Combine(LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Joins the folder with a file name. Only plain names are taken, so no name can reach outside the folder.</summary>
    public string Combine(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(NameBreakers) >= 0 || System.IO.Path.IsPathRooted(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    private static readonly char[] NameBreakers = ['/', '\\', '\0'];

    /// <summary>True when something by that name is there (after the writes still on their way).</summary>
    public bool Exists(string fileName)
    {
        Writer?.WaitForWrites();
        return SafeFile.Check(Combine(fileName)) != FileCheck.Missing;
    }

    /// <summary>Reads a whole text file, after the writes still on their way; a pipe, a device or a huge file is refused.</summary>
    public string ReadAllText(string fileName)
    {
        Writer?.WaitForWrites();
        string path = Combine(fileName);
        if (!SafeFile.TryReadText(path, out string text, out string problem))
            throw new IOException($"{fileName} cannot be read: {problem}");
        return text;
    }

    /// <summary>
    /// Replaces a whole file (see <see cref="SafeFile.WriteAllBytes"/>) through the engine's writer: during a frame
    /// the flush happens on the writer's thread and <paramref name="done"/> hears how it went at a later frame; between
    /// frames it is done at once and a failure throws.
    /// </summary>
    public void WriteAllText(string fileName, string text, Action<Exception?>? done = null)
    {
        string path = Combine(fileName);
        byte[] bytes = SafeFile.Encode(text);
        if (Writer != null)
        {
            Writer.Write(path, bytes, done);
            return;
        }
        SafeFile.WriteAllBytes(path, bytes);
        done?.Invoke(null);
    }
}
