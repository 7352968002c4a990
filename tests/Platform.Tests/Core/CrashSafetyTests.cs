using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Writer = MutantSiege.CrashWriter.Program;

namespace MutantSiege.Platform.Tests.Core;

/// <summary>A writer process killed with SIGKILL at random moments never leaves a store or data file that does not parse.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private readonly TempFolder _dir = new("ms-crash");

    public void Dispose() => _dir.Dispose();

    private Process StartWriter()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "MutantSiege.CrashWriter.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(_dir);
        return Process.Start(info)!;
    }

    [Fact]
    public void The_store_and_the_data_file_hold_a_whole_old_or_new_state_after_every_kill()
    {
        var rng = new Random(20261223);
        int lastSeen = 0;
        int kills = 0;
        for (int round = 0; round < 25; round++)
        {
            using var writer = StartWriter();
            string? first = writer.StandardOutput.ReadLine();
            if (first != "writing") Assert.Fail($"the writer did not start: {writer.StandardError.ReadToEnd()}");
            Thread.Sleep(rng.Next(0, 40));
            writer.Kill(); // SIGKILL: no finally block, no flush, no exit handler runs
            writer.WaitForExit();
            kills++;

            // The store file on its own: it must parse as it stands, and its keys must be of one generation.
            using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, Preferences.FileName))))
            {
                int generation = doc.RootElement.GetProperty("ints").GetProperty("generation").GetInt32();
                Assert.Equal(Writer.Check(generation), doc.RootElement.GetProperty("strings").GetProperty("check").GetString());
                Assert.Equal(generation / 2f, doc.RootElement.GetProperty("floats").GetProperty("half").GetSingle());
                Assert.True(generation > lastSeen, $"round {round}: generation {generation} after {lastSeen}");
                lastSeen = generation;
            }

            // The data file: one whole record, whatever generation it reached.
            var record = JsonRecords.Deserialize<Writer.Record>(File.ReadAllText(Path.Combine(_dir, Writer.DataFile)));
            Assert.Equal(Writer.Check(record.generation), record.check);
            Assert.Equal(200, record.numbers.Count);
            Assert.Equal(record.generation + 199, record.numbers[^1]);
            Assert.InRange(record.generation, lastSeen, lastSeen + 1);
        }
        Assert.Equal(25, kills);

        // And the engine itself opens the store without setting anything aside.
        using var engine = new Engine(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        Assert.Equal(lastSeen, engine.Prefs.GetInt("generation", -1));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }
}
