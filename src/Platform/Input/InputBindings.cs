using System.Text;

namespace MutantSiege.Platform;

/// <summary>What the player does in play, each bound to up to two keys or mouse buttons.</summary>
public enum PlayAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Run, Jump, Crouch, CrouchHold,
    Fire, Aim, Reload, Melee, PreviousGun, NextGun, Pause, HealthVideo, MoneyVideo,
    Count,
}

/// <summary>One key or one mouse button, or nothing.</summary>
public readonly record struct InputBinding(Key Key, MouseButton? Mouse)
{
    public static readonly InputBinding None = new(Key.None, null);

    public static InputBinding Of(Key key) => new(key, null);
    public static InputBinding Of(MouseButton button) => new(Key.None, button);

    public bool IsNone => Key == Key.None && Mouse == null;

    public bool IsDown(InputState input) => Mouse is MouseButton m ? input.IsDown(m) : Key != Key.None && input.IsDown(Key);
    public bool WasPressed(InputState input) => Mouse is MouseButton m ? input.WasPressed(m) : Key != Key.None && input.WasPressed(Key);

    /// <summary>The name kept in the preference file: the key's name ("W", "LeftShift"), "MouseLeft", or "".</summary>
    public string Name => Mouse is MouseButton m ? "Mouse" + m : Key == Key.None ? "" : Key.ToString();

    /// <summary>What the screen shows: "W", "Shift", "Left click".</summary>
    public string Label => Mouse switch
    {
        MouseButton.Left => "Left click",
        MouseButton.Right => "Right click",
        MouseButton.Middle => "Middle click",
        _ => Key switch
        {
            Key.None => "\u2014",
            // Both sides may be bound apart: the screen tells them apart where a key cap does not.
            Key.LeftShift or Key.LeftControl or Key.LeftAlt => "L " + KeyNames.Short(Key),
            Key.RightShift or Key.RightControl or Key.RightAlt => "R " + KeyNames.Short(Key),
            _ => KeyNames.Short(Key),
        },
    };

    /// <summary>The short form a running text names it by: "R", "click", "right click".</summary>
    public string Short => Mouse switch
    {
        MouseButton.Left => "click",
        MouseButton.Right => "right click",
        MouseButton.Middle => "middle click",
        _ => Key == Key.None ? "" : KeyNames.Short(Key),
    };

    /// <summary>Reads a kept name; false for one that names nothing the game knows.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = None;
        text = text.Trim();
        if (text.Length == 0) return true;
        if (text.StartsWith("Mouse", StringComparison.Ordinal)
            && Enum.TryParse(text["Mouse".Length..], out MouseButton m) && m is >= MouseButton.Left and < MouseButton.Count)
        {
            binding = Of(m);
            return true;
        }
        if (Enum.TryParse(text, out Key k) && k is > Key.None and < Key.Count && !int.TryParse(text, out _))
        {
            binding = Of(k);
            return true;
        }
        return false;
    }
}

/// <summary>
/// The play actions' bindings, two per action, kept in the preference store under "bind." and the action's name
/// ("bind.Reload": "R"; a second binding after a comma, "bind.MoveForward": "W, Up"). The controller and the HUD
/// read actions from here, never keys, so a rebound key works everywhere at once.
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "bind.";
    public const int Slots = 2;

    private static readonly InputBinding[,] Defaults = BuildDefaults();

    private readonly Engine _engine;
    private readonly InputBinding[,] _bindings = new InputBinding[(int)PlayAction.Count, Slots];

    /// <summary>Counts the changes, so what shows a binding (a button's key badge) knows when to look again.</summary>
    public int Version { get; private set; }

    private InputBindings(Engine engine)
    {
        _engine = engine;
        Load();
    }

    public static InputBindings Of(Engine engine) => engine.GetService(static e => new InputBindings(e));

    public static string PrefsKey(PlayAction action) => KeyPrefix + action;

    public static InputBinding Default(PlayAction action, int slot) => Defaults[(int)action, slot];

    public InputBinding Get(PlayAction action, int slot) => _bindings[(int)action, slot];

    public bool IsDown(PlayAction action)
    {
        var input = _engine.Input;
        return _bindings[(int)action, 0].IsDown(input) || _bindings[(int)action, 1].IsDown(input);
    }

    public bool WasPressed(PlayAction action)
    {
        var input = _engine.Input;
        return _bindings[(int)action, 0].WasPressed(input) || _bindings[(int)action, 1].WasPressed(input);
    }

    /// <summary>The first key bound to the action (what its button shows and answers), or <see cref="Key.None"/>.</summary>
    public Key FirstKey(PlayAction action) => KeyAt(action, 0, out _);

    /// <summary>The second key bound to the action, or <see cref="Key.None"/>.</summary>
    public Key SecondKey(PlayAction action)
    {
        KeyAt(action, 0, out int slot);
        return slot + 1 < Slots ? KeyAt(action, slot + 1, out _) : Key.None;
    }

    private Key KeyAt(PlayAction action, int from, out int slot)
    {
        for (slot = from; slot < Slots; slot++)
            if (_bindings[(int)action, slot].Key != Key.None) return _bindings[(int)action, slot].Key;
        return Key.None;
    }

    /// <summary>The action and slot that hold a binding, other than the one given; false when none does.</summary>
    public bool FindHolder(InputBinding binding, PlayAction except, int exceptSlot, out PlayAction action, out int slot)
    {
        for (int a = 0; a < (int)PlayAction.Count; a++)
        for (int s = 0; s < Slots; s++)
        {
            if (a == (int)except && s == exceptSlot) continue;
            if (binding.IsNone || _bindings[a, s] != binding) continue;
            action = (PlayAction)a;
            slot = s;
            return true;
        }
        action = default;
        slot = -1;
        return false;
    }

    /// <summary>
    /// Binds a key or button to an action's slot. When another action held it, that action is given this slot's
    /// old binding instead (the two swap), so no key ever does two things; the clash is returned for the screen to
    /// show. Kept in the preference store at once.
    /// </summary>
    public BindingClash? Bind(PlayAction action, int slot, InputBinding binding)
    {
        BindingClash? clash = null;
        var old = _bindings[(int)action, slot];
        if (FindHolder(binding, action, slot, out var other, out int otherSlot))
        {
            if (other == action)
            {
                // The same action's other slot: the two change places.
                _bindings[(int)other, otherSlot] = old;
            }
            else
            {
                _bindings[(int)other, otherSlot] = old;
                clash = new BindingClash(binding, other, otherSlot, old);
            }
            Save(other);
        }
        _bindings[(int)action, slot] = binding;
        Save(action);
        Version++;
        return clash;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetToDefaults()
    {
        for (int a = 0; a < (int)PlayAction.Count; a++)
        {
            for (int s = 0; s < Slots; s++) _bindings[a, s] = Defaults[a, s];
            Save((PlayAction)a);
        }
        Version++;
    }

    /// <summary>Reads every action from the store again (after a reset of the whole store).</summary>
    public void Load()
    {
        var prefs = _engine.Prefs;
        for (int a = 0; a < (int)PlayAction.Count; a++)
        {
            var action = (PlayAction)a;
            for (int s = 0; s < Slots; s++) _bindings[a, s] = Defaults[a, s];
            string kept = prefs.GetString(PrefsKey(action), "\u0000");
            if (kept != "\u0000" && !Parse(kept, out _bindings[a, 0], out _bindings[a, 1]))
            {
                _engine.Log.Warning($"preference {PrefsKey(action)} = \"{kept}\" names no key; the default is used");
                for (int s = 0; s < Slots; s++) _bindings[a, s] = Defaults[a, s];
            }
        }
        // A key kept for two actions (a hand-edited file) stays with the first; the later one loses it.
        for (int a = 0; a < (int)PlayAction.Count; a++)
        for (int s = 0; s < Slots; s++)
        {
            var b = _bindings[a, s];
            if (b.IsNone) continue;
            if (FindHolder(b, (PlayAction)a, s, out var first, out int firstSlot) && ((int)first < a || ((int)first == a && firstSlot < s)))
            {
                _engine.Log.Warning($"{b.Name} was kept for both {first} and {(PlayAction)a}; it stays with {first}");
                _bindings[a, s] = InputBinding.None;
            }
        }
        // What was read is written back as it is understood, so a damaged entry does not stay damaged.
        for (int a = 0; a < (int)PlayAction.Count; a++) Save((PlayAction)a);
        Version++;
    }

    private static bool Parse(string text, out InputBinding first, out InputBinding second)
    {
        first = second = InputBinding.None;
        string[] parts = text.Split(',');
        if (parts.Length > Slots) return false;
        if (!InputBinding.TryParse(parts[0], out first)) return false;
        if (parts.Length > 1 && !InputBinding.TryParse(parts[1], out second)) return false;
        if (first == second) second = InputBinding.None;
        return true;
    }

    private void Save(PlayAction action)
    {
        var sb = new StringBuilder(_bindings[(int)action, 0].Name);
        if (!_bindings[(int)action, 1].IsNone) sb.Append(", ").Append(_bindings[(int)action, 1].Name);
        _engine.Prefs.SetString(PrefsKey(action), sb.ToString());
    }

    private static InputBinding[,] BuildDefaults()
    {
        var d = new InputBinding[(int)PlayAction.Count, Slots];
        void Set(PlayAction a, InputBinding first, InputBinding second)
        {
            d[(int)a, 0] = first;
            d[(int)a, 1] = second;
        }
        var none = InputBinding.None;
        Set(PlayAction.MoveForward, InputBinding.Of(Key.W), InputBinding.Of(Key.Up));
        Set(PlayAction.MoveBack, InputBinding.Of(Key.S), InputBinding.Of(Key.Down));
        Set(PlayAction.MoveLeft, InputBinding.Of(Key.A), InputBinding.Of(Key.Left));
        Set(PlayAction.MoveRight, InputBinding.Of(Key.D), InputBinding.Of(Key.Right));
        Set(PlayAction.Run, InputBinding.Of(Key.LeftShift), InputBinding.Of(Key.RightShift));
        Set(PlayAction.Jump, InputBinding.Of(Key.Space), none);
        Set(PlayAction.Crouch, InputBinding.Of(Key.C), none);
        Set(PlayAction.CrouchHold, InputBinding.Of(Key.LeftControl), InputBinding.Of(Key.RightControl));
        Set(PlayAction.Fire, InputBinding.Of(MouseButton.Left), none);
        Set(PlayAction.Aim, InputBinding.Of(MouseButton.Right), none);
        Set(PlayAction.Reload, InputBinding.Of(Key.R), none);
        Set(PlayAction.Melee, InputBinding.Of(Key.F), none);
        Set(PlayAction.PreviousGun, InputBinding.Of(Key.Q), none);
        Set(PlayAction.NextGun, InputBinding.Of(Key.E), none);
        Set(PlayAction.Pause, InputBinding.Of(Key.Escape), InputBinding.Of(Key.P));
        Set(PlayAction.HealthVideo, InputBinding.Of(Key.V), none);
        Set(PlayAction.MoneyVideo, InputBinding.Of(Key.M), none);
        return d;
    }
}

/// <summary>A binding that another action held: it lost it and took <see cref="GivenInstead"/>.</summary>
public readonly record struct BindingClash(InputBinding Binding, PlayAction Other, int OtherSlot, InputBinding GivenInstead);
