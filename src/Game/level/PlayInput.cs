using MutantSiege.Platform;

/// <summary>
/// The play scene's desktop controls around the game's own: the cursor is locked for play and free while a panel
/// is up, the mouse wheel, the pad's bumpers and the number keys turn the weapon carousel, the pad's Start pauses, the pause button rests while a panel covers it, and play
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
            if (input.MouseWheel > 0f || input.WasPressed(GamepadButton.RightBumper)) carousel.RightBtnClick();
            else if (input.MouseWheel < 0f || input.WasPressed(GamepadButton.LeftBumper)) carousel.LeftBtnClick();
            for (int k = 0; k < 9; k++)
                if (input.WasPressed(Key.Digit1 + k)) PickTile(k);
        }
        // Escape both pauses and resumes: with the pause panel up only its resume button may take the key.
        if (pauseButton != null) pauseButton.Interactable = !panelUp;
        if (!panelUp && pauseButton != null && input.WasPressed(GamepadButton.Start)) pauseButton.Click();
    }

    private bool picked;

    // The number keys pick the first to ninth gun owned, as the carousel's tiles stand: it turns to that tile.
    private void PickTile(int tile)
    {
        if (carousel?.WeaponParent == null) return;
        int tiles = carousel.WeaponParent.Transform.ChildCount;
        if (tile >= tiles) return;
        int steps = ((tile - carousel.Count) % tiles + tiles) % tiles;
        if (steps == 0 && !picked)
        {
            // Before any turn no tile stands in the middle: bring the one asked for in.
            carousel.LeftBtnClick();
            steps = 1;
        }
        for (int i = 0; i < steps; i++) carousel.RightBtnClick();
        picked = true;
    }

    private static bool IsUp(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
