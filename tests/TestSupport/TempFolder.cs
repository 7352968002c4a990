namespace MutantSiege.TestSupport;

/// <summary>
/// A path of its own under the system's temporary folder, removed with everything in it on dispose. The folder is
/// not made: an engine, a child process or the test makes it when it first writes, as the game does.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; }

    /// <param name="prefix">The start of the folder's name, so a folder a crashed run left behind says whose it was.</param>
    public TempFolder(string prefix = "ms-test") =>
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Never made (nothing was written), or a child process still holds a file: the system's clean-up takes
            // what is left, and a test does not fail over its litter.
        }
    }
}
