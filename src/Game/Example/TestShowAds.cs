using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services;
using Orvane.Services.Advertisement;

/// <summary>
/// The ads test bench: eight buttons, each running one ad operation or services overlay, with the placement
/// names read from four inputs at click time. Results only go to the log (and to the bench's own line list).
/// </summary>
public partial class TestShowAds : MonoBehaviour
{
    Button? btnShowBanner;
    Button? btnShowInter;
    Button? btnShowNative;
    Button? btnShowReward;
    Button? btnHideBanner;
    Button? btnShowInterNative;
    Button? btnShowRate;
    Button? btnShowToast;
    InputField? bannerName;
    InputField? interName;
    InputField? rewardName;
    InputField? nativeName;
    NativeAdContent? nativeAdContent;

    /// <summary>Where the bench echoes its lines for a person at the window; none in a bare component.</summary>
    Text? logView;
    readonly List<string> shownLines = new();
    const int ShownLineCount = 4;

    protected override void Start()
    {
        btnShowBanner?.onClick.AddListener(() => BannerAdManager.LoadAndShowBanner(Read(bannerName)));
        btnShowInter?.onClick.AddListener(() => InterstitialAdManager.ShowInterstitial(Read(interName), () => Say("inter show success!"), InterClosed));
        btnShowReward?.onClick.AddListener(() => RewardedAdManager.ShowRewarded(Read(rewardName), earned => Say(earned ? "earned reward" : "reward fail")));
        btnHideBanner?.onClick.AddListener(BannerAdManager.HideCurrentBanner);
        btnShowNative?.onClick.AddListener(() => ShowNative(Read(nativeName)));
        btnShowInterNative?.onClick.AddListener(ShowInterNative);
        btnShowRate?.onClick.AddListener(() => Services()?.ShowRateUI());
        btnShowToast?.onClick.AddListener(() => Services()?.ShowToastOnUI("This is a test toast message!", 1));
    }

    static string Read(InputField? field) => field?.text ?? "";

    void InterClosed(bool showed) => Say("inter closed: " + (showed ? "show success" : "show fail"));

    void ShowNative(string name) =>
        NativeAdManager.ShowNative(name, nativeAdContent, null, () => Say("native show success!"),
            showed => Say("native closed: " + (showed ? "show success" : "show fail")));

    // The native name is read when the interstitial shows, as the native button would read it.
    void ShowInterNative() =>
        InterstitialAdManager.ShowInterstitial(Read(interName), () =>
        {
            var name = Read(nativeName);
            if (NativeAdManager.Contain(name)) ShowNative(name);
            else Say("native not found: " + name);
        }, InterClosed);

    static ServicesManager? Services()
    {
        var host = ServicesManager.instance;
        if (host == null) Log.Error("TestShowAds: no services host in the scene");
        return host;
    }

    void Say(string line)
    {
        Log.Info(line);
        if (logView == null) return;
        shownLines.Add(line);
        if (shownLines.Count > ShownLineCount) shownLines.RemoveAt(0);
        logView.text = string.Join("\n", shownLines);
    }
}
