using System.Text;

namespace MutantSiege.Platform;

/// <summary>Whole-file text writes that a crash or a kill cannot leave half done.</summary>
public static class SafeFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Suffix of the copy of the previous good file kept by every write.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Suffix of the file a write goes to before it is renamed over the real name.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes to a temporary file in the same folder, flushes it to disk, keeps the previous file as a backup,
    /// then renames over the old name. A kill at any point leaves the old or the new content under the name.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        path = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(path);
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = path + TemporarySuffix;
        if (File.Exists(path))
        {
            // The backup is replaced by a rename too, so that it is always a whole file: a copy cut short by a
            // kill would leave a backup that cannot rescue anything.
            string backupTemp = path + BackupSuffix + TemporarySuffix;
            File.Copy(path, backupTemp, overwrite: true);
            File.Move(backupTemp, path + BackupSuffix, overwrite: true);
        }
        WriteFlushed(temp, Utf8NoBom.GetBytes(text));
        // rename(2) replaces the name in one step: readers see the old file or the new one, never a mix.
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Reads a whole file as UTF-8 text (a byte-order mark, if any, is skipped).</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    /// <summary>
    /// Moves an unreadable file out of the way under a new name, so that it is neither read again nor silently
    /// overwritten; returns that name.
    /// </summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }
}
