using MutantSiege.Platform;

namespace MutantSiege.CrashWriter;

/// <summary>
/// Writes generation after generation of the same state, as the game would, until it is killed: each frame sets a
/// counter and two keys derived from it in the preference store, and rewrites a data file holding the same counter.
/// It carries on from the counter it finds, so a reader can tell that no written state was lost or mixed.
/// Usage: CrashWriter DATA_DIR
/// </summary>
public static class Program
{
    public const string DataFile = "gunsData.data";

    public sealed class Record
    {
        public int generation;
        public string check = "";
        public List<int> numbers = new();
    }

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: CrashWriter DATA_DIR");
            return 2;
        }
        using var engine = new Engine(new EngineOptions { DataDirectory = args[0], LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        var data = engine.Data!;
        int generation = engine.Prefs.GetInt("generation", 0);
        bool announced = false;
        while (true)
        {
            generation++;
            engine.Prefs.SetInt("generation", generation);
            engine.Prefs.SetString("check", Check(generation));
            engine.Prefs.SetFloat("half", generation / 2f);
            var record = new Record { generation = generation, check = Check(generation) };
            for (int i = 0; i < 200; i++) record.numbers.Add(generation + i);
            data.WriteAllText(DataFile, JsonRecords.Serialize(record));
            host.Frame(); // the store reaches the disk at the end of the frame
            if (!announced)
            {
                Console.Out.WriteLine("writing");
                Console.Out.Flush();
                announced = true;
            }
        }
    }

    /// <summary>A text that only the given generation produces, long enough that a write takes a while.</summary>
    public static string Check(int generation) => string.Concat(Enumerable.Repeat($"gen{generation};", 300));
}
