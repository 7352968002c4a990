namespace MutantSiege.Platform;

/// <summary>How a button shows its state.</summary>
public enum ButtonTransition
{
    /// <summary>Multiplies the target graphic's colour by the state's colour.</summary>
    ColorTint,
    /// <summary>Swaps the target image's sprite for the state's sprite (when it has one).</summary>
    SpriteSwap,
    None,
}

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable element. A click is a left press and release over the button while the cursor is free; the
/// listeners run on the release. A press on any raycast graphic on the button's object or below it counts.
/// A key <see cref="Shortcut"/> clicks it too, whether or not the cursor is free.
/// </summary>
public sealed class Button : Component, ICloneHook
{
    /// <summary>A non-interactable button shows its disabled look and ignores clicks, but still blocks them.</summary>
    public bool Interactable = true;

    /// <summary>The graphic that shows the state; the graphic on the button's own object when not set.</summary>
    public Graphic? TargetGraphic;

    public ButtonTransition Transition = ButtonTransition.ColorTint;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(1.12f, 1.12f, 1.12f);
    public Color PressedColor = new(0.72f, 0.72f, 0.72f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Seconds of unscaled time for a colour change, so the look answers even while the game is paused.</summary>
    public float FadeDuration = 0.08f;

    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    /// <summary>A key that clicks the button; <see cref="Key.None"/> for none.</summary>
    public Key Shortcut = Key.None;

    /// <summary>A second key that clicks the button too (an action bound to two keys); not drawn.</summary>
    public Key SecondShortcut = Key.None;

    /// <summary>True when the key is one of the button's shortcuts.</summary>
    public bool Answers(Key key) => key != Key.None && (Shortcut == key || SecondShortcut == key);

    /// <summary>Draws the shortcut's key name in a corner of the button.</summary>
    public bool ShowShortcut = true;

    /// <summary>Takes the keyboard and pad focus; off for what the arrows should pass by (an advert's banner).</summary>
    public bool Navigable = true;

    public ClickEvent OnClick { get; private set; } = new();

    // False under a group that is not interactable, as of the last layout.
    internal bool GroupInteractable = true;

    /// <summary>Interactable itself and not under a group that switches its buttons off.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    /// <summary>The state as of the last UI pass.</summary>
    public ButtonState State { get; internal set; }

    private UiSystem? _system;

    /// <summary>The graphic whose look follows the state.</summary>
    public Graphic? Look => TargetGraphic is { IsAlive: true } ? TargetGraphic : Owner.GetComponent<Graphic>();

    protected internal override void OnEnabled()
    {
        _system = UiSystem.Of(Engine);
        _system.AddButton(this);
    }

    protected internal override void OnDisabled()
    {
        _system?.RemoveButton(this);
        State = ButtonState.Normal;
        var look = Look;
        if (look != null)
        {
            look.StateTint = Color.White;
            look.StateSprite = null;
        }
    }

    /// <summary>Runs the click listeners, as a click on an interactable button would.</summary>
    public void Click() => OnClick.Invoke(Engine);

    void ICloneHook.AfterClone(Component copy, Func<object?, object?> remap)
    {
        // A copy starts with the template's listeners but owns its list: clearing one leaves the other alone.
        var button = (Button)copy;
        button.OnClick = new ClickEvent();
        button.OnClick.CopyFrom(OnClick);
    }
}
