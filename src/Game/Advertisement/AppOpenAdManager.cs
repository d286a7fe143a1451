using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>App-open format manager: the splash ad, the on-resume ad and the resume check.</summary>
    public static partial class AppOpenAdManager
    {
        /// <summary>How long after a resume the check looks whether to show the on-resume ad.</summary>
        public const int ResumeCheckMs = 300;

        static readonly ShowingHold hold = new("App-open showing hold", () => AppOpenAd.IsShowing = false);

        static AppOpenAdManager() => GameEngine.RegisterStaticReset(() =>
        {
            actionClosed = null;
            checkingOnresume = false;
            cancelCheckOnresume = null;
            timeOutGame = DateTime.MinValue;
            hold.Reset();
            pauseHandler = null;
        });

        static Action<bool>? actionClosed;
        internal static bool checkingOnresume;
        static CancellationTokenSource? cancelCheckOnresume;
        internal static DateTime timeOutGame = DateTime.MinValue;
        static Action<bool>? pauseHandler;

        /// <summary>Showing holds still running.</summary>
        public static int hiddenCount => hold.Count;

        /// <summary>UTC now on the engine's real-time clock, so pauses are measured on the same clock tests advance.</summary>
        internal static DateTime UtcNow => RunStartUtc.AddSeconds(GameEngine.Current?.Clock.realtimeSinceStartup ?? 0);

        static readonly DateTime RunStartUtc = DateTime.UtcNow;

        public static void Initialize() => RegisterAdListner();

        static void RegisterAdListner()
        {
            AppOpenAd.OnStartShowAd += ShowLoadingPanel;
            AppOpenAd.OnAdShow += HideLoadingPanel;
            AppOpenAd.OnAdShowFailed += OnAdShowFailed;
            AppOpenAd.OnAdClosed += OnAdClosed;
            // One handler per run even when the start-up initialises twice.
            if (pauseHandler != null) ServicesManager.OnApplicationPauseEvent -= pauseHandler;
            pauseHandler = OnApplicationPause;
            ServicesManager.OnApplicationPauseEvent += pauseHandler;
        }

        /// <summary>Whether an app-open unit of that placement exists.</summary>
        public static bool Contain(string name) => listAppOpenAd.Exists(u => u.Name == name);

        /// <summary>Shows the splash app-open ad; the callback hears true once it closed, false when none could show.</summary>
        public static void ShowAppOpenAd(Action<bool>? actClosed) => Show(AppOpenPosition.AppOpen, actClosed);

        /// <summary>Shows the on-resume app-open ad.</summary>
        public static void ShowOnResumeAd(Action<bool>? actClosed) => Show(AppOpenPosition.OnResume, actClosed);

        static void Show(AppOpenPosition position, Action<bool>? actClosed)
        {
            actionClosed = actClosed;
            var unit = listAppOpenAd.Find(u => u.Position == position);
            if (unit != null)
            {
                unit.ShowAd();
                return;
            }
            Answer(false);
        }

        static void ShowLoadingPanel() => AdsUtilities.ShowLoadingPanel(true);

        static void HideLoadingPanel() => AdsUtilities.ShowLoadingPanel(false);

        static void OnAdShowFailed()
        {
            HideLoadingPanel();
            Answer(false);
        }

        static void OnAdClosed()
        {
            HideLoadingPanel();
            Answer(true);
            DelayHiddenAd();
        }

        static void Answer(bool showed)
        {
            var closed = actionClosed;
            actionClosed = null;
            GameCallback.Run("App-open closed", closed, showed);
        }

        static void DelayHiddenAd() => hold.Start(WaitingHiddenAd);

        static Task WaitingHiddenAd(int milisecond) => hold.Wait(milisecond);

        /// <summary>The app paused (true) or resumed (false).</summary>
        public static void OnApplicationPause(bool pause)
        {
            if (pause)
            {
                timeOutGame = UtcNow;
                return;
            }
            if (checkingOnresume && cancelCheckOnresume != null) cancelCheckOnresume.Cancel();
            double away = (UtcNow - timeOutGame).TotalSeconds;
            if (away > 15 || !AdsUtilities.WaitingInBackgroundShowOnresume)
            {
                cancelCheckOnresume = new CancellationTokenSource();
                AdsTasks.Forget(DelayCheckOnresume(cancelCheckOnresume.Token), "DelayCheckOnresume");
            }
        }

        /// <summary>300 ms after a resume: clear the clicked flags if any is set, else show the on-resume ad when no full-screen ad counts as showing.</summary>
        public static async Task DelayCheckOnresume(CancellationToken cancellationToken)
        {
            checkingOnresume = true;
            // The wait runs to its end even when a newer resume cancels this check.
            await EngineTask.Delay(ResumeCheckMs);
            if (cancellationToken.IsCancellationRequested) return;
            if (BannerAd.IsAdClicked || NativeAd.IsAdClicked || NativeOverlayAd.IsAdClicked || Rating.OutFromRate)
            {
                if (BannerAd.IsAdClicked) BannerAd.IsAdClicked = false;
                if (NativeAd.IsAdClicked) NativeAd.IsAdClicked = false;
                if (NativeOverlayAd.IsAdClicked) NativeOverlayAd.IsAdClicked = false;
                if (Rating.OutFromRate) Rating.OutFromRate = false;
            }
            else if (!AppOpenAd.IsShowing && !InterstitialAd.IsShowing && !RewardedAd.IsShowing)
            {
                ShowOnResumeAd(null);
            }
            checkingOnresume = false;
        }
    }
}
