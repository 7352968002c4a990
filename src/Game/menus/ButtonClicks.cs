using MutantSiege.Platform;

/// <summary>A click for every button pressed on the screen, at the volume the other screens' buttons click at.</summary>
public class ButtonClicks : Component
{
    public float clickVolume = 0.6f;

    private UiSystem? ui;

    protected override void OnEnabled()
    {
        ui = UiSystem.Of(Engine);
        ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDisabled()
    {
        if (ui != null) ui.ButtonClicked -= OnButtonClicked;
        ui = null;
    }

    private void OnButtonClicked(Button button) => AudioMixer.Of(Engine).Play(SoundId.UiClick, clickVolume);
}
