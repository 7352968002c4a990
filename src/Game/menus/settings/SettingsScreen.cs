/*
 * Keeps no option values of its own: changes go through SettingsTable to the preference store and
 * through InputBindings for the keys, and the screen redraws what differs from what it last drew.
 * Open shows the panel, chooses the page, fills the rows and slots and then plays the entrance.
 * BeginBinding sets one slot waiting, OnUpdate hands it to Capture from the next frame on, and
 * StopWaiting ends the wait whichever way it ends. Refresh also runs late in each frame while the
 * screen is open, so changes made elsewhere show up too.
 */
using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// The settings screen, an overlay that the home screen and the pause panel open: three pages of options from
/// <see cref="SettingsTable"/> and the key bindings of play. Every change is kept and in play at once.
/// </summary>
public class SettingsScreen : Component
{
    /// <summary>One option's row: the option, the text of its value and the bar showing where it lies.</summary>
    public sealed class Row
    {
        public required SettingOption Option;
        public required TextLabel Value;
        public Image? Bar;
        /// <summary>
        /// The value last drawn. NaN equals no real value, so the first Refresh draws the row even
        /// without force.
        /// </summary>
        public float Shown = float.NaN;
    }

    /// <summary>One binding's button: the action, its slot and its caption.</summary>
    public sealed class Slot
    {
        public required PlayAction Action;
        /// <summary>
        /// Which of the action's bindings this is; passed with the action to InputBindings to read
        /// or bind it.
        /// </summary>
        public required int Index;
        public required Button Button;
        public required TextLabel Caption;
    }

    /// <summary>
    /// The panel, card, fade and notice may be null and the lists empty: each use checks first and
    /// goes without.
    /// </summary>
    public SceneObject? panel;
    public UiRect? card;
    public UiGroup? fade;
    public SceneObject[] pages = [];
    public Button[] tabs = [];
    public TextLabel? notice;
    public readonly List<Row> rows = new();
    public readonly List<Slot> slots = new();

    public static readonly Color NoticeCalm = new(0.8f, 0.78f, 0.72f);
    public static readonly Color NoticeClash = new(1f, 0.66f, 0.2f);
    public static readonly Color SlotNormal = new(0.2f, 0.24f, 0.3f, 0.95f);
    public static readonly Color SlotClash = Color.FromHex("#A34A00");
    public static readonly Color SlotWaiting = Color.FromHex("#3F6E12");
    // Dark enough that the light caption of the page shown and of the back button reads at 4.5:1.
    public static readonly Color TabOn = new(0.69f, 0.18f, 0.1f, 1f);
    public static readonly Color TabOff = new(0.23f, 0.27f, 0.34f, 0.95f);

    public const string KeysHint = "Click a slot, then press a key or mouse button. Esc cancels, Backspace clears.";

    private int page;
    private Slot? waiting;
    /// <summary>
    /// The frame in which the wait began; capture starts only in a later one.
    /// </summary>
    private long waitingSince;
    /// <summary>
    /// The slot that lost its key in the last clash. It stays in the clash colour until a binding
    /// without a clash, a change of page or a reset.
    /// </summary>
    private Slot? clashed;
    /// <summary>
    /// The bindings version the captions were drawn from; set to -1 to make the next Refresh draw
    /// them again.
    /// </summary>
    private int shownBindings = -1;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The page shown: 0 look and pad, 1 sound and display, 2 keys.</summary>
    public int Page => page;

    /// <summary>The binding slot waiting for a key, or null.</summary>
    public Slot? Waiting => waiting;

    protected override void OnStart()
    {
        // A panel already active at the start has not been through Open, so its rows would stay
        // unfilled.
        if (panel != null && panel.ActiveSelf) Open();
    }

    public void Open()
    {
        if (panel == null) return;
        panel.SetActive(true);
        Log.Info("settings opened");
        ShowPage(page);
        Refresh(force: true);
        SetNotice(page == (int)SettingsPage.Keys ? KeysHint : "", NoticeCalm);
        Entrance();
    }

    public void Close()
    {
        // Comes before hiding, so that the key capture, which lives in the UI system and not here,
        // is released.
        StopWaiting();
        if (panel is { ActiveSelf: true }) Log.Info("settings closed");
        panel?.SetActive(false);
    }

    public void Back_btn_click() => Close();

    public void ShowPage(int index)
    {
        StopWaiting();
        clashed = null;
        shownBindings = -1;
        // The inner Max keeps the upper bound at 0 when there are no pages; Clamp throws if its
        // maximum is below its minimum.
        page = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Length; i++) Paint(tabs[i], i == page ? TabOn : TabOff);
        SetNotice(page == (int)SettingsPage.Keys ? KeysHint : "", NoticeCalm);
    }

    /// <summary>One step of an option up (+1) or down (-1), kept and in play at once.</summary>
    public void Step(SettingOption option, int direction)
    {
        // Steps from the stored value, not the drawn one. Frame cap, for example: "Unlimited" is
        // the last of six choices, so +1 goes round to 30, and -1 from 30 goes back to
        // "Unlimited".
        float now = SettingsTable.Get(Engine, option);
        SettingsTable.Set(Engine, option, option.Stepped(now, direction));
        Refresh(force: false);
    }

    public void Reset_btn_click()
    {
        StopWaiting();
        SettingsTable.ResetToDefaults(Engine);
        clashed = null;
        Refresh(force: true);
        SetNotice("Every setting and key is back to its default.", NoticeCalm);
    }

    /// <summary>The slot waits for the next key or mouse button; every button of the screen rests meanwhile.</summary>
    public void BeginBinding(Slot slot)
    {
        // A slot already waiting is given up first; its caption comes back at the next Refresh,
        // since only the new slot is then skipped.
        StopWaiting();
        waiting = slot;
        // The click that chose the slot still counts as pressed in this frame. Begun in frame 100,
        // the capture reads input from 101, so that click is not bound as the left mouse button.
        waitingSince = Engine.Clock.FrameCount;
        UiSystem.Of(Engine).KeyCapture = true;
        slot.Caption.Text = "press a key\u2026";
        Paint(slot.Button, SlotWaiting);
        SetNotice("Press a key or mouse button for " + ActionName(slot.Action).ToUpperInvariant() + ". Esc cancels, Backspace clears.", NoticeCalm);
    }

    private void StopWaiting()
    {
        if (waiting == null) return;
        waiting = null;
        UiSystem.Of(Engine).KeyCapture = false;
        // The slot still shows its prompt and waiting colour; this makes the next Refresh restore
        // both.
        shownBindings = -1;
    }

    /// <summary>
    /// The component can be disabled without Close, and the key capture would then stay on.
    /// </summary>
    protected override void OnDisabled() => StopWaiting();

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        if (waiting != null && Engine.Clock.FrameCount > waitingSince) Capture(waiting);
    }

    protected override void OnLateUpdate()
    {
        if (!IsOpen) return;
        Refresh(force: false);
    }

    private void Capture(Slot slot)
    {
        var input = Engine.Input;
        // Escape and Backspace are tested before the general search, which would otherwise bind
        // them as ordinary keys.
        if (input.WasPressed(Key.Escape))
        {
            StopWaiting();
            SetNotice(KeysHint, NoticeCalm);
            return;
        }
        InputBinding chosen;
        if (input.WasPressed(Key.Backspace))
        {
            chosen = InputBinding.None;
        }
        else if (!TryPressed(input, out chosen))
        {
            // Nothing pressed in this frame: the slot goes on waiting.
            return;
        }
        // Must come before the Refresh below, which skips the waiting slot and would leave its
        // prompt standing.
        StopWaiting();
        var bindings = InputBindings.Of(Engine);
        var clash = bindings.Bind(slot.Action, slot.Index, chosen);
        if (clash is BindingClash c)
        {
            // Null when the other action has no slot on the screen; the notice still names it, but
            // no slot is coloured.
            clashed = FindSlot(c.Other, c.OtherSlot);
            string instead = c.GivenInstead.IsNone ? "nothing in its place" : c.GivenInstead.Label + " instead";
            SetNotice(c.Binding.Label + " was already " + ActionName(c.Other).ToUpperInvariant() + ": now " +
                      ActionName(slot.Action).ToUpperInvariant() + ", and " + ActionName(c.Other).ToUpperInvariant() + " takes " + instead + ".", NoticeClash);
        }
        else
        {
            clashed = null;
            SetNotice(KeysHint, NoticeCalm);
        }
        Refresh(force: true);
    }

    private static bool TryPressed(InputState input, out InputBinding binding)
    {
        // Keys go before mouse buttons, in enum order, and the first found wins: W and the left
        // button pressed in one frame give W.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // The window's own keys stay the window's.
            if (k is Key.F3 or Key.F11) continue;
            if (!input.WasPressed(k)) continue;
            binding = InputBinding.Of(k);
            return true;
        }
        for (var m = MouseButton.Left; m < MouseButton.Count; m++)
        {
            if (!input.WasPressed(m)) continue;
            binding = InputBinding.Of(m);
            return true;
        }
        binding = InputBinding.None;
        return false;
    }

    private static void Paint(Button button, Color color)
    {
        // A button whose look is not a Graphic keeps its colour.
        if (button.Look is Graphic look) look.Color = color;
    }

    private Slot? FindSlot(PlayAction action, int index)
    {
        foreach (var s in slots)
            if (s.Action == action && s.Index == index) return s;
        return null;
    }

    private void SetNotice(string text, Color color)
    {
        if (notice == null) return;
        notice.Text = text;
        notice.Color = color;
    }

    /// <summary>Texts made only when a value changed: a still screen makes no strings.</summary>
    private void Refresh(bool force)
    {
        foreach (var row in rows)
        {
            // Reading also repairs: a stored value that is not sound is written back by
            // SettingOption.Read.
            float v = SettingsTable.Get(Engine, row.Option);
            if (!force && v.Equals(row.Shown)) continue;
            row.Shown = v;
            row.Value.Text = row.Option.Format(v);
            // For a choice the bar shows the place in the list: a frame cap of 144 is index 3 of 0
            // to 5, so 3 / 5 = 0.6.
            if (row.Bar != null) row.Bar.FillAmount = row.Option.Fraction(v);
        }
        var bindings = InputBindings.Of(Engine);
        if (!force && bindings.Version == shownBindings) return;
        shownBindings = bindings.Version;
        foreach (var s in slots)
        {
            // Keeps the "press a key" prompt from being overwritten while the slot waits.
            if (s == waiting) continue;
            s.Caption.Text = bindings.Get(s.Action, s.Index).Label;
            Paint(s.Button, s == clashed ? SlotClash : SlotNormal);
        }
    }

    // The card grows into place and fades in, then the rows of the page slide in one after another.
    private void Entrance()
    {
        if (card != null)
        {
            Tween.Cancel(card);
            card.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            // The tweens ignore the time scale, so they also run when the game's time is stopped.
            Tween.Scale(card, new Vector3(1f, 1f, 1f), 0.28f).SetEase(TweenType.EaseOutBack).SetIgnoreTimeScale();
        }
        if (fade != null)
        {
            fade.Alpha = 0f;
            Tween.Alpha(fade, 1f, 0.2f).SetIgnoreTimeScale();
        }
        if (pages.Length == 0) return;
        var rowsOfPage = pages[page].Transform;
        for (int i = 0; i < rowsOfPage.ChildCount; i++)
        {
            var rect = rowsOfPage.GetChild(i).Owner.GetComponent<UiRect>();
            if (rect == null) continue;
            Tween.Cancel(rect);
            // The resting place is read before the row is moved 80 to the right, as the slide ends
            // there.
            float home = rect.AnchoredX;
            rect.AnchoredX = home + 80f;
            // Each row starts 0.04 s after the one before: the sixth (i = 5) sets off at 0.2 s and
            // arrives at 0.5 s.
            Tween.MoveX(rect, home, 0.3f).SetDelay(0.04f * i).SetEase(TweenType.EaseOutQuad).SetIgnoreTimeScale();
        }
    }

    /// <summary>What each action is called on the screen.</summary>
    public static string ActionName(PlayAction action) => action switch
    {
        PlayAction.MoveForward => "Move forward",
        PlayAction.MoveBack => "Move back",
        PlayAction.MoveLeft => "Move left",
        PlayAction.MoveRight => "Move right",
        PlayAction.Run => "Run",
        PlayAction.Jump => "Jump",
        PlayAction.Crouch => "Crouch (toggle)",
        PlayAction.CrouchHold => "Crouch (hold)",
        PlayAction.Fire => "Fire",
        PlayAction.Aim => "Block (melee)",
        PlayAction.Reload => "Reload",
        PlayAction.Melee => "Melee",
        PlayAction.PreviousGun => "Previous gun",
        PlayAction.NextGun => "Next gun",
        PlayAction.Pause => "Pause",
        PlayAction.HealthVideo => "Video: +20 health",
        PlayAction.MoneyVideo => "Video: +150 coins",
        _ => action.ToString(),
    };
}
