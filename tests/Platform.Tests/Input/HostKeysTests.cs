using Xunit;

namespace MutantSiege.Platform.Tests.Input;

public sealed class HostKeysTests
{
    // Frames of keys held, separated by '|' ('~' before a key: a tap pressed and released between two frames); what
    // the host does; whether the game ever sees Enter pressed.
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "F11|F11|", "ToggleFullScreen", false },
        { "F3||F3", "ToggleFrameCounter ToggleFrameCounter", false },
        // Alt held, then Enter: the window's chord, however long Enter stays down after Alt is let go.
        { "LeftAlt|LeftAlt Enter|Enter|Enter|", "ToggleFullScreen", false },
        { "RightAlt|RightAlt Enter|", "ToggleFullScreen", false },
        // Both in one frame, as a quick chord read between two frames leaves them.
        { "LeftAlt Enter|", "ToggleFullScreen", false },
        // Alt let go in the very frame Enter went down.
        { "LeftAlt|Enter|", "ToggleFullScreen", false },
        // Alt+Enter sent as one instant tap, twice: both are the window's.
        { "~LeftAlt ~Enter|~LeftAlt ~Enter|", "ToggleFullScreen ToggleFullScreen", false },
        { "~F11|~F3|", "ToggleFullScreen ToggleFrameCounter", false },
        // Enter alone, or Alt only after Enter, is the game's.
        { "~Enter|", "", true },
        { "Enter|", "", true },
        { "Enter|Enter LeftAlt|", "", true },
        { "LeftAlt||Enter|", "", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hosts_keys_never_reach_the_game(string frames, string actions, bool enterSeen)
    {
        var input = new InputState();
        var keys = new HostKeys();
        var done = new List<string>();
        bool sawEnter = false, sawHostKey = false;
        foreach (var frame in frames.Split('|'))
        {
            input.BeginFrame();
            foreach (var k in Enum.GetValues<Key>())
                if (k is > Key.None and < Key.Count) input.SetKey(k, false);
            foreach (var name in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (name[0] == '~') input.Tap(Enum.Parse<Key>(name[1..]));
                else input.SetKey(Enum.Parse<Key>(name), true);
            }
            var action = keys.Take(input);
            if (action != HostKeyAction.None) done.Add(action.ToString());
            sawEnter |= input.WasPressed(Key.Enter);
            sawHostKey |= input.WasPressed(Key.F11) || input.WasPressed(Key.F3) || input.IsDown(Key.F11) || input.IsDown(Key.F3);
        }
        Assert.Equal(actions, string.Join(' ', done));
        Assert.Equal(enterSeen, sawEnter);
        Assert.False(sawHostKey);
    }
}
