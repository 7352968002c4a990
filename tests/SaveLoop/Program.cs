using MutantSiege.Platform;
using VkCustomization;

namespace MutantSiege.SaveLoop;

/// <summary>
/// Opens a store scene whose gun records load from the data folder, then saves generation after generation until
/// it is killed. Generation g holds money g and, in record i, damage g + i and ammo 2g + i, so a reader can tell a
/// whole state from a mixed one. It goes on from the generation it loads. Given a delay, it sends itself SIGKILL
/// that many milliseconds after its first save, from another thread, wherever the save loop then stands.
/// Usage: MutantSiege.SaveLoop DATA_DIR [KILL_AFTER_MS]
/// </summary>
public static class Program
{
    public const int Guns = 7;

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: MutantSiege.SaveLoop DATA_DIR [KILL_AFTER_MS]");
            return 2;
        }
        int? killAfter = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : null;
        using var engine = new Engine(new EngineOptions { DataDirectory = args[0], LogToConsole = false, Seed = 1 });
        SelectinSave? records = null;
        engine.Scenes.Register(0, "store", _ => Build(r => records = r));
        engine.Scenes.LoadNow(0);
        bool announced = false;
        while (true)
        {
            int generation = records!.money + 1;
            records.money = generation;
            var guns = records.gunsDefultCopy;
            for (int i = 0; i < guns.Count; i++)
                guns[i] = guns[i] with { damage = generation + i, ammo = 2 * generation + i, isBaughted = generation % 2 == 0 };
            records.SaveGunsData(null, false);
            if (!announced)
            {
                Console.Out.WriteLine("saving");
                Console.Out.Flush();
                announced = true;
                if (killAfter is int ms) new Thread(() => KillSelf(ms)) { IsBackground = true }.Start();
            }
        }
    }

    // SIGKILL: no finally block, no exit handler and no flush runs.
    private static void KillSelf(int milliseconds)
    {
        Thread.Sleep(milliseconds);
        System.Diagnostics.Process.GetCurrentProcess().Kill();
    }

    private static IEnumerable<float> Build(Action<SelectinSave> made)
    {
        var holder = new SceneObject("store");
        holder.AddComponent<WeaponBaughtedSystem>();
        var records = GunCatalog.AddRecords(holder, isSelectionLevel: true, isHomeScreen: false);
        // A long description makes each write take long enough for a kill to land inside it.
        for (int i = 0; i < records.gunsDefultCopy.Count; i++)
            records.gunsDefultCopy[i] = records.gunsDefultCopy[i] with { gunDiscription = new string('x', 4000) };
        made(records);
        yield return 1f;
    }
}
