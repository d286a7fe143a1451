/*
 * Soaks the game in randomly scripted ad loads and shows, 800 steps for each seed. Start fills the
 * fake client's scripts and puts CountingAds in as the controller's ad layer; Step then picks a
 * player action and hands over to Settle, which runs frames and presses buttons until Idle holds.
 * CountingAds wraps the interstitial and rewarded callbacks, so repeated answers and unanswered
 * interstitials come to light. One seeded Random feeds the scripts, the actions and the button
 * choices, so adding or removing a single draw changes the rest of the run.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.Ads;
using Orvane.Services;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Screens;

/// <summary>
/// Plays the game through its screens against a network whose every load and show is drawn at random, and
/// checks that every road comes back to play and that no ad callback runs twice.
/// </summary>
public sealed class AdSoakTests : IDisposable
{
    GameKit kit = null!;
    FakeAdsClient ads = null!;
    Random rng = null!;
    /// <summary>
    /// Grows by one line per step; Settle prints the last 12 when it gives up, to show what led to
    /// the stall.
    /// </summary>
    readonly List<string> history = new();

    public void Dispose() => kit.Dispose();

    static readonly string[] Rewarded = { AdKeys.REWARD_HINT, AdKeys.REWARD_CHAPTER, AdKeys.REWARD_REVIVE, AdKeys.REWARD_X2HINT };

    /// <summary>Counts every answer the ad layer gives the policy, per request.</summary>
    sealed class CountingAds : IAdLayer
    {
        readonly AdManagers real = new();
        /// <summary>
        /// Gets one entry per repeat, not per callback: a callback that runs three times leaves two
        /// entries.
        /// </summary>
        public readonly List<string> Twice = new();
        /// <summary>
        /// Interstitial requests whose closed callback has not run yet, keyed by sequence number,
        /// with the time each was asked for. Settle requires it to be empty once play is back.
        /// </summary>
        public readonly Dictionary<int, double> OpenInterRequests = new();
        public int Answers;
        /// <summary>
        /// Shared by interstitial and rewarded requests, so that each label in Twice points to one
        /// request.
        /// </summary>
        int seq;

        Action? Once(string what, Action? cb)
        {
            // A null callback stays null, so the real layer still sees that the caller gave none.
            if (cb == null) return null;
            int n = 0;
            // Each wrapper has its own n. A repeat is recorded and still passed on, so the game
            // meets it just as it would without the wrapper.
            return () => { if (++n > 1) Twice.Add(what); Answers++; cb(); };
        }

        Action<bool>? Once(string what, Action<bool>? cb, Action? answered = null)
        {
            if (cb == null) return null;
            int n = 0;
            // The answered action runs before the game's callback, so the request is already off
            // the open list if that callback starts another show or throws.
            return v => { if (++n > 1) Twice.Add(what); Answers++; answered?.Invoke(); cb(v); };
        }

        public bool IsTestDevice => real.IsTestDevice;

        public void ShowInterstitial(string name, Action? showed, Action<bool>? closed)
        {
            int id = ++seq;
            // Entered before the real call: if closed ran inside that call, its removal would
            // otherwise come first and the entry would stay for good.
            OpenInterRequests[id] = Time.realtimeSinceStartupAsDouble;
            real.ShowInterstitial(name, Once("inter showed " + id, showed), Once("inter closed " + id, closed, () => OpenInterRequests.Remove(id)));
        }

        public bool RewardedContain(string name) => real.RewardedContain(name);
        public void ShowRewarded(string name, Action<bool> result) => real.ShowRewarded(name, Once("rewarded " + name + " " + ++seq, result)!);
        public bool BannerContain(string name) => real.BannerContain(name);
        public void ShowBanner(string name) => real.ShowBanner(name);
        public void HideCurrentBanner() => real.HideCurrentBanner();
        public bool NativeContain(string name) => real.NativeContain(name);
        public bool NativeReady(string name) => real.NativeReady(name);
        public void ShowNative(string name, NativeAdContent? normal, NativeAdContent? collap, Action? shown, Action<bool>? closed) =>
            real.ShowNative(name, normal, collap, shown, closed);
        public void HideNative(string name) => real.HideNative(name);
    }

    /// <summary>
    /// Out of 100 rolls, 55 fill, 17 fail, 12 bring neither ad nor error, 8 bring both and 8 hang.
    /// The arms are tried in order, so a roll of 60 passes the first and fails the load. The delay
    /// is drawn even for a hang, which does not use it.
    /// </summary>
    LoadOutcome RandomLoad()
    {
        var after = TimeSpan.FromMilliseconds(rng.Next(20, 900));
        return rng.Next(100) switch
        {
            < 55 => LoadOutcome.Fill(after),
            < 72 => LoadOutcome.Fail(after, rng.Next(0, 4), "scripted failure"),
            < 84 => LoadOutcome.NoAdNoError(after),
            < 92 => LoadOutcome.AdAndError(after, 3, "scripted ad and error"),
            _ => LoadOutcome.Hang(),
        };
    }

    /// <summary>
    /// Out of 100 rolls, 35 earn the reward, 15 close without one, 10 reward after the close, 15
    /// fail to open, 13 include a click that leaves the app, and 12 open and close at once with no
    /// reward. A roll of 55, for example, gives the late reward.
    /// </summary>
    ShowScript RandomShow()
    {
        TimeSpan Ms(int lo, int hi) => TimeSpan.FromMilliseconds(rng.Next(lo, hi));
        return rng.Next(100) switch
        {
            < 35 => ShowScript.Normal(Ms(30, 400), Ms(300, 2500), reward: Ms(100, 1500)),
            < 50 => ShowScript.Normal(Ms(30, 400), Ms(100, 800)), // closed before any reward
            < 60 => ShowScript.Normal(Ms(30, 400), Ms(300, 1500), reward: Ms(0, 300), rewardAfterClose: true),
            < 75 => ShowScript.FailToOpen(1, "scripted open failure", Ms(0, 300)),
            // A click inside the ad takes the player out of the app and back.
            < 88 => ShowScript.Of(new ShowStep(ShowStepKind.Open, Ms(30, 300)), new ShowStep(ShowStepKind.Click, Ms(100, 800)),
                new ShowStep(ShowStepKind.Reward, Ms(0, 800)), new ShowStep(ShowStepKind.Close, Ms(100, 1200))),
            _ => ShowScript.Of(new ShowStep(ShowStepKind.Open, Ms(30, 300)), new ShowStep(ShowStepKind.Close, Ms(20, 200))),
        };
    }

    void Start(int seed)
    {
        rng = new Random(seed);
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 9); p.SetString("ChapterUnlocked", "1,0,0"); }, realAds: true);
        OverlayTemplates.Register();
        kit.Kinds["Bonus/Story/Level 1"] = GamePlay.Story;
        kit.Host.FrameTime = 1f / 30f;
        ads = new FakeAdsClient { PauseAppOnFullScreen = true, ClickAwayTime = TimeSpan.FromMilliseconds(600) };
        // Even seeds resume the app before the closed event and odd ones do not, so of the seeds
        // 11, 12 and 13 only 12 takes that order.
        ads.ResumeBeforeClosedEvent = seed % 2 == 0;
        AdsPlatform.Client = ads;
        var ids = Rewarded.Select(n => "reward/" + n).Append("inter/next").Append("aoa/resume").ToArray();
        // Scripts are drawn up front for six unit ids, each with 1500 loads and 400 shows. The
        // order of the ids decides which draws each one gets.
        foreach (var id in ids)
        {
            ads.Script(id, Enumerable.Range(0, 1500).Select(_ => RandomLoad()).ToArray());
            ads.ScriptShow(id, Enumerable.Range(0, 400).Select(_ => RandomShow()).ToArray());
        }
        AdsController.IntValue = key => key == RemoteKeys.RELOAD_INTER_PLAY ? 1 : 0;
        AdsController.BoolValue = _ => false;
        AdsController.OnInit();
        InterstitialAdManager.TimeWaitingInter = 3;
        InterstitialAdManager.Initialize();
        RewardedAdManager.Initialize();
        AppOpenAdManager.Initialize();
        InterstitialAdManager.RequestAd(new() { new AdRequestInfo(AdKeys.INTER_NEXT, "", AdNetwork.Admob, "inter/next", "", true) });
        AppOpenAdManager.RequestAd(new() { new AppOpenAdRequest(AdKeys.ONRESUME, "", AdNetwork.Admob, "aoa/resume", "", AppOpenPosition.OnResume, true) });
        RewardedAdManager.RequestAd(Rewarded.Select(n => new AdRequestInfo(n, "", AdNetwork.Admob, "reward/" + n, "", true)).ToList());
        kit.Open();
        // Put in after the game has opened, so a show requested during the opening is not counted.
        AdsController.Ads = counting;
    }

    readonly CountingAds counting = new();

    bool AnyAdOpen => ads.FullScreenAds().Any(a => a.IsOpen && !a.IsDestroyed);

    /// <summary>
    /// True when the game is in play with no ad open, no loading-ad screen and none of the five
    /// popups showing. A missing services instance or popup counts as not showing.
    /// </summary>
    bool Idle =>
        // A hint that was earned blinks until the level ends, so hinting is not part of it.
        kit.Ui.playing && !AnyAdOpen
        && !(ServicesManager.instance?.loadingAd?.activeSelf ?? false)
        && new ControlUI?[] { kit.Ui.winPanel, kit.Ui.againPop, kit.Ui.notiChapPop, kit.Ui.rewardChapterPop, kit.Ui.ChapterPopup }
            .All(p => p == null || !p.gameObject.activeSelf);

    /// <summary>
    /// A missing or inactive button is passed over without error, so callers need not check; Settle
    /// simply tries again on a later turn.
    /// </summary>
    void Press(Button? b)
    {
        if (b == null || !b.isActiveAndEnabled) return;
        kit.Tap(b);
    }

    // Answers whatever the screens put up, as a player would, until the game is back to play.
    void Settle(string what, float maxSeconds = 60)
    {
        double start = kit.Host.Engine.Clock.realtimeSinceStartup;
        int frames = 0;
        while (!Idle)
        {
            // The limit is measured on the engine's clock, and the message lists the active popups
            // and recent steps, since a random run is hard to follow otherwise.
            Assert.True(kit.Host.Engine.Clock.realtimeSinceStartup - start < maxSeconds,
                $"{what}: still not back to play after {maxSeconds} s (playing {kit.Ui.playing}, ad open {AnyAdOpen}, "
                + $"popups {string.Join(",", kit.Host.Engine.AllObjects().Where(o => o.activeInHierarchy && o.GetComponent<ControlUI>() != null).Select(o => o.name))}); "
                + $"steps: {string.Join(" | ", history.TakeLast(12))}");
            kit.Host.RunFrames(1);
            // Buttons are tried every 12th frame, 0.4 s at the frame time of 1/30 s set in Start,
            // and not while an ad covers them.
            if (++frames % 12 != 0 || AnyAdOpen) continue;
            var ui = kit.Ui;
            if (ui.notiChapPop!.gameObject.activeSelf) Press(rng.Next(3) == 0 ? ui.notiChapPop.PlayNow : ui.notiChapPop.GotIt);
            else if (ui.rewardChapterPop!.gameObject.activeSelf) Press(rng.Next(2) == 0 ? ui.rewardChapterPop.rewardBtn : ui.rewardChapterPop.getBtn);
            else if (ui.winPanel!.gameObject.activeSelf) Press(ui.winPanel.nextLevel);
            else if (ui.ChapterPopup!.gameObject.activeSelf) Press(ui.ChapterPopup.GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == "Close"));
            // A lost level waits for the player's replay; the revive offer is left to its countdown.
            else if (!ui.againPop!.gameObject.activeSelf && !ui.playing) Press(kit.Hud.resetBtn.FirstOrDefault(b => b != null && b.isActiveAndEnabled));
        }
        // No interstitial request is left unanswered once play is back.
        Assert.True(counting.OpenInterRequests.Count == 0, what + ": an interstitial request was never answered");
    }

    /// <summary>
    /// Plays one action: out of 100 rolls, 40 win, 25 ask for a hint, 15 lose a story step, 12 open
    /// the chapter list and 8 leave the app. If the hint button is inactive, a hint roll such as 50
    /// falls through to the story loss, being below 80.
    /// </summary>
    void Step(int i)
    {
        var ui = kit.Ui;
        int roll = rng.Next(100);
        if (roll < 40)
        {
            history.Add(i + " win " + kit.Hud.level!.text);
            kit.Map.WinLevel();
            Settle("level end " + i);
        }
        else if (roll < 65 && kit.Hud.hints[0]!.isActiveAndEnabled)
        {
            history.Add(i + " hint");
            ui.Hint = 0;
            Press(kit.Hud.hints[0]);
            Settle("hint " + i);
        }
        else if (roll < 80)
        {
            history.Add(i + " story loss");
            kit.Map.LoadMap(true, 1, false, false, false);
            kit.Host.RunFrames(2);
            kit.Map.LoseLevel();
            kit.Host.RunSeconds(0.7f);
            // The revive is taken three times in four; otherwise Settle waits for the offer to run
            // out.
            if (ui.againPop!.gameObject.activeSelf && rng.Next(4) != 0) Press(ui.againPop.reviceBtn);
            Settle("revive " + i);
        }
        else if (roll < 92)
        {
            history.Add(i + " chapter list");
            ui.SwitchPopup(Popup.Chapter);
            kit.Host.RunFrames(2);
            var locked = ui.ChapterPopup!.listChapter.FirstOrDefault(r => !r.unlocked && r.playAdsBtn != null && r.playAdsBtn.isActiveAndEnabled);
            if (locked != null) Press(locked.playAdsBtn);
            Settle("chapter unlock " + i);
            // Lock them again so the road stays open.
            for (int c = 1; c < kit.Pref.chapterUnlocked.Count; c++) kit.Pref.chapterUnlocked[c] = 0;
        }
        else
        {
            history.Add(i + " away");
            // Up to 20 s away, then a resume, which is when the on-resume ad can come up.
            kit.Host.Engine.SetApplicationPaused(true);
            kit.Host.RunSeconds((float)rng.NextDouble() * 20);
            kit.Host.Engine.SetApplicationPaused(false);
            Settle("resume " + i);
        }
        // One step in four also completes pending loads. A drawn hang is not an outcome that can
        // complete a load, so null is passed in its place.
        if (rng.Next(4) == 0) ads.CompletePending(RandomLoad() is { Kind: not LoadOutcomeKind.Hang } o ? o : null);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_ad_outcomes_never_leave_a_road_waiting_and_no_callback_runs_twice(int seed)
    {
        Start(seed);
        Settle("start");
        for (int i = 0; i < 800; i++) Step(i);

        Assert.Empty(counting.Twice);
        Console.WriteLine($"seed {seed}: {ads.Loads.Count} loads, {ads.Calls.Count(c => c.StartsWith("Show "))} shows, {counting.Answers} answers");
        int outcomes = ads.Loads.Count + ads.Calls.Count(c => c.StartsWith("Show "));
        // Guards against a run that passes because little happened: loads and shows together must
        // exceed 1200, and counted callbacks 100.
        Assert.True(outcomes > 1200, "only " + outcomes + " scripted outcomes were used");
        Assert.True(counting.Answers > 100, "only " + counting.Answers + " answers");
        Assert.DoesNotContain(kit.Host.Errors, e => e.Contains("callback failed") || e.Contains("Exception"));
    }
}
