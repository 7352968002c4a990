using MutantSiege.Platform;

/// <summary>
/// The home screen's way out: the quit button ends the game as closing the window does (every screen saves
/// first), and Escape asks once before it does: Enter quits, Escape again stays.
/// </summary>
public class QuitDialog : Component
{
    /// <summary>The question, hidden until Escape is pressed.</summary>
    public SceneObject? dialog;

    /// <summary>What stands over the screen and takes Escape for itself while it is up (the settings, the loading panel).</summary>
    public readonly List<SceneObject> covers = new();

    private UiSystem? ui;
    private Action<Button>? clicked;
    private long clickFrame = -1;

    public bool IsAsking => dialog != null && dialog.ActiveSelf;

    protected override void OnEnabled()
    {
        ui = UiSystem.Of(Engine);
        clicked ??= _ => clickFrame = Engine.Clock.FrameCount;
        ui.ButtonClicked += clicked;
    }

    protected override void OnDisabled()
    {
        if (ui != null) ui.ButtonClicked -= clicked;
        ui = null;
    }

    // After the buttons had the keys: an Escape that a button took (the settings' back, the dialog's stay) asks nothing.
    protected override void OnUpdate()
    {
        if (!Engine.Input.WasPressed(Key.Escape) || clickFrame == Engine.Clock.FrameCount || IsAsking) return;
        foreach (var cover in covers)
            if (cover.ActiveInHierarchy) return;
        Ask();
    }

    /// <summary>The quit button, and the dialog's yes.</summary>
    public void Quit_btn_click()
    {
        dialog?.SetActive(false);
        Log.Info("quit from the home screen");
        Engine.RequestQuit();
    }

    /// <summary>Escape on the home screen.</summary>
    public void Ask()
    {
        Log.Info("asked whether to quit");
        dialog?.SetActive(true);
    }

    public void Stay_btn_click()
    {
        Log.Info("stayed");
        dialog?.SetActive(false);
    }
}
