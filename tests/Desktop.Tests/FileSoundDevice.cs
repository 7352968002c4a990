using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MutantSiege.Desktop.Tests;

/// <summary>
/// A sound device without a sound card: an ALSA configuration whose default device writes all it is given, as WAV,
/// into a named pipe (over the null device), and a reader that takes it out no faster than a card would play it;
/// without that pace the device's thread would run flat out. Start the game with <see cref="Environment"/>;
/// <see cref="Finish"/> returns what the device played, at the device's own rate.
/// </summary>
public sealed class FileSoundDevice : IDisposable
{
    private const string SystemConfig = "/usr/share/alsa/alsa.conf";

    private readonly string _pipe;
    private readonly Thread _reader;
    private readonly MemoryStream _bytes = new();
    private int _rate, _channels, _bits;
    private Exception? _failed;

    public FileSoundDevice(string folder)
    {
        Directory.CreateDirectory(folder);
        _pipe = Path.Combine(folder, "device.wav");
        if (mkfifo(_pipe, 0x180) != 0) throw new IOException($"cannot make the pipe {_pipe} (errno {Marshal.GetLastPInvokeError()})");
        string config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, $$"""
            pcm.!default {
              type file
              slave.pcm "null"
              file "{{_pipe}}"
              format "wav"
            }
            """);
        // The system's configuration first, so the plugins are defined; this file then names the default device.
        Environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = $"{SystemConfig}:{config}" };
        _reader = new Thread(Read) { IsBackground = true, Name = "file sound device" };
        _reader.Start();
    }

    /// <summary>True where ALSA's configuration is installed, so the game can open such a device.</summary>
    public static bool Available => File.Exists(SystemConfig);

    /// <summary>What the game's process needs in its environment to play on this device.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private void Read()
    {
        try
        {
            using var pipe = new FileStream(_pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var header = new byte[44];
            int have = 0;
            while (have < header.Length && pipe.Read(header, have, header.Length - have) is int n and > 0) have += n;
            if (have < header.Length) return; // nothing was ever played
            _channels = BitConverter.ToInt16(header, 22);
            _rate = BitConverter.ToInt32(header, 24);
            _bits = BitConverter.ToInt16(header, 34);
            int frameBytes = Math.Max(1, _channels * _bits / 8);
            var buffer = new byte[16384];
            var clock = Stopwatch.StartNew();
            while (true)
            {
                long due = (long)(clock.Elapsed.TotalSeconds * _rate) - _bytes.Length / frameBytes;
                if (due <= 0)
                {
                    Thread.Sleep(2);
                    continue;
                }
                int read = pipe.Read(buffer, 0, (int)Math.Min(buffer.Length, due * frameBytes));
                if (read == 0) return;
                _bytes.Write(buffer, 0, read);
            }
        }
        catch (Exception e)
        {
            _failed = e;
        }
    }

    /// <summary>Waits for the device to be closed (the game has ended) and returns what it played.</summary>
    public SoundRecording Finish()
    {
        if (!_reader.Join(TimeSpan.FromSeconds(10)))
        {
            // Never opened: a writer that comes and goes lets the reader's open return and find nothing.
            using (new FileStream(_pipe, FileMode.Open, FileAccess.Write)) { }
            _reader.Join();
        }
        if (_failed != null) throw new IOException("the file sound device could not be read", _failed);
        return SoundRecording.Decode(_bytes.ToArray(), _rate, _channels, _bits);
    }

    public void Dispose()
    {
        if (_reader.IsAlive) Finish();
    }
}
