using MutantSiege.Platform;
using VkCustomization;

/// <summary>The home screen: money, a rewarded video worth 100 coins, and the doors to the other scenes.</summary>
public class HomeScreen : Component
{
    /// <summary>The loading bar; its parent is the loading panel, inactive until a scene button is pressed.</summary>
    public SceneObject? loadingBarFill;
    public SceneObject? videoBtn;
    public UiText? moneyText;

    private SelectinSave? ss;
    private int money;
    private bool isAdShown;

    protected override void OnStart()
    {
        GameTime.TimeScale = 1f;
        AdManager.Instance?.DestroyBanner();
        AdManager.Instance?.LoadAndShowBannerAdTop();
        ss = Owner.GetComponent<SelectinSave>();
        money = ss?.money ?? 0;
        StartTask(CheckForVideoAd());
        UpdateMoney();
        ProgressKeys.SelectOpenMode(Engine.Prefs);
        Engine.Input.UnlockCursor();
    }

    protected override void OnLateUpdate()
    {
        var ads = AdManager.Instance;
        if (ads == null || !ads.canGiveReward()) return;
        ads.ReportRewardIsGiven();
        money = Coins.Add(money, 100);
        UpdateMoney();
    }

    public void Play_btn_click() => OpenScene(SceneIndex.LevelSelection);

    public void Store_btn_click() => OpenScene(SceneIndex.Store);

    public void Untold_btn_click() => OpenScene(SceneIndex.Play);

    public void ViewVideoAdBtnClick() => AdManager.Instance?.ShowRewardedVideoAd();

    /// <summary>Pays 100 coins; the scene may bind it to a button, the game's logic never calls it.</summary>
    public void GiveReward()
    {
        money = Coins.Add(money, 100);
        UpdateMoney();
    }

    private void OpenScene(int buildIndex)
    {
        loadingBarFill?.Transform.Parent?.Owner.SetActive(true);
        StartTask(LoadAsinc(buildIndex));
    }

    private void UpdateMoney()
    {
        if (moneyText != null) moneyText.Text = MoneyFormat.Format(money);
        if (ss == null) return;
        ss.money = money;
        // The start saves too: a refused write must not cut it short before open mode is set and the cursor freed.
        try
        {
            ss.SaveGunsData(null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("gun records not saved on the home screen: " + e.Message);
        }
    }

    private void ShowAd()
    {
        if (isAdShown) return;
        isAdShown = true;
        AdManager.Instance?.ShowInterstitialAd();
    }

    private IEnumerator<Wait> CheckForVideoAd()
    {
        while (true)
        {
            videoBtn?.SetActive(AdManager.Instance?.isRewardedVideoReady() ?? false);
            yield return Wait.Seconds(1f);
        }
    }

    private IEnumerator<Wait> LoadAsinc(int i)
    {
        yield return Wait.Seconds(1f);
        var load = Scenes.LoadAsync(i);
        load.AllowSceneActivation = false;
        var bar = loadingBarFill?.GetComponent<Image>();
        while (true)
        {
            if (load.IsDone)
            {
                ShowAd();
                load.AllowSceneActivation = true;
                yield break;
            }
            Log.Info(load.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (bar != null) bar.FillAmount = load.Progress;
            if (load.Progress >= AsyncLoad.HeldProgress)
            {
                ShowAd();
                load.AllowSceneActivation = true;
            }
            yield return Wait.NextFrame;
        }
    }
}
