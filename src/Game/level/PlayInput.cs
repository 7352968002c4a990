using MutantSiege.Platform;

/// <summary>
/// The play scene's desktop controls around the game's own: the cursor is locked for play and free while a panel
/// is up, the mouse wheel turns the weapon carousel, and the pause button rests while a panel covers it.
/// </summary>
public class PlayInput : Component
{
    public Button? pauseButton;
    public VkCustomization.SelectWeapon? carousel;

    private FirstPersonLook? look;

    protected override void OnStart()
    {
        look = LevelManager.Instance?.FpsPlayer?.GetComponent<FirstPersonLook>();
    }

    protected override void OnUpdate()
    {
        var manager = LevelManager.Instance;
        if (manager == null) return;
        bool panelUp = IsUp(manager.GamePausePanel) || IsUp(manager.GameOverPanel) || IsUp(manager.SccessPanel);
        if (look != null) look.CursorFree = panelUp;
        var input = Engine.Input;
        if (panelUp)
        {
            if (input.CursorLocked) input.UnlockCursor();
        }
        else if (carousel != null)
        {
            if (input.MouseWheel > 0f) carousel.RightBtnClick();
            else if (input.MouseWheel < 0f) carousel.LeftBtnClick();
        }
        // Escape both pauses and resumes: with the pause panel up only its resume button may take the key.
        if (pauseButton != null) pauseButton.Interactable = !panelUp;
    }

    private static bool IsUp(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
