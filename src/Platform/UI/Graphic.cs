namespace MutantSiege.Platform;

/// <summary>Something a canvas draws on a <see cref="UiRect"/>: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Catches the pointer: a button under it gets the click, and nothing beneath it does.</summary>
    public bool RaycastTarget = true;

    // Set by the button that uses this graphic as its look; multiplied into the colour when drawn.
    internal Color StateTint = Color.White;
    internal Sprite? StateSprite;
    internal int DrawIndex = -1;

    // The button whose shortcut this graphic shows, as of the last UI pass.
    internal Button? ShortcutOf;

    private UiRect? _rect;

    /// <summary>The element's rectangle on the same object.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is { IsAlive: true }) return _rect;
            return _rect = Owner.GetComponent<UiRect>()
                           ?? throw new InvalidOperationException($"{Owner.Name} has a {GetType().Name} but no UiRect");
        }
    }

    internal bool HasRect => (_rect is { IsAlive: true } ? _rect : _rect = Owner.GetComponent<UiRect>()) != null;

    /// <summary>The colour it is drawn with: its own colour times the tint of the button state.</summary>
    public Color DrawColor => Color * StateTint;
}
