using MutantSiege.Platform;

/// <summary>
/// The play scene's desktop controls around the game's own: the cursor is locked for play and free while a panel
/// is up, the mouse wheel turns the weapon carousel, the pause button rests while a panel covers it, and play
/// pauses when the window goes to the background.
/// </summary>
public class PlayInput : Component
{
    public Button? pauseButton;
    public VkCustomization.SelectWeapon? carousel;
    public SettingsScreen? settings;

    private FirstPersonLook? look;
    private UiSystem? ui;
    private Action<Button>? clicked;

    protected override void OnEnabled()
    {
        ui = UiSystem.Of(Engine);
        clicked ??= _ => FollowPanels();
        ui.ButtonClicked += clicked;
    }

    protected override void OnDisabled()
    {
        if (ui != null) ui.ButtonClicked -= clicked;
        ui = null;
    }

    protected override void OnStart()
    {
        look = LevelManager.Instance?.FpsPlayer?.GetComponent<FirstPersonLook>();
    }

    // Run at the click itself as well as every frame: the look takes an Escape that reaches it with the cursor
    // still locked as the player freeing the cursor, and would then keep it free after the resume.
    private bool FollowPanels()
    {
        var manager = LevelManager.Instance;
        if (manager == null) return false;
        bool panelUp = IsUp(manager.GamePausePanel) || IsUp(manager.GameOverPanel) || IsUp(manager.SccessPanel) || settings is { IsOpen: true };
        if (look != null) look.CursorFree = panelUp;
        if (panelUp && Engine.Input.CursorLocked) Engine.Input.UnlockCursor();
        return panelUp;
    }

    protected override void OnUpdate()
    {
        var manager = LevelManager.Instance;
        if (manager == null) return;
        var input = Engine.Input;
        // A window in the background or minimised pauses play as the pause button does: nothing can hurt the
        // player meanwhile, and the panel with its freed cursor waits for the return.
        if (!input.Focused && !FollowPanels() && !manager.IsGameOver && !manager.isLevelClaar)
        {
            Log.Info("the window lost focus: play paused");
            manager.Pause_btn_click();
        }
        bool panelUp = FollowPanels();
        if (!panelUp && carousel != null)
        {
            if (input.MouseWheel > 0f) carousel.RightBtnClick();
            else if (input.MouseWheel < 0f) carousel.LeftBtnClick();
        }
        // Escape both pauses and resumes: with the pause panel up only its resume button may take the key.
        if (pauseButton != null) pauseButton.Interactable = !panelUp;
    }

    private static bool IsUp(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
