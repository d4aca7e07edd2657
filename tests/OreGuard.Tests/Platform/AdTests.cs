using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Platform;

public class AdTests
{
    const string Key = "3e8a0c61d7f249b5a1c03e9d68b27f40";

    /// <summary>The started game with ads on; the stand-in plays an ad of one second.</summary>
    static (AdController ads, DesktopAdSdk sdk) Boot(GameHarness h, Action<AdController, DesktopAdSdk>? setUp = null)
    {
        SceneManager.LoadMainScene(GameBoot.MainSceneName);
        var ads = AdController.instance!;
        var sdk = ads.GetComponent<DesktopAdSdk>()!;
        ads.useAd = true;
        sdk.seconds = 1f;
        sdk.mode = DesktopAdMode.Ok;
        // Runs after the defaults, so a test can override them, and before the first frame, so
        // that the start-up already sees the changes.
        setUp?.Invoke(ads, sdk);
        h.Step();
        return (ads, sdk);
    }

    static bool Hinted(string text) => Log.Contains("[hint] " + text);

    [Fact]
    public void AWatchedAdGrantsItsRewardExactlyOnceOneFrameAfterTheClose()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h);
        int rewards = 0;
        ads.ViewAd(AdType.WaveChest, () => rewards++);
        var overlay = sdk.playing!;
        Assert.Equal(0f, Time.timeScale);        // the game pauses while the ad plays
        Assert.Equal("rv_wavechest_port", overlay.placement);

        h.RunFor(1.1f);                          // counts down on real time at time scale 0
        Assert.True(overlay.rewarded);
        // The reward is now owed but not paid; needReward holds that state until the payout after
        // the close.
        Assert.True(ads.needReward);
        Assert.True(Log.Contains("奖励已解锁"));
        h.RunFor(2f);                            // the ad waits for its close
        Assert.Equal(0, rewards);

        overlay.Close();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Log.Contains("广告关闭") && Log.Contains("奖励已发放"));
        // Closing resumes the clock at once, but the callback waits for the next frame.
        Assert.Equal(0, rewards);
        h.Step();
        Assert.Equal(1, rewards);
        overlay.Close();                         // a second close reports nothing
        h.Step(5);
        Assert.Equal(1, rewards);
        Assert.False(ads.needReward);
        // The controller is back in its idle state, with no ad kind, no owed reward and no
        // overlay.
        Assert.Equal(AdType.None, ads.curAdType);
        Assert.Null(sdk.playing);
    }

    [Fact]
    public void AnAdClosedBeforeItsEndGrantsNothingAndResumesTheGame()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h);
        int rewards = 0;
        ads.ViewAd(AdType.Recover, () => rewards++);
        // Half of the one-second ad, so the reward is still locked when the overlay closes.
        h.RunFor(0.5f);
        sdk.playing!.Close();
        h.Step(3);
        Assert.Equal(0, rewards);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Log.Contains("奖励已发放"));
    }

    [Fact]
    public void ThePressedCloseButtonClosesTheAd()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h);
        int rewards = 0;
        ads.ViewAd(AdType.TripleStar, () => rewards++);
        h.RunFor(1.2f);
        // Goes through the button's listener, which the other tests skip by calling Close
        // themselves.
        sdk.playing!.closeButton!.onClick.Invoke();
        h.Step();
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// Both modes stop before an overlay exists, so time must run on at scale 1. They differ in the
    /// hint shown.
    /// </summary>
    [Theory]
    [InlineData(DesktopAdMode.NotReady, "广告加载中，请再次尝试")]
    [InlineData(DesktopAdMode.Fail, "读取广告失败")]
    public void AnAdNotReadyOrFailingBeforeItPlaysShowsItsHintAndGrantsNothing(DesktopAdMode mode, string hint)
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h, (_, s) => s.mode = mode);
        int rewards = 0;
        ads.ViewAd(AdType.WaveChest, () => rewards++);
        h.RunFor(2f);
        Assert.True(Hinted(hint));
        Assert.Null(sdk.playing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, rewards);
        // A request that was not ready must also drop its callback, so that a later ad cannot pay
        // it.
        if (mode == DesktopAdMode.NotReady) Assert.Null(ads.callback);
    }

    [Fact]
    public void AnAdFailingWhileItPlaysLetsTheGameGoOn()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h, (_, s) => s.mode = DesktopAdMode.FailWhileShowing);
        int rewards = 0;
        ads.ViewAd(AdType.Adrenaline, () => rewards++);
        // The ad has already paused the game, so the failure itself has to restore the time scale;
        // otherwise the game would stay frozen with no overlay to close.
        Assert.Equal(0f, Time.timeScale);
        h.RunFor(1.5f);
        Assert.True(Hinted("读取广告失败"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(sdk.playing);
        h.Step(3);
        Assert.Equal(0, rewards);
    }

    [Theory]
    [InlineData(true, "rv_recover_land")]
    [InlineData(false, "rv_recover_port")]
    public void ThePlacementFollowsTheOrientation(bool landscape, string placement)
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h);
        // Changed after start-up and still effective, because the placement is chosen when ViewAd
        // is called.
        SettingsManager.instance!.isLandscape = landscape;
        ads.ViewAd(AdType.Recover, () => { });
        Assert.Equal(placement, sdk.playing!.placement);
    }

    [Fact]
    public void WithAdsSwitchedOffTheRewardIsGrantedAtOnceWithoutAnAd()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h, (a, _) => a.useAd = false);
        int rewards = 0;
        ads.ViewAd(AdType.WaveChest, () => rewards++);
        // No frame runs between ViewAd and this check: with ads off the callback is called inside
        // ViewAd.
        Assert.Equal(1, rewards);
        Assert.Null(sdk.playing);
        Assert.False(ads.inited);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AdsStartWithoutALoginAndLoadEveryPlacementGivenSkippingEmptyOnes()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h, (a, _) =>
        {
            TaptapProxy.instance!.needLogin = false;
            // One id is filled and one is empty, so this entry adds a single placement to the load
            // list.
            a.adRewards[AdType.Test] = new AdPoint { type = AdType.Test, landscapeId = "only_land", portraitId = "" };
        });
        Assert.True(ads.inited && sdk.initialised);
        Assert.Contains("only_land", sdk.autoLoaded);
        // Eight ids from the other entries plus only_land make nine. Within an entry the landscape
        // id is loaded before the portrait one.
        Assert.Equal(9, sdk.autoLoaded.Count);
        Assert.Equal("rv_adrenaline_land", sdk.autoLoaded[0]);
        Assert.Equal("rv_adrenaline_port", sdk.autoLoaded[1]);
        Assert.Equal("a39de2c0b8d154", ads.takuId);
        Assert.Equal(Key, ads.takuKey.Reveal());
        // The controller must hold the key, yet no log entry may contain its text.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Key));
    }

    [Fact]
    public void TheTestAdShowsTheAdHintAsItsReward()
    {
        using var h = new GameHarness(boot: false);
        var (ads, sdk) = Boot(h);
        // The test ad follows the normal path of countdown, close and one more frame, with a log
        // line as its reward.
        ads.AdTest();
        h.RunFor(1.1f);
        sdk.playing!.Close();
        h.Step();
        Assert.True(Log.Contains("[ad hint]"));
    }

    [Fact]
    public void ThePlacementTableHasEveryKindUnderItsOwnName()
    {
        using var h = new GameHarness(boot: false);
        var (ads, _) = Boot(h);
        // The untouched table must pass first, so that the exceptions below come from the two
        // changes.
        ads.CheckPlacements();
        // An entry filed under one kind but typed as another is refused. A missing kind is refused
        // too, with its name in the message.
        ads.adRewards[AdType.Recover] = new AdPoint { type = AdType.WaveChest };
        Assert.Throws<DataException>(ads.CheckPlacements);
        ads.adRewards.Remove(AdType.Recover);
        Assert.Contains("Recover", Assert.Throws<DataException>(ads.CheckPlacements).Message);
    }
}
