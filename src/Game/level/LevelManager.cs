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

    /// <summary>The largest finite single-precision value: the reference time before any win.</summary>
    private const float NoReferenceTime = 3.4028235e38f;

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
        if (Prefs.GetInt(ProgressKeys.IsLevelSelection, 0) == 1)
        {
            IsLevelMode = true;
            int level = Prefs.GetInt(ProgressKeys.SelectedLevel, 0);
            playedLevel = level;
            currentdamageAmt = level < 10 ? level + 5 : level;
            killTarget = 2 * Prefs.GetInt(ProgressKeys.SelectedLevel, 1);
        }
        else
        {
            currentdamageAmt = Prefs.GetInt(ProgressKeys.GameLvl, 0) + 5;
            Prefs.SetInt(ProgressKeys.GameLvl, Prefs.GetInt(ProgressKeys.GameLvl, 0) + 1);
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
        Prefs.SetInt(ProgressKeys.GameLvl, Prefs.GetInt(ProgressKeys.GameLvl, 0) + 1);
        var mutent = go.GetComponent<Mutent>();
        UpdateMoney(2 * (mutent?.damageAmt ?? 0));
        if (totalZombieKilled >= killTarget && Prefs.GetInt(ProgressKeys.IsLevelSelection, 0) == 1)
        {
            Win();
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
        ss?.SaveGunsData(null, false);
        isSavingInProcess = false;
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
        int bonus = Prefs.GetInt(ProgressKeys.SelectedLevel, 1) * 50;
        if (BounusTxt != null) BounusTxt.Text = "+" + bonus.ToString(CultureInfo.InvariantCulture);
        UpdateMoney(bonus);
        SccessPanel?.SetActive(true);

        float elapsed = GameTime.Now - levelTime;
        float reference = Prefs.GetFloat(ProgressKeys.LastLevelTime, NoReferenceTime);
        int stars;
        if (elapsed < 60f || elapsed < reference || Prefs.GetInt(ProgressKeys.IsPlayed, 0) == 0) stars = 3;
        else if (elapsed < reference + reference * 0.5f) stars = 2;
        else stars = 1;
        StarsEarned = stars;
        Prefs.SetInt(ProgressKeys.LevelStart(Prefs.GetInt(ProgressKeys.SelectedLevel, 0)), stars);

        if (Prefs.GetInt(ProgressKeys.IsPlayed, 0) != 0)
        {
            int c = Prefs.GetInt(ProgressKeys.ClearedLevel, 0);
            int s = Prefs.GetInt(ProgressKeys.SelectedLevel, 0);
            if (c == s)
            {
                Prefs.SetInt(ProgressKeys.ClearedLevel, s + 1);
                Prefs.SetInt(ProgressKeys.SelectedLevel, Prefs.GetInt(ProgressKeys.ClearedLevel, 0));
            }
            else
            {
                Prefs.SetInt(ProgressKeys.SelectedLevel, s + 1);
            }
            Prefs.SetFloat(ProgressKeys.LastLevelTime, (elapsed + Prefs.GetFloat(ProgressKeys.LastLevelTime, 0f)) * 0.5f);
        }
        else
        {
            Prefs.SetFloat(ProgressKeys.LastLevelTime, GameTime.Now - levelTime);
            Prefs.SetInt(ProgressKeys.IsPlayed, 1);
            Prefs.SetInt(ProgressKeys.ClearedLevel, Prefs.GetInt(ProgressKeys.SelectedLevel, 0) + 1);
            Prefs.SetInt(ProgressKeys.SelectedLevel, Prefs.GetInt(ProgressKeys.ClearedLevel, 0));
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
        if (isLevelClaar) Prefs.SetInt(ProgressKeys.SelectedLevel, playedLevel);
        Scenes.Load(Scenes.ActiveBuildIndex);
    }

    public void Home_btn_click()
    {
        GameTime.TimeScale = 1f;
        SaveBeforeLeaving();
        AdManager.Instance?.ShowInterstitialAd();
        Scenes.Load(GameSetup.HomeScene);
    }

    public void NextBtnclick()
    {
        GameTime.TimeScale = 1f;
        SaveBeforeLeaving();
        AdManager.Instance?.ShowInterstitialAd();
        Prefs.SetInt(ProgressKeys.SelectedLevel, Prefs.GetInt(ProgressKeys.ClearedLevel, 0));
        Scenes.Load(GameSetup.PlayScene);
    }

    // ---------------------------------------------------------------- the player

    private FpsPlayer? Player => FpsPlayer?.GetComponent<FpsPlayer>();

    private float PlayerHitPoints => Player?.hitPoints ?? 0f;
}
