using System.Globalization;
using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

/// <summary>Runs one play of the play scene: difficulty, spawns and revivals, kills and money, win and game over, and the panels' buttons.</summary>
public class LevelManager : Singlton<LevelManager>
{
    public Gradient gradient = new();
    public SceneObject? wavePointParent;
    public SceneObject? FpsPlayer;
    public SceneObject? FpsWeapon;
    public SceneObject? blood;
    public SceneObject[] mutentsPrefabs = Array.Empty<SceneObject>();
    public int currentdamageAmt = 5;
    public int money;
    public float zombieSpeed = 2f;
    public bool isLevelClaar;
    public SceneObject? GameOverPanel;
    public SceneObject? GamePausePanel;
    public SceneObject? VideoAdBtn;
    public SceneObject? moneyVideoAdBtn;
    public SceneObject? healthSlider;
    public SceneObject? healthSliderBotom;
    public SceneObject? SccessPanel;
    public TextGraphic? moneyTxt;
    public TextGraphic? BounusTxt;
    public SceneObject? starsParent;

    private SelectinSave? ss;
    private bool isMoney;
    private float lastHealth;
    private bool isSavingInProcess;
    private int totalZombieKilled;
    private int killTarget;
    private float levelTime;

    // The level this play started at. A win moves "SelectedLevel" on at once, so a restart from the success panel
    // would otherwise open the next level instead of replaying this one.
    private int playedLevel;

    private static readonly Vector3 StarShownScale = Vector3.One;

    /// <summary>Kills in this play.</summary>
    public int KillCount => totalZombieKilled;

    /// <summary>Kills needed to win; 0 in open mode, where no kill wins.</summary>
    public int KillTarget => killTarget;

    public bool IsLevelMode { get; private set; }

    /// <summary>True while a deferred save waits.</summary>
    public bool IsSaveWaiting => isSavingInProcess;

    /// <summary>The level's time so far, in game seconds; pauses do not count.</summary>
    public float ElapsedTime => GameTime.Now - levelTime;

    /// <summary>Stars of the win of this play, 0 until then.</summary>
    public int StarsEarned { get; private set; }

    public bool IsGameOver { get; private set; }

    // The hooks live as long as the play scene: outside it the controller plays on its own.
    protected override void OnEnabled() => CombatHooks.Install(Engine);

    protected override void OnDisabled() => CombatHooks.Release(Engine);

    protected override void OnStart()
    {
        GameTime.TimeScale = 1f;
        if (ProgressKeys.IsLevelModeSelected(Engine.Prefs))
        {
            IsLevelMode = true;
            int level = ProgressKeys.ReadSelectedLevel(Engine.Prefs);
            playedLevel = level;
            currentdamageAmt = level < 10 ? level + 5 : level;
            killTarget = 2 * ProgressKeys.ReadSelectedLevelForKillTarget(Engine.Prefs);
        }
        else
        {
            currentdamageAmt = ProgressKeys.ReadGameLevel(Engine.Prefs) + 5;
            ProgressKeys.RaiseGameLevel(Engine.Prefs);
        }
        StartTask(GenrateMutent(10));
        StartTask(CheckForVideoAd());

        ss = FpsWeapon?.GetComponent<SelectinSave>();
        lastHealth = PlayerHitPoints;
        money = ss?.money ?? money;
        AdManager.Instance?.DestroyBanner();
        UpdateMoney(0);
        levelTime = GameTime.Now;
    }

    protected override void OnLateUpdate()
    {
        var ads = AdManager.Instance;
        if (ads != null && ads.canGiveReward())
        {
            ads.ReportRewardIsGiven();
            GiveReward();
        }
    }

    // ---------------------------------------------------------------- called by the mutants and the damage intake

    public void ChangeHealth() => StartTask(Change_Health());

    public void PlayerDie()
    {
        if (!isSavingInProcess) StartTask(SaveData(1));
        GameOver();
    }

    public void MutentKilled(SceneObject go)
    {
        int k = ++totalZombieKilled;
        currentdamageAmt++;
        zombieSpeed += k * 0.1f;
        ProgressKeys.RaiseGameLevel(Engine.Prefs);
        var mutent = go.GetComponent<Mutent>();
        UpdateMoney(2 * (mutent?.damageAmt ?? 0));
        if (totalZombieKilled >= killTarget && ProgressKeys.IsLevelModeSelected(Engine.Prefs))
        {
            // A shotgun's later pellet, or any other kill in the frame of the win, comes after the level is cleared:
            // it is paid as a kill, but the play was won once.
            if (!isLevelClaar) Win();
            return;
        }
        StartTask(MakeMutentLive(go));
        StartTask(GenrateMutent(1));
    }

    // ---------------------------------------------------------------- money and saving

    private void UpdateMoney(int amount)
    {
        money = Coins.Add(money, amount);
        if (moneyTxt != null) moneyTxt.Text = MoneyFormat.Format(money);
        if (ss != null) ss.money = money;
        if (!isSavingInProcess) StartTask(SaveData(30));
    }

    private IEnumerator<Wait> SaveData(int wait)
    {
        isSavingInProcess = true;
        yield return Wait.Seconds(wait);
        // A refused write must not leave the flag up: every later kill, bonus and reward would then wait for a
        // save that never comes. The coins stay in memory and the next money change tries again.
        try
        {
            ss?.SaveGunsData(null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("gun records not saved during the play: " + e.Message);
        }
        finally
        {
            isSavingInProcess = false;
        }
    }

    // Leaving the scene stops every task of this component, so a deferred save still waiting would be lost
    // with the coins it was to keep: the buttons that leave save at once first. A failed write must not trap
    // the player in the scene, so it is logged and the scene changes anyway.
    private void SaveBeforeLeaving()
    {
        try
        {
            ss?.SaveGunsData(null, false);
        }
        catch (Exception e)
        {
            Log.Error("save before leaving the play failed: " + e.Message);
        }
    }

    // ---------------------------------------------------------------- spawning

    private IEnumerator<Wait> GenrateMutent(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (mutentsPrefabs.Length > 0)
            {
                var template = mutentsPrefabs[Rng.Range(0, mutentsPrefabs.Length)];
                Objects.Clone(template);
            }
            yield return Wait.Seconds(5f);
        }
    }

    private IEnumerator<Wait> MakeMutentLive(SceneObject go)
    {
        yield return Wait.Seconds(60f);
        go.SetActive(false);
        yield return Wait.Seconds(1f);
        go.SetActive(true);
    }

    // ---------------------------------------------------------------- adverts

    private IEnumerator<Wait> CheckForVideoAd()
    {
        while (true)
        {
            bool ready = AdManager.Instance?.isRewardedVideoReady() ?? false;
            VideoAdBtn?.SetActive(ready);
            moneyVideoAdBtn?.SetActive(ready);
            yield return Wait.Seconds(1f);
        }
    }

    public void ViewVideoAdBtnClick()
    {
        AdManager.Instance?.ShowRewardedVideoAd();
        isMoney = false;
    }

    public void ViewVideoMoneyBtnClick()
    {
        isMoney = true;
        AdManager.Instance?.ShowRewardedVideoAd();
    }

    private void GiveReward()
    {
        if (isMoney)
        {
            UpdateMoney(150);
        }
        else
        {
            Player?.Heal(20f, false);
            StartTask(Change_Health());
        }
        isMoney = false;
    }

    // ---------------------------------------------------------------- end of the play

    private void GameOver()
    {
        IsGameOver = true;
        GameOverPanel?.SetActive(true);
        AdManager.Instance?.LoadAndShowBannerAdTop();
    }

    private void Win()
    {
        isLevelClaar = true;
        AdManager.Instance?.LoadAndShowBannerAdTop();
        int bonus = ProgressKeys.ReadSelectedLevelForBonus(Engine.Prefs) * 50;
        if (BounusTxt != null) BounusTxt.Text = "+" + bonus.ToString(CultureInfo.InvariantCulture);
        UpdateMoney(bonus);
        SccessPanel?.SetActive(true);

        float elapsed = GameTime.Now - levelTime;
        float reference = ProgressKeys.ReadLastLevelTimeForRating(Engine.Prefs);
        int stars;
        if (elapsed < 60f || elapsed < reference || !ProgressKeys.HasWonBefore(Engine.Prefs)) stars = 3;
        else if (elapsed < reference + reference * 0.5f) stars = 2;
        else stars = 1;
        StarsEarned = stars;
        ProgressKeys.WriteStars(Engine.Prefs, ProgressKeys.ReadSelectedLevel(Engine.Prefs), stars);

        if (ProgressKeys.HasWonBefore(Engine.Prefs))
        {
            int c = ProgressKeys.ReadClearedLevel(Engine.Prefs);
            int s = ProgressKeys.ReadSelectedLevel(Engine.Prefs);
            if (c == s)
            {
                ProgressKeys.WriteClearedLevel(Engine.Prefs, s + 1);
                ProgressKeys.WriteSelectedLevel(Engine.Prefs, ProgressKeys.ReadClearedLevel(Engine.Prefs));
            }
            else
            {
                ProgressKeys.WriteSelectedLevel(Engine.Prefs, s + 1);
            }
            ProgressKeys.WriteLastLevelTime(Engine.Prefs, (elapsed + ProgressKeys.ReadLastLevelTimeForMean(Engine.Prefs)) * 0.5f);
        }
        else
        {
            ProgressKeys.WriteLastLevelTime(Engine.Prefs, GameTime.Now - levelTime);
            ProgressKeys.MarkWon(Engine.Prefs);
            ProgressKeys.WriteClearedLevel(Engine.Prefs, ProgressKeys.ReadSelectedLevel(Engine.Prefs) + 1);
            ProgressKeys.WriteSelectedLevel(Engine.Prefs, ProgressKeys.ReadClearedLevel(Engine.Prefs));
        }
        StartTask(WinEffect(stars));
    }

    // ---------------------------------------------------------------- HUD effects

    private IEnumerator<Wait> Change_Health()
    {
        var bar = healthSlider?.GetComponent<Image>();
        float currentHealthAmt = bar?.FillAmount ?? 0f;
        float hp = PlayerHitPoints;
        float amt = Math.Clamp(hp / 100f, 0f, 1f);
        float previous = lastHealth;
        lastHealth = hp;
        if (hp > previous)
        {
            while (currentHealthAmt <= amt)
            {
                currentHealthAmt += 0.01f;
                PaintHealth(currentHealthAmt);
                yield return Wait.Seconds(0.01f);
            }
        }
        else
        {
            while (currentHealthAmt >= amt)
            {
                currentHealthAmt -= 0.01f;
                PaintHealth(currentHealthAmt);
                yield return Wait.Seconds(0.01f);
            }
        }
    }

    private void PaintHealth(float fill)
    {
        var top = healthSlider?.GetComponent<Image>();
        if (top != null)
        {
            top.Color = gradient.Evaluate(1f - fill);
            top.FillAmount = fill;
        }
        var bottom = healthSliderBotom?.GetComponent<Image>();
        if (bottom != null)
        {
            bottom.Color = gradient.Evaluate(1f - fill);
            bottom.FillAmount = fill;
        }
    }

    private IEnumerator<Wait> WinEffect(int stars)
    {
        for (int i = 0; i < stars; i++)
        {
            if (starsParent != null && i < starsParent.Transform.ChildCount)
            {
                var star = starsParent.Transform.GetChild(i).Owner;
                star.SetActive(true);
                Tween.Scale(star.Transform, StarShownScale, 0.5f);
            }
            yield return Wait.Seconds(1f);
        }
    }

    // ---------------------------------------------------------------- buttons

    public void Pause_btn_click()
    {
        try
        {
            AdManager.Instance?.LoadAndShowBannerAdTop();
            ss?.SaveGunsData(null, false);
        }
        catch (Exception e)
        {
            Log.Error("pause: " + e.Message);
        }
        GamePausePanel?.SetActive(true);
        GameTime.TimeScale = 0f;
    }

    public void Resume_btn_click()
    {
        GameTime.TimeScale = 1f;
        GamePausePanel?.SetActive(false);
        AdManager.Instance?.DestroyBanner();
    }

    public void Restart_btn_click()
    {
        GameTime.TimeScale = 1f;
        SaveBeforeLeaving();
        AdManager.Instance?.ShowInterstitialAd();
        if (isLevelClaar) ProgressKeys.WriteSelectedLevel(Engine.Prefs, playedLevel);
        Scenes.Load(Scenes.ActiveBuildIndex);
    }

    public void Home_btn_click()
    {
        GameTime.TimeScale = 1f;
        SaveBeforeLeaving();
        AdManager.Instance?.ShowInterstitialAd();
        Scenes.Load(SceneIndex.Home);
    }

    public void NextBtnclick()
    {
        GameTime.TimeScale = 1f;
        SaveBeforeLeaving();
        AdManager.Instance?.ShowInterstitialAd();
        ProgressKeys.WriteSelectedLevel(Engine.Prefs, ProgressKeys.ReadClearedLevel(Engine.Prefs));
        Scenes.Load(SceneIndex.Play);
    }

    // ---------------------------------------------------------------- the player

    private FpsPlayer? Player => FpsPlayer?.GetComponent<FpsPlayer>();

    private float PlayerHitPoints => Player?.hitPoints ?? 0f;
}
