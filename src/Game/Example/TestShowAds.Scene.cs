using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Orvane.Services;
using Orvane.Services.Advertisement;

public partial class TestShowAds
{
    /// <summary>The placement names the inputs start with: one of each format the shipped configuration loads.</summary>
    public static readonly string StartBanner = AdKeys.BANNER_PLAY, StartInter = AdKeys.INTER_NEXT,
        StartReward = AdKeys.REWARD_HINT, StartNative = AdKeys.NATIVE_SETTING;

    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Ads test", BuildScene);

    /// <summary>
    /// Lays out the bench for a 1080 x 1920 screen. There is no splash before it, so the ads layer counts the game
    /// as loaded from the start: once the loading gate opens it requests both groups, as after the splash.
    /// </summary>
    public static void BuildScene()
    {
        AdsUtilities.IsLoadingGame = false;
        Camera.CreateMain(new Color(0.9f, 0.92f, 0.96f));
        if (ServicesManager.instance == null) AppServicesSetup.CreateServicesHost();

        var canvas = Ui.Layer("Canvas");
        var root = canvas.transform;
        var bench = canvas.gameObject.AddComponent<TestShowAds>();
        Ui.Txt(root, "Title", "Ads test", 80, new Vector2(0, 850), new Vector2(1000, 120));

        bench.bannerName = Field(root, "Banner", StartBanner, 730);
        bench.interName = Field(root, "Interstitial", StartInter, 630);
        bench.rewardName = Field(root, "Rewarded", StartReward, 530);
        bench.nativeName = Field(root, "Native", StartNative, 430);

        bench.btnShowBanner = Button(root, "Show banner", "btn_blue", 0, 0);
        bench.btnHideBanner = Button(root, "Hide banner", "btn_gray", 1, 0);
        bench.btnShowInter = Button(root, "Show interstitial", "btn_orange", 0, 1);
        bench.btnShowReward = Button(root, "Show rewarded", "btn_green", 1, 1);
        bench.btnShowNative = Button(root, "Show native", "btn_purple", 0, 2);
        bench.btnShowInterNative = Button(root, "Interstitial + native", "btn_red", 1, 2);
        bench.btnShowRate = Button(root, "Rate prompt", "btn_blue", 0, 3);
        bench.btnShowToast = Button(root, "Toast", "btn_green", 1, 3);

        bench.nativeAdContent = NativeView(root);

        // Above the banner strip at the bottom.
        var logFrame = Ui.Img(root, "LogFrame", null, new Vector2(0, -700), new Vector2(1000, 170), new Color(0.16f, 0.17f, 0.22f, 0.9f));
        var log = Ui.Txt(logFrame.transform, "Log", "", 32, Vector2.Zero, new Vector2(960, 160), Color.white);
        log.alignment = TextAnchor.UpperLeft;
        log.minFontSize = 32;
        bench.logView = log;
    }

    static InputField Field(Transform root, string caption, string start, float y)
    {
        var label = Ui.Txt(root, caption + "Label", caption, 44, new Vector2(-330, y), new Vector2(320, 84));
        label.alignment = TextAnchor.MiddleRight;
        var bg = Ui.Img(root, caption + "Name", null, new Vector2(180, y), new Vector2(640, 84), Color.white);
        bg.raycastTarget = true;
        var text = Ui.Txt(bg.transform, "Text", "", 42, Vector2.Zero, new Vector2(600, 84));
        text.alignment = TextAnchor.MiddleLeft;
        var field = bg.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.text = start;
        return field;
    }

    // Two columns of four rows under the inputs.
    static Button Button(Transform root, string caption, string art, int column, int row) =>
        Ui.Btn(root, caption, art, new Vector2(column == 0 ? -255 : 255, 280 - row * 120), new Vector2(490, 104), caption, 44);

    /// <summary>
    /// The settings popup's kind of view, filling a frame that stays on screen: the native unit shows and hides
    /// the view's slot, and the view shows only while an ad is bound to it.
    /// </summary>
    static NativeAdContent NativeView(Transform root)
    {
        var frame = Ui.Img(root, "NativeFrame", null, new Vector2(0, -400), new Vector2(1080, NativeViews.MediumHeight), new Color(1f, 1f, 1f, 0.55f));
        Ui.Txt(frame.transform, "Empty", "No native ad shown", 40, Vector2.Zero, new Vector2(900, 80), Ui.Soft);
        var content = NativeViews.Medium(frame.transform, "NativeView");
        // The view of the settings popup has no close of its own; the bench's sits just above it.
        var close = Ui.Btn(content.transform, "Close", "round_gray", new Vector2(505, NativeViews.MediumHeight / 2 + 40), new Vector2(64, 64), icon: "close");
        close.onClick.AddListener(content.OnClickCloseNative);
        return content;
    }
}
