/*
 * Times the store's gun-record save in a throwaway data folder and prints median, p99 and worst
 * microseconds. Run starts an engine there and loads a small Store scene, whose callback hands
 * over the live records. Save then changes and saves them, first untimed and then timed one by
 * one. A second loop times only the serialization of the same records, so its share can be set
 * beside the whole.
 */
using System.Diagnostics;
using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.Bench;

/// <summary>
/// Microseconds per SaveGunsData in file mode for the game's own records: serialize, crash-safe write (temporary
/// file, flush to disk, backup, rename). Usage: bench save [SAVES]
/// </summary>
public static class SaveBench
{
    public static int Run(string[] args)
    {
        int saves = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
            SelectinSave? records = null;
            engine.Scenes.Register(SceneIndex.Store, "store", _ => Store(r => records = r));
            engine.Scenes.LoadNow(SceneIndex.Store);

            // Fifty untimed saves absorb first-call costs such as JIT compilation before the clock
            // and the allocation count start.
            for (int i = 0; i < 50; i++) Save(records!, i);
            var micros = new double[saves];
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < saves; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Save(records!, i);
                micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            // Counts allocations of this thread only; micros is allocated before the first
            // reading, so it stays out of the figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Array.Sort(micros);

            // The part that is the game's own, without the disk: making the file's text.
            var serialize = new double[saves];
            for (int i = 0; i < saves; i++)
            {
                long start = Stopwatch.GetTimestamp();
                _ = JsonRecords.Serialize(new SaveAble { money = records!.money, guns = records.gunsDefultCopy });
                serialize[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            Array.Sort(serialize);

            long fileSize = new FileInfo(Path.Combine(dir, SelectinSave.FileName)).Length;
            Console.WriteLine($"records: {records!.gunsDefultCopy.Count}, file: {fileSize} bytes, saves: {saves}");
            Console.WriteLine($"median: {Percentile(micros, 0.5):F0} us, p99: {Percentile(micros, 0.99):F0} us, worst: {micros[^1]:F0} us");
            Console.WriteLine($"of which making the text: median {Percentile(serialize, 0.5):F0} us, p99 {Percentile(serialize, 0.99):F0} us; the rest is the crash-safe write (backup, flushed temporary file, rename)");
            Console.WriteLine($"allocated: {bytes / saves} bytes per save");
            Console.WriteLine($"save: p99 {Percentile(micros, 0.99):F0} us");
            return 0;
        }
        finally
        {
            // The engine's using scope ends with the try block, so it is disposed before its
            // folder is deleted. An IOException here leaves the folder behind rather than failing
            // the run.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // What a store purchase does: change the records and the money, then save them.
    private static void Save(SelectinSave records, int i)
    {
        records.money = 1000 + i;
        // Walks the records in turn, so the saved content keeps changing: with 5 records, i = 7
        // replaces record 2 by a copy whose ammo is 7.
        records.gunsDefultCopy[i % records.gunsDefultCopy.Count] = records.gunsDefultCopy[i % records.gunsDefultCopy.Count] with { ammo = i };
        records.SaveGunsData(null, false);
    }

    /// <summary>
    /// Needs ascending input. Of 2000 values, p = 0.99 picks index 1980; the Min keeps p = 1 on the
    /// last element.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// An iterator, so nothing here runs until the scene load enumerates it; only then does made
    /// receive the records.
    /// </summary>
    private static IEnumerable<float> Store(Action<SelectinSave> made)
    {
        var holder = new SceneObject("store");
        holder.AddComponent<WeaponBaughtedSystem>();
        made(GunCatalog.AddRecords(holder, isSelectionLevel: true, isHomeScreen: false));
        yield return 1f;
    }
}
