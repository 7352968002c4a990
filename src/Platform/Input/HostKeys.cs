namespace MutantSiege.Platform;

/// <summary>What the window host does with a key it keeps for itself.</summary>
public enum HostKeyAction { None, ToggleFullScreen, ToggleFrameCounter }

/// <summary>
/// The keys the window host keeps for itself: F11 and Alt+Enter toggle borderless full screen, F3 the frame counter.
/// Run once a frame between reading the devices and the engine's frame, it takes them out of the input, and keeps
/// them out for as long as they are held, so that no screen ever sees them: an Alt+Enter is never an Enter to a
/// menu or an advert.
/// </summary>
public sealed class HostKeys
{
    private readonly bool[] _kept = new bool[(int)Key.Count];

    public HostKeyAction Take(InputState input)
    {
        // Alt counts when it is down, or went up or down in this same frame: a quick chord read between two frames.
        bool alt = Alt(input, Key.LeftAlt) || Alt(input, Key.RightAlt);
        var action = HostKeyAction.None;
        if (Keep(input, Key.F11, true)) action = HostKeyAction.ToggleFullScreen;
        if (Keep(input, Key.Enter, alt)) action = HostKeyAction.ToggleFullScreen;
        if (Keep(input, Key.F3, true) && action == HostKeyAction.None) action = HostKeyAction.ToggleFrameCounter;
        return action;
    }

    private static bool Alt(InputState input, Key key) => input.IsDown(key) || input.WasReleased(key);

    private bool Keep(InputState input, Key key, bool chord)
    {
        ref bool kept = ref _kept[(int)key];
        if (kept)
        {
            if (input.IsDown(key))
            {
                input.Withhold(key);
                return false;
            }
            // Let go since: a tap within this frame (a second quick Alt+Enter) is judged afresh.
            kept = false;
        }
        if (!chord || !input.WasPressed(key)) return false;
        kept = true;
        input.Withhold(key);
        return true;
    }
}
