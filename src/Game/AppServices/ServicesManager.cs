using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.JavaBridge;
using Erasewise.Platform.Referrer;
using Erasewise.Platform.Updates;
using Orvane.Services.Advertisement;

namespace Orvane.Services
{
    /// <summary>The services host: overlays, toasts, install referrer, plug-in messages, the pause event and the update flow.</summary>
    public partial class ServicesManager : SingletonBehaviour<ServicesManager>
    {
        public const string RATE_UI_PATH = "UI/Rate";
        public const string TOAST_UI_PATH = "UI/Toast";
        public const string NO_INTERNET_UI_PATH = "UI/NoInternet";
        public const string LOADING_AD_PATH = "UI/LoadingAd";

        static ServicesManager() => GameEngine.RegisterStaticReset(() =>
        {
            OnApplicationPauseEvent = null;
            CheckUpdate = false;
        });

        /// <summary>Raised with true when the application pauses and false when it resumes.</summary>
        public static Action<bool>? OnApplicationPauseEvent { get; set; }

        public static bool CheckUpdate { get; set; }

        /// <summary>The contact address: handed to the rate prompt when it is made, and read by the settings popup.</summary>
        public string emailRate = FeedbackMail.DefaultAddress;

        /// <summary>App-referral hosts of the social apps; a referrer holding one is not a test device.</summary>
        public string facebookReferralHost = "apps.facebook.com";
        public string instagramReferralHost = "apps.instagram.com";

        internal IAppUpdateClient? _appUpdateManager;
        internal AppUpdateInfo? _appUpdateInfo;
        internal Action? updateCompleteCallback;
        internal Rating? rateUI;
        /// <summary>The toast template as loaded (not an instance).</summary>
        internal GameObject? toastUI;
        internal GameObject? noInternet;
        internal GameObject? loadingAd;

        protected override void Awake()
        {
            base.Awake();
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start()
        {
            if (_appUpdateManager == null) _appUpdateManager = AppUpdatePlatform.CreateClient();
            RequestInstallReferrerInfo();
        }

        public void RequestInstallReferrerInfo()
        {
            try
            {
                ReferrerPlatform.Source.Request(OnReceiveReferrer);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        /// <summary>The test-device rule: a referrer without an ad-click or social-app mark marks a test device.</summary>
        public void OnReceiveReferrer(string referrer)
        {
            if (string.IsNullOrWhiteSpace(referrer)) return;
            if (!AdsUtilities.CheckTestDevice) return;
            var lower = referrer.ToLowerInvariant();
            Log.Info("Referrer: " + referrer);
            bool marked = lower.Contains("gclid=", StringComparison.Ordinal)
                || lower.Contains("gbraid=", StringComparison.Ordinal)
                || lower.Contains("gad_source=", StringComparison.Ordinal)
                || HasHost(lower, facebookReferralHost)
                || HasHost(lower, instagramReferralHost);
            AdsUtilities.IsTestDevice = !marked;
        }

        private static bool HasHost(string lowerReferrer, string host)
            => !string.IsNullOrEmpty(host) && lowerReferrer.Contains(host, StringComparison.Ordinal);

        public void ShowRateUI()
        {
            if (rateUI != null)
            {
                rateUI.transform.SetAsLastSibling();
                rateUI.gameObject.SetActive(true);
                return;
            }
            var template = Resources.Load<GameObject>(RATE_UI_PATH);
            if (template == null)
            {
                Log.Error("RateUI prefab not found at path: " + RATE_UI_PATH);
                return;
            }
            var copy = Instantiate(template, transform);
            rateUI = copy.GetComponent<Rating>();
            if (rateUI == null)
            {
                Log.Error("RateUI prefab at path " + RATE_UI_PATH + " has no Rating on its root");
                Destroy(copy);
                return;
            }
            rateUI.contactEmail = emailRate;
        }

        /// <summary>A screen of the services layer covers the game: the no-internet or loading-ad screen, or the rate prompt.</summary>
        public bool OverlayShown => Up(noInternet) || Up(loadingAd) || rateUI != null && Up(rateUI.gameObject);

        static bool Up(GameObject? o) => o != null && o.activeInHierarchy;

        public void ShowNoInternetUI(bool isShow)
        {
            if (noInternet != null)
            {
                noInternet.SetActive(isShow);
                return;
            }
            if (!isShow) return;
            // A missing template must not take the host down; the next showing tries again.
            var template = Resources.Load<GameObject>(NO_INTERNET_UI_PATH);
            if (template == null)
            {
                Log.Error("NoInternet prefab not found at path: " + NO_INTERNET_UI_PATH);
                return;
            }
            noInternet = Instantiate(template, transform);
            var button = noInternet.GetComponentInChildren<Button>(true);
            if (button != null) button.onClick.AddListener(OpenWifiSetting);
        }

        public void ShowLoadingAd(bool isShow)
        {
            if (loadingAd != null)
            {
                loadingAd.SetActive(isShow);
                return;
            }
            if (!isShow) return;
            var template = Resources.Load<GameObject>(LOADING_AD_PATH);
            if (template == null)
            {
                Log.Error("LoadingAd prefab not found at path: " + LOADING_AD_PATH);
                return;
            }
            loadingAd = Instantiate(template, transform);
        }

        /// <summary>Shows a new toast copy for <paramref name="time"/> seconds; earlier copies are left alone.</summary>
        public void ShowToastOnUI(string message, float time)
        {
            if (toastUI == null)
            {
                toastUI = Resources.Load<GameObject>(TOAST_UI_PATH);
                if (toastUI == null)
                {
                    Log.Error("Toast prefab not found at path: " + TOAST_UI_PATH);
                    return;
                }
            }
            var copy = Instantiate(toastUI, transform);
            var text = copy.GetComponent<Text>();
            if (text != null) text.text = message;
            var canvas = copy.GetComponent<Canvas>();
            if (canvas != null) canvas.worldCamera = Camera.main;
            Destroy(copy, time);
        }

        /// <summary>The network plug-in's message: only the exact word "Connected" means connected.</summary>
        public void OnNetworkConnectedChanged(string status)
            => NetworkManager.OnNetworkConnectedChanged(string.Equals(status, "Connected", StringComparison.Ordinal));

        /// <summary>The no-internet screen's button.</summary>
        public void OpenWifiSetting()
        {
            Rating.OutFromRate = true;
            try
            {
                JavaBridgePlatform.Settings.OpenWifiSettings();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        protected override void OnApplicationPause(bool paused) => OnApplicationPauseEvent?.Invoke(paused);
    }
}
