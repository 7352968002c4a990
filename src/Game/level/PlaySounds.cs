using MutantSiege.Platform;

/// <summary>
/// The play scene's sounds around the fighting: coins when the money moves, a fanfare at a win, a click for every
/// button. It only listens, so the level manager stays free of sound plumbing.
/// </summary>
public class PlaySounds : Component
{
    public float clickVolume = 0.6f;
    public float coinVolume = 0.5f;

    private LevelManager? manager;
    private UiSystem? ui;
    private int lastMoney;
    private bool won;
    private bool started;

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

    protected override void OnLateUpdate()
    {
        manager ??= LevelManager.Instance;
        if (manager == null) return;
        if (!started)
        {
            // The money the play starts with is no payment.
            started = true;
            lastMoney = manager.money;
        }
        if (manager.isLevelClaar && !won)
        {
            won = true;
            AudioMixer.Of(Engine).Play(SoundId.WinFanfare);
        }
        if (manager.money != lastMoney)
        {
            if (manager.money > lastMoney) AudioMixer.Of(Engine).Play(SoundId.Coin, coinVolume);
            lastMoney = manager.money;
        }
    }

    private void OnButtonClicked(Button button) => AudioMixer.Of(Engine).Play(SoundId.UiClick, clickVolume);
}
