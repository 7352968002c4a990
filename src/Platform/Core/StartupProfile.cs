using System.Runtime;

namespace MutantSiege.Platform;

/// <summary>
/// Compiles, on spare cores, the code the last start ran, while this start runs it: the runtime records which
/// methods the start needed into "startup.jit" in the data folder and replays that list in the background the next
/// time, so a second and later start spend far less of the first screen's wait compiling.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jit";

    public static void Begin(string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory)) return;
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }
}
