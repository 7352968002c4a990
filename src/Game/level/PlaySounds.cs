using MutantSiege.Platform;

/// <summary>
/// The play scene's sounds around the fighting: coins when the money moves, a fanfare at a win, a click for every
/// button, and a heartbeat while the player's health is low. It only listens, so the level manager stays free of
/// sound plumbing.
/// </summary>
public class PlaySounds : Component
{
    public float clickVolume = 0.6f;
    public float coinVolume = 0.5f;

    /// <summary>The heart is heard below this many hit points, beating faster as they fall.</summary>
    public float heartbeatBelow = 30f;
    public float heartbeatVolume = 0.75f;

    private float nextBeat;
    private FpsPlayer? player;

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
        Heartbeat(manager);
        if (manager.money != lastMoney)
        {
            if (manager.money > lastMoney) AudioMixer.Of(Engine).Play(SoundId.Coin, coinVolume);
            lastMoney = manager.money;
        }
    }

    private void Heartbeat(LevelManager manager)
    {
        player ??= manager.FpsPlayer?.GetComponent<FpsPlayer>();
        float now = GameTime.Now;
        // Paused (time stands still) the heart is silent too.
        if (player == null || player.IsDead || player.hitPoints >= heartbeatBelow || GameTime.TimeScale == 0f)
        {
            nextBeat = now;
            return;
        }
        if (now < nextBeat) return;
        AudioMixer.Of(Engine).Play(SoundId.Heartbeat, heartbeatVolume);
        // From 70 beats a minute at the threshold to 110 near death.
        float low = Math.Clamp(1f - player.hitPoints / heartbeatBelow, 0f, 1f);
        nextBeat = now + 60f / (70f + 40f * low);
    }

    private void OnButtonClicked(Button button) => AudioMixer.Of(Engine).Play(SoundId.UiClick, clickVolume);
}
