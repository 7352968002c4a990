namespace MutantSiege.Platform;

/// <summary>The player's persistent data folder and whole-file text access inside it.</summary>
public sealed class DataDirectory
{
    public string Path { get; }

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

    /// <summary>Joins the folder with a file name. Only plain names are taken, so no name can reach outside the folder.</summary>
    public string Combine(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(NameBreakers) >= 0 || System.IO.Path.IsPathRooted(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    private static readonly char[] NameBreakers = ['/', '\\', '\0'];

    public bool Exists(string fileName) => File.Exists(Combine(fileName));

    public string ReadAllText(string fileName) => SafeFile.ReadAllText(Combine(fileName));

    public void WriteAllText(string fileName, string text) => SafeFile.WriteAllText(Combine(fileName), text);
}
