/*
 * Lets the player switch sound, music and vibration, and leave for the policy page, mail or main
 * menu. Start wires the buttons; the audio ones only ask AudioManager to change, and their colour
 * follows its state events rather than the click itself. Show scales the panel in, fills in the
 * version and requests the native ad, and CloseSetting goes back to the play ads.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Audio;

/// <summary>The settings popup: sound, music and vibration switches, links, version and a native slot.</summary>
public class SettingPopup : ControlUI
{
    static readonly Color On = new(1, 1, 1, 1), Off = new(1, 1, 1, 0.5f);

    public Transform? popup;
    public UIController? uicon;
    public Button? SoundBtn, MusicBtn, VibrateBtn;
    public Button? supBtn;
    public Button? CloseBtn;
    public Text? version;
    public NativeAdContent? nativeAd;
    public NativeAdContent? normalNative, collapNative;
    /// <summary>The maker's feedback mail address: the services host's contact setting.</summary>
    public string feedbackMail => FeedbackMail.Address;

    static PrefManager Pref => PrefManager.instance!;

    protected override void Start()
    {
        supBtn?.onClick.AddListener(() =>
        {
            Pref.PlayBtn();
            // Set before leaving the app, as in SendEmail, so the flag is already up when the link
            // opens.
            Rating.OutFromRate = true;
            Application.OpenURL(Pref.PrivacyPolicyLink);
        });
        // Read once: without an audio manager the handlers are not attached, and the sound and
        // music buttons cannot be pressed.
        bool audio = AudioManager.instance != null;
        if (audio)
        {
            AudioManager.OnSoundStateChanged += on => Colour(SoundBtn, on);
            AudioManager.OnMusicStateChanged += on => Colour(MusicBtn, on);
            AudioManager.OnVibrateStateChanged += on => Colour(VibrateBtn, on);
            // Called after the subscriptions, so that any state events it raises reach the buttons
            // and set their first colours.
            AudioManager.checkAudioState();
            SoundBtn?.onClick.AddListener(() => { Pref.PlayBtn(); AudioManager.instance?.ChangeSoundState(); });
            MusicBtn?.onClick.AddListener(() => { Pref.PlayBtn(); AudioManager.instance?.ChangeMusicState(); });
            VibrateBtn?.onClick.AddListener(() => { Pref.PlayBtn(); AudioManager.instance?.ChangeVibrateState(); });
        }
        if (SoundBtn != null) SoundBtn.interactable = audio;
        if (MusicBtn != null) MusicBtn.interactable = audio;
        CloseBtn?.onClick.AddListener(CloseSetting);
    }

    static void Colour(Button? b, bool on)
    {
        if (b == null) return;
        // Prefers the button's own target graphic and falls back to an Image on the same object;
        // with neither, nothing is coloured.
        var g = b.targetGraphic ?? b.GetComponent<Image>();
        if (g != null) g.color = on ? On : Off;
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        if (popup != null)
        {
            popup.localScale = Vector3.Zero;
            Tween.Scale(popup, Vector3.One, 0.5f);
        }
        if (version != null) version.text = "VERSION " + Pref.VersionApp;
        AdsController.ShowNative(AdKeys.NATIVE_SETTING, nativeAd, AdsController.hideAds);
    }

    void CloseSetting()
    {
        // Hiding the popup releases its hold: play resumes if nothing else holds the level.
        Pref.PlayBtn();
        uicon?.SwitchPopup(Popup.None);
        // Runs after the popup is switched off, so the check sees the closed state.
        AdsController.CheckShowAdsPlay(normalNative, collapNative);
    }

    public void SendEmail()
    {
        Rating.OutFromRate = true;
        Application.OpenURL(FeedbackMail.Link(feedbackMail, Application.productName));
    }

    static string MyEscapeURL(string url) => FeedbackMail.Escape(url);

    void OpenLanguage()
    {
        Pref.PlayBtn();
        uicon?.SwitchPopup(Popup.Language);
    }

    /// <summary>The main-menu button.</summary>
    public void OpenMainMenu()
    {
        Pref.PlayBtn();
        // The menu is switched first, so the main menu is already in place when the settings popup
        // goes away.
        uicon?.SwitchMenu(Popup.MainMenu);
        uicon?.SwitchPopup(Popup.None);
    }

    void setStatusAudio(bool enabled, Image image) => image.color = enabled ? On : Off;
}
