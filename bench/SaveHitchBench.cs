using System.Diagnostics;
using System.Text;
using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.Bench;

/// <summary>
/// What a frame that saves costs the frame thread, in three ways of saving side by side in one run, frames paced at
/// 60 per second and every fifth one saving the game's own records: the write done in the frame with the backup
/// copied (as saves were made before), the write done in the frame with the backup linked, and the write handed to
/// the engine's writer thread (as saves are made now). A second thread keeps the disk busy unless "quiet" is given.
/// Usage: bench save-hitch [ROUNDS] [quiet]
/// </summary>
public static class SaveHitchBench
{
    private enum Way { CopiedInFrame, LinkedInFrame, HandedToWriter }

    private static readonly string[] Names = { "in the frame, backup copied (before)", "in the frame, backup linked", "handed to the writer thread (now)" };

    /// <summary>Saves from inside the frame, the way it is told to.</summary>
    private sealed class Saver : Component
    {
        public SelectinSave Records = null!;
        public Way How;
        public bool SaveNow;
        public int Count;

        protected internal override void OnUpdate()
        {
            if (!SaveNow) return;
            SaveNow = false;
            Count++;
            Records.money = 1000 + Count;
            Records.gunsDefultCopy[Count % Records.gunsDefultCopy.Count] = Records.gunsDefultCopy[Count % Records.gunsDefultCopy.Count] with { ammo = Count };
            switch (How)
            {
                case Way.HandedToWriter:
                    Records.SaveGunsData(null, false);
                    break;
                default:
                    string path = Engine.Data!.Combine(SelectinSave.FileName);
                    string json = JsonRecords.Serialize(new SaveAble { money = Records.money, guns = Records.gunsDefultCopy });
                    if (How == Way.LinkedInFrame) SafeFile.WriteAllText(path, json);
                    else WriteCopyingBackup(path, json);
                    break;
            }
        }
    }

    // The write as it was made before: the old file's bytes copied to the backup, then the new file flushed and renamed.
    private static void WriteCopyingBackup(string path, string text)
    {
        string temp = path + SafeFile.TemporarySuffix;
        if (File.Exists(path))
        {
            string backupTemp = path + SafeFile.BackupSuffix + SafeFile.TemporarySuffix;
            File.Copy(path, backupTemp, overwrite: true);
            File.Move(backupTemp, path + SafeFile.BackupSuffix, overwrite: true);
        }
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 12;
        bool busy = !args.Contains("quiet");
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-hitch-" + Guid.NewGuid().ToString("N"));
        using var stopBusy = new CancellationTokenSource();
        Thread? disk = busy ? new Thread(() => KeepDiskBusy(dir, stopBusy.Token)) { IsBackground = true } : null;
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
            var host = new HeadlessHost(engine) { AwaitWrites = false };
            SelectinSave? records = null;
            engine.Scenes.Register(SceneIndex.Store, "store", _ => Store(x => records = x));
            engine.Scenes.LoadNow(SceneIndex.Store);
            var saver = new SceneObject("saver").AddComponent<Saver>();
            saver.Records = records!;
            disk?.Start();

            var saving = new List<double>[3];
            var plain = new List<double>[3];
            for (int w = 0; w < 3; w++)
            {
                saving[w] = new List<double>();
                plain[w] = new List<double>();
            }
            const int framesPerBlock = 60;
            double period = 1000.0 / 60.0;
            var clock = Stopwatch.StartNew();
            double next = 0;
            // The three ways take turns a second at a time, so the disk's moods fall on all of them alike.
            for (int round = -1; round < rounds; round++)
            {
                for (int w = 0; w < 3; w++)
                {
                    saver.How = (Way)w;
                    for (int f = 0; f < framesPerBlock; f++)
                    {
                        next += period;
                        double wait = next - clock.Elapsed.TotalMilliseconds;
                        if (wait > 1) Thread.Sleep((int)wait);
                        bool saves = f % 5 == 0;
                        saver.SaveNow = saves;
                        long start = Stopwatch.GetTimestamp();
                        host.Frame();
                        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        if (round < 0) continue; // the first round warms up
                        (saves ? saving[w] : plain[w]).Add(ms);
                    }
                    engine.Writer.WaitForWrites();
                }
            }

            Console.WriteLine($"{saver.Count} saves of {records!.gunsDefultCopy.Count} gun records ({new FileInfo(Path.Combine(dir, SelectinSave.FileName)).Length} bytes), every fifth frame at 60 frames a second, {(busy ? "the disk kept busy by a second writer" : "a quiet disk")}");
            Console.WriteLine("frame thread per saving frame, less the median frame that does not save (ms):");
            var added = new double[3];
            for (int w = 0; w < 3; w++)
            {
                double baseline = Percentile(plain[w], 0.5);
                var extra = saving[w].Select(ms => ms - baseline).Order().ToList();
                added[w] = Percentile(extra, 0.99);
                Console.WriteLine($"  {Names[w],-40} median {Percentile(extra, 0.5),6:F3}   p99 {added[w],7:F3}   worst {extra[^1],7:F3}");
            }
            Console.WriteLine($"p99 before / now: {added[0] / Math.Max(added[2], 1e-3):F0} times");
            Console.WriteLine($"save-hitch: {added[2]:F3} ms");
            return 0;
        }
        finally
        {
            stopBusy.Cancel();
            disk?.Join();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Another program writing to the same disk: a few megabytes at a time, each flushed.
    private static void KeepDiskBusy(string dir, CancellationToken stop)
    {
        var chunk = new byte[4 << 20];
        Random.Shared.NextBytes(chunk);
        string path = Path.Combine(dir, "busy.bin");
        while (!stop.IsCancellationRequested)
        {
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            for (int i = 0; i < 4 && !stop.IsCancellationRequested; i++)
            {
                stream.Write(chunk, 0, chunk.Length);
                stream.Flush(flushToDisk: true);
            }
        }
        File.Delete(path);
    }

    private static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        var s = sorted.Order().ToList();
        return s[Math.Min(s.Count - 1, (int)(p * s.Count))];
    }

    private static IEnumerable<float> Store(Action<SelectinSave> made)
    {
        var holder = new SceneObject("store");
        holder.AddComponent<WeaponBaughtedSystem>();
        made(GunCatalog.AddRecords(holder, isSelectionLevel: true, isHomeScreen: false));
        yield return 1f;
    }
}
