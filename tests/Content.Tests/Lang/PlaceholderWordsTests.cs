using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;

namespace Erasewise.Content.Tests.Lang;

/// <summary>The splash and the game screens show the interface words of the device language.</summary>
public sealed class PlaceholderWordsTests
{
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");

    [Theory]
    [InlineData("en", "Loading", "Play", "Merry Christmas")]
    [InlineData("fr", "Chargement", "Jouer", "Joyeux Noël")]
    [InlineData("ar", "جارٍ التحميل", "العب", "عيد ميلاد مجيد")]
    [InlineData("zh", "加载中", "开始", "圣诞快乐")]
    [InlineData("zh-Hans", "加载中", "开始", "圣诞快乐")]   // the desktop reads the language part of the code
    [InlineData("vi", "Đang tải", "Chơi", "Giáng sinh an lành")]
    [InlineData("de", "Loading", "Play", "Merry Christmas")]
    public void Device_language_picks_the_words_on_both_screens(string code, string loading, string play, string title)
    {
        var app = new RecordingAppFacts { Language = DesktopAppFacts.LanguageFromCode(code) };
        // A returning player at level 5, so the first chapter's row is open and shows its Play label.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("player_data", "1.0.0");
        prefs.SetInt("CurrentLevel", 5);
        using var host = new HeadlessHost(new DirectoryContentSource(Root), prefs, app);
        GameScenes.Register(host.Engine.Scenes);
        // The shipped remote-config defaults, which the app reads at start, name this run's chapters.
        Orvane.Services.Firebase.FirebaseManager.LoadSettings();
        host.LoadScene(GameScenes.Splash);
        host.RunFrames(1);
        Assert.Contains(loading, Texts());

        // The splash bar runs its 5 s, then the splash ad is tried.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == GameScenes.GameScene, 8f));
        host.RunFrames(1);
        UIController.instance!.SwitchPopup(Popup.Chapter);
        host.RunFrames(1);
        var shown = Texts();
        Assert.Contains(play, shown);
        Assert.Contains(title, shown);
        Assert.True(PrefManager.instance!.dataLoaded);
        var vietnamese = code == "vi";
        var store = PrefManager.instance;
        // The chapter list applies only the Vietnamese font rule, the event chapter's title included.
        var titleText = All<Text>().First(t => t.text == title);
        Assert.Same(vietnamese ? store.fonts[1] : store.fonts[0], titleText.font);
        Assert.Same(vietnamese ? store.fonts[1] : store.fonts[0], All<Text>().First(t => t.text == play).font);
    }

    static List<T> All<T>() where T : class => EngineObject.FindObjectsOfType<T>();

    static List<string> Texts() => All<Text>().Select(t => t.text).ToList();
}
