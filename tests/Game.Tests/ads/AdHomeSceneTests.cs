/*
 * Checks the ad object of the home scene inside a headless game: what it carries, that one manager
 * outlives the scene loads that follow, and that a reward flag raised while a scene is being
 * replaced can still be read afterwards. The constructor loads the home scene and runs one frame,
 * so a test begins with the adapters started. Tests then change scenes through Load, or build a
 * second fixture of their own when the order of loading, keeping and starting matters. They reach
 * the manager through the static AdManager.Instance.
 */
using CoustomAdsScriptsByVK;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>The ad object of the home scene: its settings, its survival across scene loads, and the copy each visit brings.</summary>
public class AdHomeSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test inherits another's scenes
    /// or ad object; Dispose ends the game again.
    /// </summary>
    private readonly GameFixture _game = new(seed: 7, prefix: "ms-adhome");
    private Engine _engine => _game.Engine;
    private HeadlessHost _host => _game.Host;

    public AdHomeSceneTests()
    {
        _engine.Scenes.LoadNow(SceneIndex.Home);
        _host.Frame(); // the starts: the adapters read the settings, which finds the manager and keeps it
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A requested load takes effect at the end of the frame, so the first frame swaps the scene
    /// and the second runs the objects that came with it.
    /// </summary>
    private void Load(int index)
    {
        _engine.Scenes.Load(index);
        _host.Frame();
        _host.Frame();
    }

    [Fact]
    public void The_home_scenes_ad_object_carries_the_manager_its_seven_adapters_and_the_settings()
    {
        var manager = AdManager.Instance!;
        var obj = manager.Owner;
        Assert.NotNull(obj.GetComponent<Admob_Banner>());
        Assert.NotNull(obj.GetComponent<Admob_Interstitial>());
        Assert.NotNull(obj.GetComponent<Admob_RewardedVideo>());
        Assert.NotNull(obj.GetComponent<VideoNetworkAds>());
        Assert.NotNull(obj.GetComponent<AdViewScene>());
        Assert.NotNull(obj.GetComponent<InterstitialAdScene>());
        Assert.NotNull(obj.GetComponent<RewardedVideoAdScene>());
        Assert.True(manager.isTestMode && manager.canAutoRequest && manager.canUseRewardedVideo);
        Assert.True(manager.canUseAdmob && manager.canUseFacebook && manager.canUseVideoNetworkAds);
        Assert.Equal(new[] { Sequence.FB, Sequence.Admob, Sequence.VideoNetwork }, manager.priority.Order());
        Assert.Equal(2, manager.adIds.Length);
        Assert.Equal(manager.adIds[0].appId, NetworkA.Of(_engine).AppId);
        Assert.True(_engine.IsKeptAcrossLoads(obj));
    }

    [Fact]
    public void The_manager_lives_on_through_every_scene_and_a_visit_home_leaves_one()
    {
        var manager = AdManager.Instance!;
        // Home appears twice because a visit there brings another copy of the ad object; the count
        // must be back to one after both visits.
        foreach (int scene in new[] { SceneIndex.Play, SceneIndex.Store, SceneIndex.Home, SceneIndex.LevelSelection, SceneIndex.Home })
        {
            Load(scene);
            Assert.Same(manager, AdManager.Instance);
            Assert.True(manager.IsActiveAndEnabled);
            Assert.Equal(1, _engine.CountOf<AdManager>());
        }
        // The copies' adapters went with their scenes and no longer listen to the networks.
        Load(SceneIndex.Play);
        // One listener is the kept object's own adapter. A copy that stayed registered would raise
        // this number and report the same advert twice.
        Assert.Equal(1, NetworkB.Of(_engine).ListenerCount);
        Assert.Equal(1, _engine.CountOf<VideoNetworkAds>());
    }

    [Fact]
    public void A_reward_earned_during_a_scene_change_is_waiting_for_the_next_screen()
    {
        _host.RunSeconds(3f);
        var rewarded = AdManager.Instance!.Owner.GetComponent<RewardedVideoAdScene>()!;
        // The home screen pays every reward it sees, so the signal comes after its last poll, in the very frame
        // whose end replaces the scene: nobody has polled when the play scene arrives.
        void Signal() => rewarded.canGiveFbReward = true;
        _engine.AddSystem(FramePhase.AfterLateUpdate, Signal);
        _engine.Scenes.Load(SceneIndex.Play);
        _host.Frame();
        // Left in place, the signal would raise the flag again in later frames, and the check
        // below would no longer prove that it survived the change of scene.
        _engine.RemoveSystem(FramePhase.AfterLateUpdate, Signal);

        Assert.Equal(SceneIndex.Play, _engine.Scenes.ActiveBuildIndex);
        Assert.True(AdManager.Instance!.canGiveReward());
    }

    [Fact]
    public void A_run_that_starts_in_the_play_scene_keeps_the_home_scenes_ad_object()
    {
        using var game = new GameFixture(seed: 3, prefix: "ms-adplay");
        var (engine, host) = (game.Engine, game.Host);

        engine.Scenes.LoadNow(SceneIndex.Home);
        // This has to come between the two loads: the ad object belongs to the home scene and
        // would go with it when the play scene arrives. No frame has run yet, so its adapters have
        // not started.
        Assert.True(AdManagerObject.KeepFromHome());
        engine.Scenes.LoadNow(SceneIndex.Play);
        host.RunSeconds(3f); // the adapters start here, in the play scene

        var manager = AdManager.Instance!;
        Assert.True(manager.IsActiveAndEnabled);
        Assert.Equal(AdSettings.NetworkAIds().appId, NetworkA.Of(engine).AppId);
        Assert.True(manager.isRewardedVideoReady());
    }

    [Fact]
    public void Under_one_seed_the_networks_load_the_same_way_every_run()
    {
        string Run()
        {
            using var game = new GameFixture(seed: 42, prefix: "ms-adseed");
            var (engine, host, log) = (game.Engine, game.Host, game.Log);
            // At one half a load may fill or fail, so the seeded draws shape the log. It is set
            // before the scene loads, so that the first requests meet it too.
            NetworkC.Of(engine).Settings.FillRate = 0.5f;
            engine.Scenes.LoadNow(SceneIndex.Home);
            var order = new List<string>();
            for (int i = 0; i < 600; i++)
            {
                host.Frame();
                // One entry is added for each log line taken, so order.Count is also the index of
                // the first new line. With 4 lines taken and 6 in the log, the last two get the
                // current frame number, which makes the comparison cover timing as well as text.
                foreach (var line in log.Texts.Skip(order.Count).ToList()) order.Add(engine.Clock.FrameCount + " " + line);
            }
            return string.Join("\n", order);
        }

        string first = Run();
        // Without this check two runs that logged nothing would count as equal.
        Assert.Contains("RewardedVideo ad loaded.", first);
        Assert.Equal(first, Run());
    }
}
