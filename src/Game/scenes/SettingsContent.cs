/*
 * Assembles the widget tree of the settings overlay once per scene and hands its moving parts to a
 * SettingsScreen, which the buttons call back into. Build makes the panel, the card and the tabs
 * with their pages first, because the option rows and binding slots are then parented to those
 * pages. OptionRow and BuildBindings each add records to the screen's lists, pairing an option or
 * a binding slot with the widgets that show it. The value labels, slot captions and notice are
 * created with empty text, and nothing here reads a current setting.
 */
using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// The settings overlay, built into the scenes that open it (home, play): a card of a fixed design size that
/// scales down to fit any window, three page tabs, a row per option of <see cref="SettingsTable"/> and a button per
/// binding slot, with reset and back along the bottom.
/// </summary>
public static class SettingsContent
{
    private static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.82f);
    private static readonly Color CardTint = Color.FromHex("#161C25F5");
    private static readonly Color Paper = Color.FromHex("#F2EEE6");
    private static readonly Color Dim = new(0.75f, 0.73f, 0.68f);
    private static readonly Color Steel = Color.FromHex("#3A4656");
    private static readonly Color BarBack = new(0f, 0f, 0f, 0.45f);
    private static readonly Color BarFill = Color.FromHex("#8BD62F");

    /// <summary>
    /// Tab, option row and notice widths follow from this width, but the binding columns and the
    /// positions inside a row are fixed numbers, so a new width means revisiting those by hand.
    /// </summary>
    public static readonly Vector2 CardSize = new(980f, 640f);
    private const float RowPitch = 52f;
    /// <summary>
    /// Measured from the top of a page, which is stretched over the whole card, so rows must clear
    /// the tabs: those end at -86 - 46 = -132. The third option row, index 2, sits at -150 - 2 * 52
    /// = -254.
    /// </summary>
    private const float TopOfRows = -150f;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Builds the overlay, closed, on a canvas of its own drawn in front of the scene's others.</summary>
    public static SettingsScreen Build(string sceneName)
    {
        var canvas = Ui.Canvas(sceneName + " settings canvas", sortOrder: 40);
        var root = canvas.Transform;
        var screenObject = new SceneObject("settings", root);
        screenObject.AddComponent<UiRect>().Stretch();
        // The component sits beside the panel and not inside it, so switching the panel off leaves
        // the screen's own object active.
        var screen = screenObject.AddComponent<SettingsScreen>();

        var panel = Ui.BlockingPanel("settings panel", root, Shade);
        screen.panel = panel.Owner;
        screen.fade = panel.Owner.AddComponent<UiGroup>();

        // The fitter scales the design-sized frame to the window; the entrance scales the card within it.
        var fit = Ui.Element("settings fit", panel.Transform, V(0.5f, 0.5f), Vector2.Zero, CardSize);
        fit.Owner.AddComponent<FitInside>();
        var card = Ui.Image("settings card", fit.Transform, V(0.5f, 0.5f), Vector2.Zero, CardSize, SpriteLibrary.RoundedPanel, CardTint);
        screen.card = card.Rect;
        var c = card.Transform;

        var title = Ui.Label("title", c, V(0f, 1f), V(34f, -22f), V(400f, 54f), "SETTINGS", 42f, Paper);
        title.Bold = true;
        title.Alignment = TextAlign.MiddleLeft;

        // The order must match the values of SettingsPage, since those values index the pages
        // below.
        string[] tabNames = ["LOOK & PAD", "SOUND", "DISPLAY", "KEYS"];
        // Takes off both 34 margins and adds back the one gap the last tab doesn't need: 928 / 4 =
        // 232. Tabs are then 216 wide, and the last runs from 730 to 946, leaving 34 at the right.
        float tabPitch = (CardSize.X - 68f + 16f) / tabNames.Length;
        screen.tabs = new Button[tabNames.Length];
        screen.pages = new SceneObject[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // The click handler needs its own copy: all handlers would share the loop's i, which
            // is 4 by the time anyone clicks.
            int index = i;
            var tab = Ui.Button("tab " + tabNames[i], c, V(0f, 1f), V(34f + tabPitch * i, -86f), V(tabPitch - 16f, 46f), SpriteLibrary.RoundedPanel, SettingsScreen.TabOff, () => screen.ShowPage(index));
            tab.Shortcut = Key.Digit1 + i;
            Ui.Caption(tab.Transform, tabNames[i], 20f, Paper).RaycastTarget = false;
            screen.tabs[i] = tab;
            var pageRect = Ui.Stretched("page " + tabNames[i], c);
            screen.pages[i] = pageRect.Owner;
        }

        // Counts the rows placed so far on each page, so options of different pages may be mixed
        // in the table and still stack without gaps, in table order.
        int[] rowsOn = new int[tabNames.Length];
        foreach (var option in SettingsTable.Options)
        {
            int p = (int)option.Page;
            OptionRow(screen, screen.pages[p].Transform, option, rowsOn[p]++);
        }
        BuildBindings(screen, screen.pages[(int)SettingsPage.Keys].Transform);

        screen.notice = Ui.Label("notice", c, V(0.5f, 0f), V(0f, 76f), V(CardSize.X - 60f, 46f), "", 18f, SettingsScreen.NoticeCalm);
        screen.notice.Rect.Pivot = V(0.5f, 0f);

        var reset = Ui.Button("reset", c, V(0f, 0f), V(34f, 22f), V(320f, 52f), SpriteLibrary.RoundedPanel, Steel, screen.Reset_btn_click);
        reset.Shortcut = Key.F5;
        Ui.Caption(reset.Transform, "RESET TO DEFAULTS", 21f, Paper).RaycastTarget = false;
        var back = Ui.Button("back", c, V(1f, 0f), V(-34f, 22f), V(200f, 52f), SpriteLibrary.RoundedPanel, SettingsScreen.TabOn, screen.Back_btn_click);
        back.Shortcut = Key.Escape;
        Ui.Caption(back.Transform, "BACK", 22f, Paper).RaycastTarget = false;

        panel.Owner.SetActive(false);
        return screen;
    }

    // Label on the left; then a step down, the value over its bar, a step up.
    private static void OptionRow(SettingsScreen screen, Transform page, SettingOption option, int index)
    {
        var row = Ui.Element("row " + option.Key, page, V(0f, 1f), V(40f, TopOfRows - RowPitch * index), V(CardSize.X - 80f, 46f));
        var label = Ui.Label("label", row.Transform, V(0f, 0.5f), Vector2.Zero, V(420f, 40f), option.Label, 23f, Paper);
        label.Alignment = TextAlign.MiddleLeft;

        var down = Ui.Button("less", row.Transform, V(0f, 0.5f), V(450f, 0f), V(52f, 42f), SpriteLibrary.ArrowLeft, Paper, () => screen.Step(option, -1));
        down.ShowShortcut = false;
        var up = Ui.Button("more", row.Transform, V(1f, 0.5f), Vector2.Zero, V(52f, 42f), SpriteLibrary.ArrowRight, Paper, () => screen.Step(option, 1));
        up.ShowShortcut = false;

        // Stays null for every kind but Number, and goes into the Row like that, so code using
        // Row.Bar has to allow for null.
        Image? bar = null;
        if (option.Kind == SettingKind.Number)
        {
            Ui.Image("bar back", row.Transform, V(0f, 0.5f), V(516f, -14f), V(300f, 8f), SpriteLibrary.RoundedPanel, BarBack).RaycastTarget = false;
            bar = Ui.Image("bar", row.Transform, V(0f, 0.5f), V(516f, -14f), V(300f, 8f), SpriteLibrary.RoundedPanel, BarFill);
            bar.FillMethod = FillMethod.Horizontal;
            bar.RaycastTarget = false;
        }
        // Raised by 6 to leave room for the bar beneath; without a bar it is centred on the row.
        var value = Ui.Label("value", row.Transform, V(0f, 0.5f), V(516f, option.Kind == SettingKind.Number ? 6f : 0f), V(300f, 32f), "", 22f, BarFill);
        value.Bold = true;
        screen.rows.Add(new SettingsScreen.Row { Option = option, Value = value, Bar = bar });
    }

    // Two columns of actions, each with its two slots.
    private static void BuildBindings(SettingsScreen screen, Transform page)
    {
        int count = (int)PlayAction.Count;
        // Rounds up, so an odd count puts the extra action on the left: 9 actions give 5 and 4.
        int perColumn = (count + 1) / 2;
        const float pitch = 42f;
        for (int a = 0; a < count; a++)
        {
            var action = (PlayAction)a;
            int column = a / perColumn, line = a % perColumn;
            // The second column starts at 34 + 466 = 500 and ends at 952, inside the 980 card.
            var row = Ui.Element("binding " + action, page, V(0f, 1f), V(34f + 466f * column, TopOfRows + 6f - pitch * line), V(452f, 40f));
            var label = Ui.Label("label", row.Transform, V(0f, 0.5f), Vector2.Zero, V(176f, 36f), SettingsScreen.ActionName(action), 19f, Paper);
            label.Alignment = TextAlign.MiddleLeft;
            label.AutoSize = true;
            label.MinFontSize = 13f;
            label.MaxFontSize = 19f;
            for (int s = 0; s < InputBindings.Slots; s++)
            {
                // Slot 1 spans 320 to 448 of the 452-wide row, so a third slot would not fit.
                var button = Ui.Button("slot " + s, row.Transform, V(0f, 0.5f), V(184f + 136f * s, 0f), V(128f, 36f), SpriteLibrary.RoundedPanel, SettingsScreen.SlotNormal);
                button.ShowShortcut = false;
                var caption = Ui.Caption(button.Transform, "", 18f, Paper);
                caption.RaycastTarget = false;
                caption.AutoSize = true;
                caption.MinFontSize = 11f;
                caption.MaxFontSize = 18f;
                var slot = new SettingsScreen.Slot { Action = action, Index = s, Button = button, Caption = caption };
                // Attached after creation because the slot record holds the button itself. The
                // record is new on each pass, so each handler keeps its own action and index.
                button.OnClick.AddListener(() => screen.BeginBinding(slot));
                screen.slots.Add(slot);
            }
        }
    }
}
