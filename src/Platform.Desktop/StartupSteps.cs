using System.Diagnostics;
using System.Text;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// How long each step of opening the game took, for one log line once the first frame is on the screen: where a
/// slow start went, on the player's own machine.
/// </summary>
internal sealed class StartupSteps
{
    private readonly long _begun = Stopwatch.GetTimestamp();
    private long _last;
    private readonly StringBuilder _text = new();

    public StartupSteps() => _last = _begun;

    public void Done(string step)
    {
        long now = Stopwatch.GetTimestamp();
        _text.Append(_text.Length == 0 ? "" : ", ").Append(step).Append(' ').Append(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds.ToString("0")).Append(" ms");
        _last = now;
    }

    public override string ToString()
    {
        double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return $"start-up: first frame drawn {sinceProcess:0} ms after the process started, {Stopwatch.GetElapsedTime(_begun).TotalMilliseconds:0} ms of it in the window's steps: {_text}";
    }
}
