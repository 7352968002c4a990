/*
 * Drives the home scene through its button handlers, reward flags and stored preferences, then
 * checks the screen, the save file and the scene loads that follow. Each test calls OpenHome
 * first, which loads the scene and runs the frame in which it starts; anything that must already
 * be in place, such as a preference or a write fault, is set before that. The ad networks answer
 * at once, so tests wait only for the screen's own timers.
 */
using CoustomAdsScriptsByVK;
using MutantSiege.Platform;
using VkCustomization;
using Xunit;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>The real home scene, run headless, with networks that answer at once.</summary>
public sealed class HomeScreenTests : IDisposable
{
    private readonly GameFixture _game = new(seed: 3, instantNetworks: true, prefix: "ms-home");
    private Engine _engine => _game.Engine;
    private HeadlessHost _host => _game.Host;
    private string _dir => _game.DataPath;

    /// <summary>
    /// Looked up afresh on each use, because opening home a second time replaces the screen and its
    /// records.
    /// </summary>
    private HomeScreen Home => _engine.FindFirst<HomeScreen>()!;
    private SelectinSave Records => Home.Owner.GetComponent<SelectinSave>()!;
    private AdDisplay Display => AdDisplay.Of(_engine);

    private void OpenHome()
    {
        _engine.Scenes.LoadNow(SceneIndex.Home);
        _host.Frame();
    }

    [Theory]
    [InlineData("none")]
    [InlineData("store")]
    [InlineData("open mode")]
    public void A_visit_sets_open_mode_for_the_next_play_whether_or_not_a_button_is_pressed(string pressed)
    {
        // Starts from 1, so the 0 expected below can only have been written by the visit.
        _engine.Prefs.SetInt(ProgressKeys.IsLevelSelection, 1);
        OpenHome();
        if (pressed == "store") Home.Store_btn_click();
        if (pressed == "open mode") Home.Untold_btn_click();
        _host.RunFrames(3);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, _engine.Prefs.GetInt(ProgressKeys.IsLevelSelection, -1));
    }

    [Fact]
    public void Each_reward_pays_one_hundred_once_and_is_saved_at_once()
    {
        OpenHome();
        var rewarded = AdManager.Instance!.Owner.GetComponent<RewardedVideoAdScene>()!;

        // The flag only requests the reward; the next frame pays it.
        rewarded.canGiveFbReward = true;
        _host.Frame();
        Assert.Equal("100", Home.moneyText!.Text);
        Assert.Equal(100, SavedMoney());

        // Three more frames without raising the flag must leave 100: a flag that stayed up would
        // pay again.
        _host.RunFrames(3);
        Assert.Equal(100, Records.money);

        rewarded.canGiveFbReward = true;
        _host.Frame();
        Assert.Equal("200", Home.moneyText.Text);
        Assert.Equal(200, SavedMoney());
    }

    [Fact]
    public void The_money_saved_by_an_earlier_visit_is_shown()
    {
        OpenHome();
        Records.money = 1234;
        // Writes the amount to disk, so the second visit has to read it back into a new screen.
        Records.SaveGunsData(null, false);
        OpenHome();
        Assert.Equal("1,234", Home.moneyText!.Text);

        // A reward adds to what was saved, not to nothing.
        AdManager.Instance!.Owner.GetComponent<RewardedVideoAdScene>()!.canGiveFbReward = true;
        _host.Frame();
        Assert.Equal("1,334", Home.moneyText.Text);
        Assert.Equal(1334, SavedMoney());
    }

    [Fact]
    public void A_save_refused_at_the_start_is_logged_and_the_start_goes_on_to_free_the_cursor()
    {
        _engine.Prefs.SetInt(ProgressKeys.IsLevelSelection, 1);
        // Locked beforehand, so that a free cursor proves the start got past the failed save.
        _engine.Input.LockCursor();
        // The disk refuses the write (a folder in the file's place would only be set aside by the load).
        _engine.Writer.Fault = _ => new UnauthorizedAccessException("Access to the path is denied.");
        using var log = _engine.Log.Capture();
        OpenHome();

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved"));
        Assert.False(_engine.Input.CursorLocked);
        Assert.Equal(0, _engine.Prefs.GetInt(ProgressKeys.IsLevelSelection, -1));
        // The video button is checked within a second of the start, so 1.5 s is enough to see that
        // this later step still ran.
        _host.RunSeconds(1.5f);
        Assert.True(Home.videoBtn!.ActiveSelf, "the video button's check did not run");
    }

    [Fact]
    public void The_video_button_follows_the_readiness_of_a_rewarded_video_within_a_second()
    {
        OpenHome();
        // 61 frames are one second at 60 frames a second, and one frame to spare.
        Assert.True(_host.RunUntil(() => Home.videoBtn!.ActiveSelf, 61), "a ready video shows the button within a second");

        // Switching every network off leaves no video that could be shown.
        var ads = AdManager.Instance!;
        ads.canUseFacebook = ads.canUseAdmob = ads.canUseVideoNetworkAds = false;
        Assert.False(AdManager.Instance!.isRewardedVideoReady());
        Assert.True(_host.RunUntil(() => !Home.videoBtn!.ActiveSelf, 61), "no ready video hides the button within a second");
    }

    [Fact]
    public void A_scene_button_opens_the_loading_panel_at_once_and_sets_the_bar_first_one_second_later()
    {
        OpenHome();
        var bar = Home.loadingBarFill!.GetComponent<Image>()!;
        // A half-full bar is a marker: any write by the load will change it.
        bar.FillAmount = 0.5f;
        Home.Play_btn_click();
        Assert.True(Home.loadingBarFill.Transform.Parent!.Owner.ActiveSelf);

        // 58 frames stop just short of the second; the four allowed next cover the moment it ends.
        _host.RunFrames(58);
        Assert.Equal(0.5f, bar.FillAmount);
        Assert.True(_host.RunUntil(() => bar.FillAmount != 0.5f || _engine.Scenes.ActiveBuildIndex != 0, 4));
        // The wait above also ends on a change of scene, so this proves that it was the bar that
        // moved first.
        Assert.Equal(SceneIndex.Home, _engine.Scenes.ActiveBuildIndex);
        Assert.True(_host.RunUntil(() => _engine.Scenes.ActiveBuildIndex == SceneIndex.LevelSelection, 600));
    }

    [Theory]
    [InlineData(SceneIndex.LevelSelection)]
    [InlineData(SceneIndex.Store)]
    [InlineData(SceneIndex.Play)]
    public void Loading_a_scene_asks_for_exactly_one_interstitial(int buildIndex)
    {
        OpenHome();
        _host.RunFrames(5); // interstitials of all three networks are loaded by now
        Action press = buildIndex switch
        {
            SceneIndex.LevelSelection => Home.Play_btn_click,
            SceneIndex.Store => Home.Store_btn_click,
            _ => Home.Untold_btn_click,
        };
        press();
        Assert.True(_host.RunUntil(() => _engine.Scenes.ActiveBuildIndex == buildIndex, 900));
        _host.RunFrames(2); // the network's report of the show arrives between frames
        Assert.True(Display.IsShowingPage);
        Assert.Equal(AdFormat.Interstitial, Display.Page!.Format);
        // One page on show and none waiting adds up to exactly one request; a second would show up
        // in the queue.
        Assert.Equal(0, Display.WaitingPages);
    }

    /// <summary>
    /// Reads the file itself, not the records in memory, so a payment that was never written fails
    /// the test.
    /// </summary>
    private int SavedMoney()
    {
        string json = File.ReadAllText(Path.Combine(_engine.Data!.Path, SelectinSave.FileName));
        return JsonRecords.Deserialize<SaveAble>(json).money;
    }

    public void Dispose() => _game.Dispose();
}
