using System.Runtime.InteropServices;
using System.Text;

namespace MutantSiege.Platform;

/// <summary>What a name in the data folder turned out to be when a loader looked at it.</summary>
public enum FileCheck
{
    /// <summary>Nothing by that name.</summary>
    Missing,
    /// <summary>A regular file within the size cap: safe to read.</summary>
    Readable,
    /// <summary>A pipe, a device, a folder, a dangling link or a file past the cap: never opened, only set aside.</summary>
    NotAFile,
}

/// <summary>Whole-file text writes that a crash or a kill cannot leave half done, and reads that cannot hang.</summary>
public static class SafeFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Suffix of the previous good file kept by every write.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Suffix of the file a write goes to before it is renamed over the real name.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Largest file a loader reads. A real save is a few kilobytes and the preference store grows by a line per level
    /// played; anything bigger is not one of ours (a link to an endless device, say) and is never read into memory.
    /// </summary>
    public const long MaxReadBytes = 4 * 1024 * 1024;

    public static byte[] Encode(string text) => Utf8NoBom.GetBytes(text);

    /// <summary>Writes a whole text file now, on the calling thread. See <see cref="WriteAllBytes"/>.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(Path.GetFullPath(path), Encode(text));

    /// <summary>
    /// Writes to a temporary file in the same folder and flushes it to disk, then keeps the previous file as the
    /// backup by linking it under the backup name, then renames the new file over the old name. A kill at any point
    /// leaves the old or the new content under the name and a whole file as the backup; a write that fails (a full
    /// disk) fails before anything the player had is touched.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = path + TemporarySuffix;
        WriteFlushed(temp, bytes);
        if (Check(path) == FileCheck.Readable)
        {
            if (OperatingSystem.IsWindows())
            {
                // There the replace itself renames the old file to the backup name.
                File.Replace(temp, path, path + BackupSuffix);
                return;
            }
            KeepAsBackup(path);
        }
        // rename(2) replaces the name in one step: readers see the old file or the new one, never a mix.
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    // The old file itself becomes the backup: a second name for the same bytes, so nothing is copied (a copy of a
    // huge or endless file once filled a disk) and the backup is as whole as the file was. It is linked under a
    // temporary name and renamed over the old backup, so a backup is always there once there has been one.
    private static void KeepAsBackup(string path)
    {
        string backup = path + BackupSuffix;
        string linkTemp = backup + TemporarySuffix;
        File.Delete(linkTemp);
        if (link(path, linkTemp) == 0)
        {
            File.Move(linkTemp, backup, overwrite: true);
            return;
        }
        // A folder that takes no links (some removable or network file systems): rename the old file to the backup.
        // Between this and the rename of the new file the name is missing for a moment; loaders then use the backup.
        File.Move(path, backup, overwrite: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string oldPath, string newPath);

    /// <summary>
    /// Looks at a name without opening it (opening a pipe waits for a writer for ever): only a regular file, or a link
    /// to one, no bigger than <see cref="MaxReadBytes"/>, is <see cref="FileCheck.Readable"/>.
    /// </summary>
    public static FileCheck Check(string path)
    {
        if (OperatingSystem.IsLinux()) return CheckLinux(path);
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo { Exists: true } resolved) return FileCheck.NotAFile;
            info = resolved;
        }
        if (!info.Exists) return Directory.Exists(path) ? FileCheck.NotAFile : FileCheck.Missing;
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) return FileCheck.NotAFile;
        return info.Length <= MaxReadBytes ? FileCheck.Readable : FileCheck.NotAFile;
    }

    private static FileCheck CheckLinux(string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        // The type and size of what the name finally points to; a name that is there but leads nowhere is not a file.
        if (statx(AtCurrentFolder, path, 0, StatxType | StatxSize, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error != NoSuchFile) return FileCheck.NotAFile;
            return statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0
                ? FileCheck.NotAFile
                : FileCheck.Missing;
        }
        ushort mode = MemoryMarshal.Read<ushort>(buffer[28..]);
        ulong size = MemoryMarshal.Read<ulong>(buffer[40..]);
        if ((mode & TypeMask) != RegularFile) return FileCheck.NotAFile;
        return size <= MaxReadBytes ? FileCheck.Readable : FileCheck.NotAFile;
    }

    /// <summary>The owner of a file or folder, where the system says.</summary>
    internal static bool TryOwner(string path, out uint owner)
    {
        owner = 0;
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> buffer = stackalloc byte[256];
        if (statx(AtCurrentFolder, path, 0, StatxOwner, ref MemoryMarshal.GetReference(buffer)) != 0) return false;
        owner = MemoryMarshal.Read<uint>(buffer[20..]);
        return true;
    }

    private const uint StatxOwner = 0x8;
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int NoSuchFile = 2;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularFile = 0x8000;

    // The extended status call lays out its answer the same on every processor, unlike the older one.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, string path, int flags, uint mask, ref byte buffer);

    /// <summary>
    /// Reads a whole file as text when <see cref="Check"/> finds it readable, and never more than the cap even if it
    /// grows meanwhile; false, with the reason, for anything else.
    /// </summary>
    public static bool TryReadText(string path, out string text, out string problem)
    {
        text = "";
        var check = Check(path);
        if (check != FileCheck.Readable)
        {
            problem = check == FileCheck.Missing ? "it is missing" : "it is not a regular file of a save's size";
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            var bytes = new byte[Math.Min(stream.Length, MaxReadBytes) + 1];
            int total = 0;
            int read;
            while (total < bytes.Length && (read = stream.Read(bytes, total, bytes.Length - total)) > 0) total += read;
            if (total > MaxReadBytes)
            {
                problem = "it is larger than any save";
                return false;
            }
            int skip = total >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = Utf8NoBom.GetString(bytes, skip, total - skip);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way under a new name, so that it is neither read again nor silently
    /// overwritten; returns that name. Only the name moves: a link is moved as a link, a pipe as a pipe.
    /// </summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; Check(target) != FileCheck.Missing; n++) target = $"{path}.corrupt-{stamp}-{n}";
        if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
