using System.Globalization;
using MutantSiege.Platform;

/// <summary>A text that names the keys bound to play actions ("Q / E: your guns"), kept in step with them.</summary>
public class BoundText : Component
{
    /// <summary>The actions whose first keys fill the pattern's {0}, {1}, … in order.</summary>
    public PlayAction[] actions = [];

    /// <summary>The text, with {0} for the first action's key, {1} for the second's, and so on.</summary>
    public string pattern = "{0}";

    private TextGraphic? text;
    private int shown = -1;

    protected override void OnEnabled()
    {
        text = Owner.GetComponent<TextGraphic>();
        Follow();
    }

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var bindings = InputBindings.Of(Engine);
        if (text == null || bindings.Version == shown) return;
        shown = bindings.Version;
        var names = new object[actions.Length];
        for (int i = 0; i < actions.Length; i++) names[i] = KeyName(bindings, actions[i]);
        text.Text = string.Format(CultureInfo.InvariantCulture, pattern, names);
    }

    /// <summary>What a running text calls the action's first binding ("R", "click").</summary>
    public static string KeyName(InputBindings bindings, PlayAction action) => bindings.Get(action, 0).IsNone ? bindings.Get(action, 1).Short : bindings.Get(action, 0).Short;
}
