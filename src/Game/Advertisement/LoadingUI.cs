/*
 * Runs a timed progress bar at startup and ends in loadingCompleteEvent. Start launches LoadingPop
 * and listens for the primary ads, so whichever finishes first calls CheckLoadingGameCompleted.
 * That tries an app-open ad, then the splash interstitial, and DelayNextScene raises the event
 * afterwards. With NoAds set, LoadingPop raises it alone and no ad is tried.
 */
using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Orvane.Services.Advertisement
{
    /// <summary>The splash bar: a bounded wait for the priority ads, the splash ad, then the completion event.</summary>
    public class LoadingUI : MonoBehaviour
    {
        static LoadingUI() => GameEngine.RegisterStaticReset(() => NotReachable = DeviceNotReachable);

        static bool DeviceNotReachable() => !NetworkManager.IsReachable;

        /// <summary>The device has no internet reachability at all; by default the connectivity monitor's source answers.</summary>
        public static Func<bool> NotReachable { get; set; } = DeviceNotReachable;

        public GameObject? loadingBar;
        public Text? percent;
        public string interSplashKey = "INTER_SPLASH";
        public float timeWaiting = 5;
        public bool IsLoading { get; private set; }
        /// <summary>
        /// Handle of the running LoadingPop, kept so an early ad completion can stop the timer.
        /// </summary>
        Coroutine? loading;
        public readonly UIEvent loadingCompleteEvent = new();
        Slider? loadingSlider;
        Image? loadingImage;

        protected override void Start()
        {
            IsLoading = true;
            AdsUtilities.OnLoadPrimaryAdCompleted += CheckLoadingGameCompleted;
            loadingSlider = loadingBar != null ? loadingBar.GetComponent<Slider>() : null;
            // The image is looked up only when the bar has no slider; SetBar then drives its fill,
            // clamped to 0..1.
            if (loadingSlider == null && loadingBar != null) loadingImage = loadingBar.GetComponent<Image>();
            loading = StartCoroutine(LoadingPop());
            // Adding this after the routine starts is in time, because both paths of LoadingPop
            // yield before they complete.
            loadingCompleteEvent.AddListener(AdsUtilities.LoadAdNormal);
        }

        protected override void OnDisable()
        {
            // The event is static, so without this it would keep calling a disabled view.
            AdsUtilities.OnLoadPrimaryAdCompleted -= CheckLoadingGameCompleted;
        }

        void SetBar(float v)
        {
            if (loadingSlider != null) loadingSlider.value = v;
            else if (loadingImage != null) loadingImage.fillAmount = Math.Clamp(v, 0f, 1f);
        }

        void SetText(string s)
        {
            if (percent != null) percent.text = s;
        }

        IEnumerator LoadingPop()
        {
            if (AdsUtilities.NoAds)
            {
                SetBar(1);
                SetText("Loading 100%");
                yield return new WaitForSeconds(0.1f);
                AdsUtilities.FirstOpen = false;
                IsLoading = false;
                AdsUtilities.IsLoadingGame = false;
                loadingCompleteEvent.Invoke();
                yield break;
            }
            float t = 0;
            // Offline, 3 seconds replaces whatever wait was configured.
            if (NotReachable()) timeWaiting = 3;
            float T = timeWaiting;
            while (t <= T)
            {
                // One step is a hundredth of the wait: with 5 seconds, 0.05 s passes and the bar
                // gains 1%.
                yield return new WaitForSeconds(T / 100f);
                t += T / 100f;
                SetBar(t / T);
                SetText("Loading " + (int)(t / T * 100f) + "%");
            }
            CheckLoadingGameCompleted();
        }

        void CheckLoadingGameCompleted()
        {
            Log.Info("Loading Completed");
            // The no-ads path completes by itself; stopping its routine here would lose the completion.
            if (AdsUtilities.NoAds) return;
            if (loading != null)
            {
                // Keeps the timer from completing a second time; when LoadingPop itself called,
                // this was its last statement, so nothing is lost.
                StopCoroutine(loading);
                loading = null;
            }
            IsLoading = false;
            AdsUtilities.IsLoadingGame = false;
            AppOpenAdManager.ShowAppOpenAd(ok =>
            {
                // The interstitial's result is ignored: a missing unit or failed show answers
                // false and still moves on, so startup does not hang on it.
                if (ok) StartCoroutine(DelayNextScene());
                else InterstitialAdManager.ShowInterstitial(interSplashKey, null, _ => StartCoroutine(DelayNextScene()));
            });
        }

        IEnumerator DelayNextScene()
        {
            SetBar(1);
            SetText("Loading 100%");
            yield return new WaitForSeconds(0.1f);
            AdsUtilities.FirstOpen = false;
            loadingCompleteEvent.Invoke();
        }
    }
}
