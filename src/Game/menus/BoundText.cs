using MutantSiege.Platform;

/// <summary>A text that names the keys bound to one or two play actions ("Q / E: your guns"), kept in step with them.</summary>
public class BoundText : Component
{
    public PlayAction first;
    public PlayAction? second;

    /// <summary>The text, with {0} for the first action's key and {1} for the second's.</summary>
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
        text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, KeyName(bindings, first), second is PlayAction s ? KeyName(bindings, s) : "");
    }

    /// <summary>What the action's first binding is called on a key cap.</summary>
    public static string KeyName(InputBindings bindings, PlayAction action) => bindings.Get(action, 0).IsNone ? bindings.Get(action, 1).Label : bindings.Get(action, 0).Label;
}
