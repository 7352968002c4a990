using MutantSiege.Platform;

/// <summary>
/// The home screen's way out: the quit button ends the game as closing the window does (every screen saves
/// first), and Escape asks once before it does.
/// </summary>
public class QuitDialog : Component
{
    /// <summary>The question, hidden until Escape is pressed.</summary>
    public SceneObject? dialog;

    public bool IsAsking => dialog != null && dialog.ActiveSelf;

    /// <summary>The quit button, and the dialog's yes.</summary>
    public void Quit_btn_click()
    {
        dialog?.SetActive(false);
        Log.Info("quit from the home screen");
        Engine.RequestQuit();
    }

    /// <summary>Escape on the home screen.</summary>
    public void Ask() => dialog?.SetActive(true);

    public void Stay_btn_click() => dialog?.SetActive(false);
}
