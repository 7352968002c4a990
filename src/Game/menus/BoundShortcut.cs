using MutantSiege.Platform;

/// <summary>
/// Keeps a button's shortcut keys, and so the key drawn on it, on the keys bound to a play action: a rebound key
/// shows and works on the button at once. A mouse button bound to the action clicks it while the mouse is the
/// game's (the cursor locked for play).
/// </summary>
public class BoundShortcut : Component
{
    public PlayAction action;

    private Button? button;
    private int shown = -1;

    protected override void OnEnabled()
    {
        button = Owner.GetComponent<Button>();
        Follow();
    }

    // Before the UI pass of the next frame reads the keys.
    protected override void OnLateUpdate() => Follow();

    protected override void OnUpdate()
    {
        if (button == null || !Engine.Input.CursorLocked || !button.IsInteractable) return;
        var bindings = InputBindings.Of(Engine);
        for (int slot = 0; slot < InputBindings.Slots; slot++)
        {
            var b = bindings.Get(action, slot);
            if (b.Mouse is MouseButton m && Engine.Input.WasPressed(m))
            {
                button.Click();
                return;
            }
        }
    }

    private void Follow()
    {
        if (button == null) return;
        var bindings = InputBindings.Of(Engine);
        if (bindings.Version == shown) return;
        shown = bindings.Version;
        button.Shortcut = bindings.FirstKey(action);
        button.SecondShortcut = bindings.SecondKey(action);
    }
}
