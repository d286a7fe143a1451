using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>Interstitial format manager: show by placement, the cool-down after a close, the showing hold and the loading-ad screen.</summary>
    public static partial class InterstitialAdManager
    {
        /// <summary>The longest cool-down a remote value can ask for.</summary>
        internal static readonly TimeSpan MaxCoolDown = TimeSpan.FromDays(1);

        static readonly ShowingHold hold = new("Interstitial showing hold", () => InterstitialAd.IsShowing = false);

        static InterstitialAdManager() => GameEngine.RegisterStaticReset(() =>
        {
            TimeWaitingInter = 30;
            WaitingForInter = false;
            actionClosed = null;
            actionShowed = null;
            cancelWaiting = null;
            hold.Reset();
            badCoolDownLogged = false;
        });

        /// <summary>The cool-down is running: no interstitial is available.</summary>
        public static bool WaitingForInter { get; set; }

        /// <summary>Cool-down after a closed interstitial, in seconds; the remote config sets it.</summary>
        public static int TimeWaitingInter { get; set; } = 30;

        static Action<bool>? actionClosed;
        static Action? actionShowed;
        static CancellationTokenSource? cancelWaiting;
        static bool badCoolDownLogged;

        /// <summary>Showing holds still running.</summary>
        public static int hiddenCount => hold.Count;

        public static void Initialize() => RegisterAdListener();

        static void RegisterAdListener()
        {
            WaitingForInter = false;
            InterstitialAd.OnStartShowAd += ShowLoadingPanel;
            InterstitialAd.OnAdShowed += OnAdShowed;
            InterstitialAd.OnAdClosed += OnAdClosed;
            InterstitialAd.OnAdShowFailed += OnAdShowFailed;
        }

        /// <summary>Whether an interstitial unit of that placement exists.</summary>
        public static bool Contain(string name) => listInterAd.Exists(u => u.Name == name);

        /// <summary>
        /// Shows the placement's interstitial. The callbacks replace those of an earlier show, which are never
        /// called; closed hears true after an ad closed and false when none could show.
        /// </summary>
        public static void ShowInterstitial(string name, Action? actShowed, Action<bool>? actClosed) =>
            Show(name, actShowed, actClosed, suspendWaiting: false);

        /// <summary>The same, but a running cool-down ends first.</summary>
        public static void ShowInterstitialWithoutWaiting(string name, Action? actShowed, Action<bool>? actClosed) =>
            Show(name, actShowed, actClosed, suspendWaiting: true);

        static void Show(string name, Action? actShowed, Action<bool>? actClosed, bool suspendWaiting)
        {
            actionShowed = actShowed;
            actionClosed = actClosed;
            var unit = listInterAd.Find(u => u.Name == name);
            if (unit == null)
            {
                AnswerClosed(false);
                return;
            }
            if (suspendWaiting) SuspendWaitingForInter();
            unit.ShowAd();
        }

        static void ShowLoadingPanel() => AdsUtilities.ShowLoadingPanel(true);

        static void HideLoadingPanel() => AdsUtilities.ShowLoadingPanel(false);

        static void OnAdShowed()
        {
            HideLoadingPanel();
            var showed = actionShowed;
            actionShowed = null;
            GameCallback.Run("Interstitial showed", showed);
        }

        static void OnAdShowFailed()
        {
            HideLoadingPanel();
            AnswerClosed(false);
        }

        static void OnAdClosed()
        {
            HideLoadingPanel();
            AnswerClosed(true);
            RestartWaitForInter();
            DelayHiddenAd();
        }

        // The slot is emptied before the call, so a callback that throws or shows again leaves it sound.
        static void AnswerClosed(bool showed)
        {
            var closed = actionClosed;
            actionClosed = null;
            GameCallback.Run("Interstitial closed", closed, showed);
        }

        /// <summary>Starts the cool-down; one that was still running is cancelled and only logs at its end.</summary>
        static void RestartWaitForInter()
        {
            cancelWaiting?.Cancel();
            var cts = new CancellationTokenSource();
            cancelWaiting = cts;
            AdsTasks.Forget(RestartingWaitForInter(cts.Token), "RestartWaitForInter");
        }

        static async Task RestartingWaitForInter(CancellationToken token)
        {
            WaitingForInter = true;
            // The wait runs to its end even when cancelled: only its outcome changes.
            await EngineTask.Delay(CoolDownMs(TimeWaitingInter));
            if (token.IsCancellationRequested)
            {
                Log.Info("Orvane SDK: RestartWaitForInter cancelled");
                return;
            }
            WaitingForInter = false;
        }

        /// <summary>The cool-down in ms: a negative length counts as none, and a length above a day as a day.</summary>
        internal static int CoolDownMs(int seconds)
        {
            var length = TimeSpan.FromSeconds(seconds);
            if (length < TimeSpan.Zero || length > MaxCoolDown)
            {
                var used = length < TimeSpan.Zero ? TimeSpan.Zero : MaxCoolDown;
                if (!badCoolDownLogged)
                {
                    badCoolDownLogged = true;
                    Log.Warning("Orvane SDK: interstitial cool-down of " + seconds + " s is out of range; waiting " + used.TotalSeconds + " s");
                }
                length = used;
            }
            return (int)length.TotalMilliseconds;
        }

        /// <summary>Ends a running cool-down at once; its wait still runs to its end and then only logs.</summary>
        public static void SuspendWaitingForInter()
        {
            cancelWaiting?.Cancel();
            WaitingForInter = false;
        }

        static void DelayHiddenAd() => hold.Start(WaitingHiddenAd);

        static Task WaitingHiddenAd(int milisecond) => hold.Wait(milisecond);
    }
}
