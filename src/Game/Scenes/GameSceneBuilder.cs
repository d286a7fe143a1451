/*
 * Creates the game scene's objects in code and connects them to each other. Build makes the
 * camera, services and level stage first, then calls a helper for each screen, which lays out its
 * objects, adds the screen's component and fills in its fields. UIController is the hub that the
 * screens are handed to, while the screens get references back to the controllers they need. The
 * helpers leave their screens switched off, so showing them is up to the controllers. The native
 * ad views come last, because they are assigned to objects made before.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Scenes;

/// <summary>Lays out the game scene: level world, HUD, main menu, chapter panel and every popup, bottom to top.</summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Anchors for the middle of the upper and lower edge. Offsets from Top are negative going
    /// down, so y -120 is 120 units below the edge; offsets from Bottom are positive going up.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    static readonly Color Title = new(0.23f, 0.21f, 0.31f), EventTitle = new(0.85f, 0.2f, 0.25f);

    // Stacking of the popup canvases; the reward popup sits above the win popup.
    public const int HudOrder = 0, MenuOrder = 1, ChapterPanelOrder = 4, WinOrder = 5, ReviveOrder = 6, RewardOrder = 7,
        NoticeOrder = 8, ChapterListOrder = 9, SettingOrder = 10, FullNativeOrder = 11;

    /// <summary>Height of the win picture in the popup on a 1920-high screen; its scene scale, before the screen-height factor; the win camera's half-height, which frames the template at 0.75.</summary>
    public const float WinPictureHeight = 580f, WinPictureSceneScale = WinPictureHeight / 1944f, WinCameraSize = 3.75f;

    /// <summary>World half-height shown by the game camera, and the world height at the centre of the screen.</summary>
    public const float PlayAreaSize = 5.8f, PlayAreaCentreY = 0.48f;

    /// <summary>
    /// The order matters: the stage supplies the map and cursor used below, the HUD must exist
    /// before the test tools that hang under it, and the settings popup before its ad views are
    /// assigned. Every call creates a new set of objects, so it belongs to one scene load.
    /// </summary>
    public static void Build()
    {
        var cam = Camera.CreateMain(new Color(0.75f, 0.9f, 1f));
        var pref = GameScenes.EnsureServices();
        // Loaded once per run; the splash normally did it already.
        pref.LoadData();

        var bgGo = new GameObject("Background");
        var bg = bgGo.AddComponent<SpriteRenderer>();
        bg.sprite = Ui.Art("bg_game");
        bg.sortingOrder = -100;
        // Stretched over the camera's view at start, whatever the screen's shape.
        var bgFit = bgGo.AddComponent<BGScaler>();
        bgFit.tr = bgGo.transform;
        bgFit.sp = bg;

        var confetti = new GameObject("Confetti").AddComponent<ParticleSystem>();
        confetti.burstCount = 80;
        var effect = new GameObject("WinEffect");
        // Starts hidden; the map receives it through effectsWin, while the confetti goes to the UI
        // controller's winEffects.
        effect.SetActive(false);

        var uiGo = new GameObject("UIController");
        var ui = uiGo.AddComponent<UIController>();
        // The level part: check grid, brush with its cursor, masks and extra eraser, the level parent and the controller.
        var stage = LevelStage.Build(ui, cam);
        // The play area (grid rows from 3.5 down to -2.5) framed between the HUD's top texts and the hint button.
        cam.orthographicSize = PlayAreaSize;
        // The view spans 11.6 world units, from y -5.32 to 6.28. On a 1920-high screen that is
        // about 165.5 pixels per unit, so the lowest row at -2.5 lies about 467 pixels above the
        // bottom edge, just over the hint button, whose top edge is at 455.
        cam.transform.position = new Vector3(0, PlayAreaCentreY, -10);
        cam.gameObject.AddComponent<PlayAreaView>().baseSize = PlayAreaSize;
        // The win tick under the play area, clear of the picture it reveals and of the title.
        var tick = stage.Map.Tick!;
        // The stage's tick and its SpriteRenderer are both required; the build stops here with an
        // exception if either is absent.
        var tickSr = tick.GetComponent<SpriteRenderer>()!;
        tickSr.sprite = Ui.Art("Icons/dot_done");
        tickSr.sortingOrder = 50;
        tick.transform.position = new Vector3(0, -3.3f, 0);
        var map = stage.Map;
        ui.mapCon = map;
        map.effectsWin = new[] { effect };
        ui.background = new[] { bg };
        ui.winEffects = new[] { confetti };
        ui.erase = stage.Cursor.GetComponent<SpriteRenderer>();
        var cursor = ui.erase!.sprite;
        // All three slots hold the stage's cursor sprite, so whichever index is chosen the brush
        // looks the same.
        ui.eraseSpr = new[] { cursor, cursor, cursor };

        var hud = BuildHud(ui, map, pref);
        ui.gamePlay = hud;
        BuildTestTools(ui, hud);
        ui.mainMenu = BuildMainMenu(ui, map);
        BuildChapterPanel(ui);
        ui.winPanel = BuildWin(ui, map);
        ui.againPop = BuildRevive();
        ui.rewardChapterPop = BuildReward(ui, map);
        ui.notiChapPop = BuildNotice(ui, map);
        ui.ChapterPopup = BuildChapterList(ui, map);
        ui.setting = BuildSetting(ui);

        // Each screen's native views sit on a canvas just above that screen; the full-screen one above everything.
        var playNatives = NativeViews.Layer("PlayNatives", HudOrder);
        map.normalNative = NativeViews.Small(playNatives, "NativePlay");
        map.collapNative = NativeViews.Collap(playNatives, "NativePlayCollap", NativeViews.PlayMedia);
        var resultNatives = NativeViews.Layer("ResultNatives", WinOrder);
        ui.normalNative = NativeViews.Small(resultNatives, "NativeResult");
        ui.collapNative = NativeViews.Collap(resultNatives, "NativeResultCollap", NativeViews.ResultMedia);
        var settingNatives = NativeViews.Layer("SettingNatives", SettingOrder);
        // These are the map's own play views, not copies: SettingPopup.CloseSetting passes them to
        // CheckShowAdsPlay when the popup closes. They have to be on the map before these lines
        // run.
        ui.setting.normalNative = map.normalNative;
        ui.setting.collapNative = map.collapNative;
        ui.setting.nativeAd = NativeViews.Medium(settingNatives, "NativeSetting");
        ui.nativeAdFull = NativeViews.FullScreen(NativeViews.Layer("FullNative", FullNativeOrder), "NativeFull");
    }

    /// <summary>
    /// Builds the in-game screen. Variants for different modes are stacked in the same place and
    /// stored in separate fields or array slots; which of them shows is not decided here but by the
    /// code that uses those fields.
    /// </summary>
    static GamePopup BuildHud(UIController ui, MapController map, PrefManager pref)
    {
        var root = Ui.SafeStretch(Ui.Layer("HUD", HudOrder).transform, "GamePopup");
        var hud = root.gameObject.AddComponent<GamePopup>();
        hud.uicon = ui;
        hud.mapCon = map;
        hud.normal = Title;
        hud.special = EventTitle;

        var bar = Ui.Img(root, "TopBar", "strip", new Vector2(0, -130), new Vector2(1080, 260), new Color(1, 1, 1, 0.55f), Top);
        // The three settings buttons share one position and size, so with more than one active the
        // last would cover the others.
        var gear = Ui.Btn(root, "Settings", "round_blue", new Vector2(-430, -120), new Vector2(140, 140), icon: "gear", anchor: Top);
        var chapSetting = Ui.Btn(root, "ChapterSettings", "round_purple", new Vector2(-430, -120), new Vector2(140, 140), icon: "gear", anchor: Top);
        var eventSetting = Ui.Btn(root, "EventSettings", "round_red", new Vector2(-430, -120), new Vector2(140, 140), icon: "gear", anchor: Top);
        var replay = Ui.Btn(root, "Replay", "round_green", new Vector2(430, -120), new Vector2(140, 140), icon: "replay", anchor: Top);
        // Its left edge at x 200 leaves 10 units to the title, which spans -350 to 190; on the
        // other side the settings button ends at -360. Moving or widening any of them closes these
        // gaps.
        var chapters = Ui.Btn(root, "Chapters", "round_orange", new Vector2(270, -120), new Vector2(140, 140), icon: "list", anchor: Top);
        _ = bar;

        // Between the settings button on the left and the chapter-list button on the right.
        hud.level = Ui.Txt(root, "Title", "Level 1", 84, new Vector2(-80, -95), new Vector2(540, 110), Title, Top);
        var outline = hud.level.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(1, 1, 1, 0.9f);
        // Two lines between the top bar and the progress stars.
        var req = Ui.Txt(root, "Request", "", 46, new Vector2(0, -317), new Vector2(1000, 110), Ui.Soft, Top);
        // Same box as the plain request, in the event colour. It runs from y -262 to -372: the top
        // bar ends at -260 and the stars begin at -375, so a third line has no room.
        var reqEvent = Ui.Txt(root, "RequestEvent", "", 46, new Vector2(0, -317), new Vector2(1000, 110), EventTitle, Top);
        // Index 0 is the normal text and index 1 the event text, the same order as in the hint
        // arrays.
        hud.levelReq = new[] { req, reqEvent };

        // Chapter progress: a bar with five stars along it.
        hud.ChapterProcess = Ui.Bar(root, "ChapterProgress", new Vector2(0, -415), new Vector2(640, 40));
        var barRt = (RectTransform)hud.ChapterProcess.transform;
        // Ui.Bar is called without an anchor, so the top anchor is set here to make y -415 count
        // from the upper edge.
        barRt.anchorMin = barRt.anchorMax = Top;
        var stars = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            // Each star sits in the middle of one fifth of the 640-wide bar: the fifths are 128
            // wide and the first starts at -320, so i = 0 gives -256, i = 2 gives 0 and i = 4
            // gives 256.
            var x = -256 + i * 128;
            var slot = Ui.Img(hud.ChapterProcess.transform, "StarSlot" + i, "star_off", new Vector2(x, 0), new Vector2(80, 80));
            var s = Ui.Img(slot.transform, "Star", "star_on", Vector2.Zero, new Vector2(80, 80));
            // The lit star lies over its empty slot and starts hidden; starsChapter collects only
            // the lit ones, from left to right.
            s.gameObject.SetActive(false);
            stars.Add(s.gameObject);
        }
        hud.starsChapter = stars.ToArray();

        // Shares the band under the request text with the chapter bar, so showing both at once
        // would overlap them.
        var story = Ui.Rect(root, "StoryProcess", new Vector2(0, -422), new Vector2(400, 100), Top);
        hud.story1 = Ui.Img(story, "Step1", "Icons/dot_todo", new Vector2(-120, 0), new Vector2(90, 90));
        hud.story2 = Ui.Img(story, "Step2", "Icons/dot_todo", new Vector2(0, 0), new Vector2(90, 90));
        hud.story3 = Ui.Img(story, "Step3", "Icons/dot_todo", new Vector2(120, 0), new Vector2(90, 90));
        // The pictures for a done and an open step; the three steps start with the open one.
        hud.CompStory = Ui.Art("Icons/dot_done");
        hud.unCompStory = Ui.Art("Icons/dot_todo");
        hud.StoryProcess = story.gameObject;

        // Spans y 140 to 520 above the bottom edge. The two buttons are 440 wide at -250 and 250,
        // which leaves 60 between them and 30 to each side of the container.
        var contain = Ui.Rect(root, "Choices", new Vector2(0, 330), new Vector2(1000, 380), Bottom);
        hud.choose1 = Ui.Btn(contain, "Choice1", "panel_wide", new Vector2(-250, 0), new Vector2(440, 330));
        hud.choose2 = Ui.Btn(contain, "Choice2", "panel_wide", new Vector2(250, 0), new Vector2(440, 330));
        hud.image1 = Ui.Img(hud.choose1.transform, "Picture", null, Vector2.Zero, new Vector2(300, 240), new Color(1, 1, 1, 1));
        hud.image2 = Ui.Img(hud.choose2.transform, "Picture", null, Vector2.Zero, new Vector2(300, 240), new Color(1, 1, 1, 1));
        hud.btnContain = contain.gameObject;

        var hint = Ui.Btn(root, "Hint", "round_orange", new Vector2(410, 370), new Vector2(170, 170), icon: "bulb", anchor: Bottom);
        var hintEvent = Ui.Btn(root, "HintEvent", "round_red", new Vector2(410, 370), new Vector2(170, 170), icon: "bulb", anchor: Bottom);
        // Slot 0 is the normal hint and slot 1 the event hint. The loop below fills adHintContain,
        // adsHint and countHint in the same order, so one index addresses a button and its marks;
        // keep the four arrays in step.
        hud.hints = new Button?[] { hint, hintEvent };
        var adHints = new List<GameObject>();
        var adsHint = new List<GameObject>();
        var counts = new List<GameObject>();
        foreach (var h in new[] { hint, hintEvent })
        {
            // Fully transparent, so it shows nothing itself; it gives adHintContain an object to
            // switch.
            var glow = Ui.Img(h.transform, "AdGlow", "round_gray", new Vector2(0, -110), new Vector2(150, 40), new Color(1, 1, 1, 0.0f));
            adHints.Add(glow.gameObject);
            adsHint.Add(Ui.Img(h.transform, "AdMark", "ad_mark", new Vector2(60, 60), new Vector2(70, 70)).gameObject);
            // The count badge lies exactly over the ad mark, both 70 by 70 at (60, 60), so only
            // one of them can be seen properly at a time.
            var badge = Ui.Img(h.transform, "Count", "badge", new Vector2(60, 60), new Vector2(70, 70));
            Ui.Txt(badge.transform, "N", "0", 42, Vector2.Zero, new Vector2(70, 70), Color.white);
            counts.Add(badge.gameObject);
        }
        hud.adHintContain = adHints.ToArray();
        hud.adsHint = adsHint.ToArray();
        hud.countHint = counts.ToArray();

        // Under the play area, clear of the loss face that the level shows.
        var lose = Ui.Rect(root, "LoseControls", new Vector2(0, 330), new Vector2(600, 200), Bottom);
        var bigReplay = Ui.Word(Ui.Btn(lose, "ReplayBig", "btn_green", Vector2.Zero, new Vector2(560, 170), "Replay", 64, "replay"), languageNames.Replay);
        hud.btnLose = lose.gameObject;
        // Off by itself, not just through the HUD root, so that showing the HUD does not bring up
        // the large replay button.
        lose.gameObject.SetActive(false);

        hud.chapterBtn = chapters;
        // The bonus icon: a random chapter's picture on the corner of the chapter-list button.
        var bonus = Ui.Img(chapters.transform, "BonusIcon", null, new Vector2(45, 45), new Vector2(70, 70));
        bonus.gameObject.SetActive(false);
        map.iconBonus = bonus;
        hud.settingChapter = chapSetting;
        hud.resetBtn = new Button?[] { replay, bigReplay };
        // The position in this array carries meaning: the event button must stay at index 3, and
        // code walking the array has to accept null at 1 and 2. The chapter button is kept apart
        // in settingChapter.
        hud.settings = new Button?[] { gear, null, null, eventSetting };
        hud.UILose = new List<GameObject> { replay.gameObject, chapters.gameObject };
        // Switched off last. The test tools are added afterwards under this inactive root, which
        // their label lookup has to allow for.
        root.gameObject.SetActive(false);
        _ = pref;
        return hud;
    }

    /// <summary>The developer panel, shown only in test mode: level picker and the two look toggles.</summary>
    static void BuildTestTools(UIController ui, GamePopup hud)
    {
        var root = hud.transform;
        var panel = Ui.Img(root, "TestTools", "panel_wide", new Vector2(0, -560), new Vector2(700, 220), null, Top);
        var inputBg = Ui.Img(panel.transform, "LevelInput", "bar_bg", new Vector2(-130, 40), new Vector2(300, 80));
        // Needed so that a press on the box reaches the input field.
        inputBg.raycastTarget = true;
        var input = inputBg.gameObject.AddComponent<InputField>();
        input.textComponent = Ui.Txt(inputBg.transform, "Text", "", 44, Vector2.Zero, new Vector2(280, 80));
        // Six characters at most, so 999999 is the largest level number that can be typed.
        input.characterLimit = 6;
        var pick = Ui.Btn(panel.transform, "PickLevel", "btn_blue", new Vector2(170, 40), new Vector2(240, 80), "Go", 44);
        pick.onClick.AddListener(ui.PickLevel);
        var hide = Ui.Btn(root, "HideUI", "btn_gray", new Vector2(-170, -700), new Vector2(320, 80), "off-UI: False", 36, anchor: Top);
        var blue = Ui.Btn(root, "BlueBG", "btn_gray", new Vector2(170, -700), new Vector2(320, 80), "off-BG: False", 36, anchor: Top);
        ui.HUIShow = panel.gameObject;
        ui.input = input;
        ui.btnHideUI = hide.gameObject;
        ui.toggleBG = blue.gameObject;
        // The HUD root is already inactive at this point; passing true makes the search include
        // inactive objects, and without it the labels would not be found.
        ui.togTxtHide = hide.GetComponentInChildren<Text>(true);
        ui.togTxtBG = blue.GetComponentInChildren<Text>(true);
        // hud.level is set by BuildHud, so the HUD has to be built first. Only the title is
        // listed; the other HUD parts are not in HUIHide.
        ui.HUIHide = new[] { hud.level!.gameObject };
        foreach (var o in new[] { panel.gameObject, hide.gameObject, blue.gameObject }) o.SetActive(false);
    }

    static MainPopup BuildMainMenu(UIController ui, MapController map)
    {
        var root = Ui.Stretch(Ui.Layer("MainMenu", MenuOrder).transform, "MainPopup");
        var bg = Ui.Img(root, "Background", "bg_splash", Vector2.Zero, Vector2.Zero);
        // Stretched to the whole canvas, which is why the size passed above is zero.
        bg.rectTransform.Stretch();
        // The background takes presses, so nothing beneath the menu can be pressed through it.
        bg.raycastTarget = true;
        Ui.Img(root, "Logo", "logo", new Vector2(0, 420), new Vector2(400, 400));
        Ui.Txt(root, "Title", "Erasewise", 124, new Vector2(0, 120), new Vector2(1000, 180), Color.white)
            .gameObject.AddComponent<Outline>().effectColor = new Color(0.6f, 0.3f, 0.2f, 0.7f);
        var menu = root.gameObject.AddComponent<MainPopup>();
        menu.uicon = ui;
        menu.map = map;
        // MainPopup.Show overwrites this text with the current level.
        menu.levelCurrent = Ui.Txt(root, "Level", "Level 1", 72, new Vector2(0, -60), new Vector2(800, 110), Color.white);
        // The click handler is added by MainPopup.Start, not here.
        menu.start = Ui.Word(Ui.Btn(root, "Start", "btn_green", new Vector2(0, -300), new Vector2(600, 190), "Play", 72, "play"), languageNames.Play);
        root.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds the small drop-down with the settings and chapter-list buttons, its press blocker and
    /// its open and close animation. Nothing is returned: the parts go to the UI controller through
    /// settChapBlocker, settChapPanel and animChapSetting.
    /// </summary>
    static void BuildChapterPanel(UIController ui)
    {
        var layer = Ui.Layer("ChapterPanel", ChapterPanelOrder).transform;
        // Modal like the popups: the level and the HUD beneath take no press; a press beside the panel closes it.
        var blocker = Ui.Blocker(layer, 0.25f);
        // A press counts only while SettingOpen is true, so the blocker cannot close a panel that
        // is not open.
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(() => { if (ui.SettingOpen) ui.CloseSettingChap(false); });
        blocker.gameObject.SetActive(false);
        ui.settChapBlocker = blocker.gameObject;
        // Created after the blocker, so the panel lies above it. The blocker covers the whole
        // layer, while the panel keeps to the safe area.
        var canvas = Ui.SafeStretch(layer, "SafeArea");
        // Spans y -225 to -555 and x -530 to -190, right under the settings button, whose lower
        // edge is at -190.
        var panel = Ui.Img(canvas, "SettChapPanel", "panel_wide", new Vector2(-360, -390), new Vector2(340, 330), null, Top);
        // Presses on the panel stop here; otherwise they would fall through to the blocker and
        // close it.
        panel.raycastTarget = true;
        var gear = Ui.Btn(panel.transform, "Settings", "round_blue", new Vector2(-70, 30), new Vector2(130, 130), icon: "gear");
        var back = Ui.Btn(panel.transform, "BackToChapters", "round_orange", new Vector2(75, 30), new Vector2(130, 130), icon: "list");
        Ui.Word(Ui.Txt(panel.transform, "Hint", "Chapters", 36, new Vector2(0, -90), new Vector2(300, 60)), languageNames.Chapters);
        gear.onClick.AddListener(ui.OpenSetting);
        back.onClick.AddListener(() => ui.CloseSettingChap(true));
        var anim = panel.gameObject.AddComponent<Animator>();
        // Two scale poses, small at 0.2 and full at 1, each lasting 0.25 seconds. The trigger
        // names Open and Close have to match those fired on animChapSetting. The transitions only
        // lead from one pose to the other, so a second Open in the open pose has no transition to
        // take.
        anim.controller = new AnimatorController
        {
            defaultState = "SettChapter",
            states =
            {
                new AnimState { name = "SettChapter", duration = 0.25f, keys = { new AnimKey { property = AnimProperty.Scale, vector = new Vector3(0.2f, 0.2f, 1) } } },
                new AnimState { name = "Open", duration = 0.25f, keys = { new AnimKey { property = AnimProperty.Scale, vector = Vector3.One } } },
            },
            transitions =
            {
                new AnimTransition { from = "SettChapter", trigger = "Open", to = "Open" },
                new AnimTransition { from = "Open", trigger = "Close", to = "SettChapter" },
            },
        };
        ui.animChapSetting = anim;
        ui.settChapPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Gives a popup its own canvas at the given order and puts a press blocker in first, so
    /// whatever the caller adds lies above it. panelParent is the same transform as the returned
    /// root. The caller adds its component to the root and switches the root off when done.
    /// </summary>
    static RectTransform PopupRoot(string name, int order, out Transform panelParent)
    {
        var root = Ui.Stretch(Ui.Layer(name, order).transform, name);
        Ui.Blocker(root);
        panelParent = root;
        return root;
    }

    /// <summary>
    /// Stacks title, level line, picture, stars, Complete and Next down a 1230-high panel whose
    /// edges are 615 above and below its centre. The offsets are fixed, so a change in one height
    /// has to be carried through to its neighbours.
    /// </summary>
    static WinPop BuildWin(UIController ui, MapController map)
    {
        var root = PopupRoot("WinPop", WinOrder, out var p);
        var panel = Ui.Img(p, "Panel", "panel_tall", new Vector2(0, 40), new Vector2(920, 1230));
        Ui.Word(Ui.Txt(panel.transform, "Cong", "Congratulations!", 80, new Vector2(0, 520), new Vector2(860, 110), new Color(1f, 0.55f, 0.1f)), languageNames.Cong);
        var win = root.gameObject.AddComponent<WinPop>();
        win.uicon = ui;
        win.mapCon = map;
        win.level = Ui.Txt(panel.transform, "Level", "Level 1", 72, new Vector2(0, 417), new Vector2(800, 90));
        // The finished level, as a second camera over the template sees it: a screen-sized texture, shown at the
        // picture's scene scale times the screen-height factor.
        Ui.Img(panel.transform, "PictureFrame", "panel_row", new Vector2(0, 60), new Vector2(WinPictureHeight * Screen.width / Screen.height + 40, WinPictureHeight + 40));
        var camGo = new GameObject("WinCamera");
        // With a half-height of 3.75 this camera sees y -2.87 to 4.63, which is 7.5 units against
        // the main camera's 11.6, so the level fills more of the picture than of the screen.
        camGo.transform.position = new Vector3(0, 0.88f, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = WinCameraSize;
        cam.backgroundColor = new Color(0.86f, 0.94f, 1f);
        // Kept at screen size and shrunk by its scale: at 1080 by 1920 the factor 580 / 1944,
        // about 0.298, gives roughly 322 by 573 before the screen-height factor.
        var pictureRt = Ui.Rect(panel.transform, "Picture", new Vector2(0, 60), new Vector2(Screen.width, Screen.height));
        pictureRt.localScale = new Vector3(WinPictureSceneScale, WinPictureSceneScale, 1);
        // Wired while inactive, as a scene object is, so that the texture is made with its camera and image set.
        pictureRt.gameObject.SetActive(false);
        var picture = pictureRt.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var feed = pictureRt.gameObject.AddComponent<RenderTextureController>();
        feed.renderCamera = cam;
        feed.renderOutput = picture;
        pictureRt.gameObject.AddComponent<ScaleWinImage>();
        // Done while the popup root is still active, so the picture wakes during the build; once
        // the root is off this would only set the object's own flag.
        pictureRt.gameObject.SetActive(true);
        // The middle star is bigger and a little lower, 120 wide at y -300 against 100 at -290.
        // Its lower edge at -360 just clears the Complete line, which starts at -362.
        for (int i = 0; i < 3; i++)
            Ui.Img(panel.transform, "Star" + i, "star_on", new Vector2(-150 + i * 150, i == 1 ? -300 : -290), new Vector2(i == 1 ? 120 : 100, i == 1 ? 120 : 100));
        win.complete = Ui.Word(Ui.Txt(panel.transform, "Complete", "Complete", 50, new Vector2(0, -392), new Vector2(800, 60), Ui.Soft), languageNames.Complete);
        win.nextLevel = Ui.Word(Ui.Btn(panel.transform, "Next", "btn_green", new Vector2(0, -500), new Vector2(560, 150), "Continue", 64, "play"), languageNames.Continue);
        root.gameObject.SetActive(false);
        return win;
    }

    /// <summary>
    /// Takes no controller: the popup reports through CountDownFinish and ReviceAction, and whoever
    /// needs the outcome subscribes to them.
    /// </summary>
    static TryAgainPop BuildRevive()
    {
        var root = PopupRoot("TryAgainPop", ReviveOrder, out var p);
        var panel = Ui.Img(p, "Panel", "panel_wide", new Vector2(0, 80), new Vector2(900, 760));
        var pop = root.gameObject.AddComponent<TryAgainPop>();
        Ui.Word(Ui.Txt(panel.transform, "Title", "Revive", 88, new Vector2(0, 260), new Vector2(800, 120)), languageNames.Revive);
        Ui.Img(panel.transform, "Clock", "round_orange", new Vector2(0, 80), new Vector2(220, 220));
        // Starts with the same number as DefaultTimeWaiting; ResetTime writes the current one at
        // each showing.
        pop.countDownTxt = Ui.Txt(panel.transform, "CountDown", "5", 120, new Vector2(0, 84), new Vector2(220, 220), Color.white);
        pop.slider = Ui.Bar(panel.transform, "Time", new Vector2(0, -90), new Vector2(640, 44));
        pop.reviceBtn = Ui.Word(Ui.Btn(panel.transform, "Revive", "btn_green", new Vector2(0, -240), new Vector2(560, 170), "Revive", 64), languageNames.Revive);
        // The offset is from the button's centre: with half-sizes of 280 and 85, (-255, 55) puts
        // the mark on the upper left corner.
        Ui.Badge(pop.reviceBtn, "AdMark", "ad_mark", new Vector2(-255, 55), new Vector2(84, 84));
        root.gameObject.SetActive(false);
        return pop;
    }

    static RewardChapterPop BuildReward(UIController ui, MapController map)
    {
        var root = PopupRoot("RewardChapterPop", RewardOrder, out var p);
        var pop = root.gameObject.AddComponent<RewardChapterPop>();
        pop.map = map;
        pop.uicon = ui;
        var panels = new List<Transform>();
        // RewardChapterPop reads the panels by index, so the chapter panel must come first and the
        // story panel second.
        foreach (var (name, line) in new[] { ("Panel", "Chapter complete!"), ("StoryPanel", "Story complete!") })
        {
            var panel = Ui.Img(p, name, "panel_tall", new Vector2(0, 40), new Vector2(920, 1230));
            Ui.Word(Ui.Txt(panel.transform, "Cong", "Congratulations!", 80, new Vector2(0, 490), new Vector2(860, 120), new Color(1f, 0.55f, 0.1f)), languageNames.Cong);
            Ui.Word(Ui.Txt(panel.transform, "Complete", line, 56, new Vector2(0, 380), new Vector2(860, 90), Ui.Soft), languageNames.Complete);
            Ui.Img(panel.transform, "Gift", "round_orange", new Vector2(0, 130), new Vector2(300, 300));
            Ui.Img(panel.transform, "Bulb", "Icons/bulb", new Vector2(0, 134), new Vector2(200, 200));
            Ui.Word(Ui.Txt(panel.transform, "Bonus", "Your reward: free hints", 48, new Vector2(0, -50), new Vector2(860, 80)), languageNames.Bonus1);
            panels.Add(panel.transform);
        }
        // One set of buttons serves both panels. It hangs under the popup root and is created
        // after them, so it lies on top and does not take part in the panel's scale-in.
        var buttons = Ui.Rect(p, "Buttons", new Vector2(0, -250), new Vector2(900, 600));
        pop.getBtn = Ui.Word(Ui.Btn(buttons, "Get", "btn_green", new Vector2(0, 100), new Vector2(560, 150), "Get", 60), languageNames.Get);
        // RewardChapterPop.Start hides this button when hasReward is false; the positions are
        // fixed, so the space between Get and Replay then stays open.
        pop.rewardBtn = Ui.Word(Ui.Btn(buttons, "GetMore", "btn_orange", new Vector2(0, -65), new Vector2(560, 150), "Get more", 60), languageNames.GetMore);
        Ui.Badge(pop.rewardBtn, "AdMark", "ad_mark", new Vector2(-255, 50), new Vector2(84, 84));
        var x2 = Ui.Badge(pop.rewardBtn, "X2", "badge", new Vector2(250, 60), new Vector2(100, 100));
        Ui.Txt(x2.transform, "T", "x2", 44, Vector2.Zero, new Vector2(100, 100), Color.white);
        pop.X2 = x2.gameObject;
        // Counted from the popup's centre, Get spans -75 to -225, Get more -240 to -390 and Replay
        // -402.5 to -527.5, inside the panel's lower edge at -575.
        pop.replayBtn = Ui.Word(Ui.Btn(buttons, "Replay", "btn_blue", new Vector2(0, -215), new Vector2(480, 125), "Replay", 54), languageNames.Replay);
        pop.rewardPop = panels.ToArray();
        root.gameObject.SetActive(false);
        return pop;
    }

    static NotiChapPop BuildNotice(UIController ui, MapController map)
    {
        var root = PopupRoot("NotiChapPop", NoticeOrder, out var p);
        var pop = root.gameObject.AddComponent<NotiChapPop>();
        pop.uicon = ui;
        pop.map = map;
        var panel = Ui.Img(p, "Popup1", "panel_notice", new Vector2(0, 40), new Vector2(900, 1080));
        pop.popup = panel.transform;
        // popup and Popup1 are the same object: Show scales it in through popup, and switchPopup
        // turns it on and off through Popup1. No Popup2 is built, which switchPopup accepts as
        // null.
        pop.Popup1 = panel.gameObject;
        // Icon and picture start without a sprite; ShowChapter sets them from the chapter's
        // record, and a record lacking one leaves the previous sprite in place.
        pop.iconChap = Ui.Img(panel.transform, "Icon", null, new Vector2(0, 460), new Vector2(150, 150));
        pop.chapImg = Ui.Img(panel.transform, "Picture", null, new Vector2(0, 180), new Vector2(720, 420));
        pop.notiTxt = Ui.Txt(panel.transform, "Noti", "New chapter unlocked!", 56, new Vector2(0, -75), new Vector2(840, 80), Ui.Soft);
        pop.chapTxt = Ui.Txt(panel.transform, "Title", "", 80, new Vector2(0, -165), new Vector2(840, 100));
        pop.PlayNow = Ui.Word(Ui.Btn(panel.transform, "PlayNow", "btn_green", new Vector2(0, -300), new Vector2(560, 150), "Play now", 60, "play"), languageNames.PlayNow);
        // More than a mark: ChoosedChapter asks for an ad only while this object is active in the
        // hierarchy.
        pop.adsIcon = Ui.Badge(pop.PlayNow, "AdMark", "ad_mark", new Vector2(250, 40), new Vector2(90, 90)).gameObject;
        pop.GotIt = Ui.Word(Ui.Btn(panel.transform, "GotIt", "btn_gray", new Vector2(0, -440), new Vector2(400, 110), "Got it", 50), languageNames.GotIt);
        root.gameObject.SetActive(false);
        return pop;
    }

    static ChapterPopup BuildChapterList(UIController ui, MapController map)
    {
        var root = PopupRoot("ChapterPopup", ChapterListOrder, out var p);
        var list = root.gameObject.AddComponent<ChapterPopup>();
        list.uicon = ui;
        list.map = map;
        var frame = Ui.Img(p, "Frame", "panel_tall", new Vector2(0, 0), new Vector2(1020, 1500));
        Ui.Word(Ui.Txt(frame.transform, "Title", "Chapter", 84, new Vector2(0, 650), new Vector2(800, 120)), languageNames.Chapter);
        var close = Ui.Btn(frame.transform, "Close", "round_red", new Vector2(440, 690), new Vector2(120, 120), icon: "close");
        close.onClick.AddListener(list.CloseChapter);
        var view = Ui.Rect(frame.transform, "Viewport", new Vector2(0, -60), new Vector2(960, 1240));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(view, "Content", Vector2.Zero, new Vector2(960, 1240), new Vector2(0.5f, 1f));
        // Pivot and anchor at the top keep the first row in place when the content is made taller;
        // the rows hang down from there.
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        list.containIcon = content;
        // The index is read at the moment of the call, so the caller has to add each row to
        // listChapter before asking for the next; two calls without that would put both rows in
        // the same place.
        list.CreateChapterRow = () => ChapterRow(content, list.listChapter.Count);
        root.gameObject.SetActive(false);
        return list;
    }

    static ChapterItem ChapterRow(RectTransform content, int index)
    {
        // Rows are 320 high with a step of 340, which leaves 20 between them: row 0 is centred at
        // -170 and spans -10 to -330, row 1 at -510 spans -350 to -670. The 1240-high viewport
        // shows about three and a half of them.
        var row = Ui.Img(content, "Chapter" + index, "panel_row", new Vector2(0, -170 - index * 340), new Vector2(940, 320), null, new Vector2(0.5f, 1f));
        var item = row.gameObject.AddComponent<ChapterItem>();
        item.chapterImg = Ui.Img(row.transform, "Picture", null, new Vector2(-270, 0), new Vector2(330, 220));
        // Right of the picture: number, title, then the lock or play line, one above the other.
        item.chapTxt = Ui.Txt(row.transform, "Number", "", 40, new Vector2(172, 112), new Vector2(534, 50), Ui.Soft);
        // Stacked without overlap: number from 137 to 87, title from 86 to 12, and the lock or
        // play group from 10 to -150, inside the row's half-height of 160. The texts start at x
        // -95, 10 past the picture's edge at -105.
        item.titleTxt = Ui.Txt(row.transform, "Title", "", 60, new Vector2(172, 49), new Vector2(534, 74));

        var locked = Ui.Rect(row.transform, "Locked", new Vector2(165, -70), new Vector2(560, 160));
        Ui.Img(locked, "Lock", "round_gray", new Vector2(-210, 0), new Vector2(110, 110));
        Ui.Img(locked, "LockIcon", "Icons/lock", new Vector2(-210, 2), new Vector2(80, 80));
        item.reqTxt = Ui.Txt(locked, "Requirement", "", 40, new Vector2(60, 0), new Vector2(420, 120), Ui.Soft);
        // The requirement text and this button use the same area, so one of them has to be hidden
        // while the other shows; that choice is not made in this builder.
        item.playAdsBtn = Ui.Word(Ui.Btn(locked, "Unlock", "btn_orange", new Vector2(70, 0), new Vector2(380, 120), "Unlock", 50), languageNames.Unlock);
        Ui.Badge(item.playAdsBtn, "AdMark", "ad_mark", new Vector2(-175, 45), new Vector2(64, 64));
        item.lockPanel = locked.gameObject;

        // Same rectangle as the locked group, so only one of lockPanel and unlockPanel can
        // sensibly be active at a time.
        var open = Ui.Rect(row.transform, "Unlocked", new Vector2(165, -70), new Vector2(560, 160));
        item.procTxt = Ui.Txt(open, "Progress", "0/5", 48, new Vector2(-175, 0), new Vector2(170, 100));
        var pictureBtn = Ui.Btn(open, "PictureButton", "strip", new Vector2(-175, 0), new Vector2(160, 100));
        // Nearly transparent, so the progress text beneath stays readable while the button still
        // takes presses.
        pictureBtn.targetGraphic!.color = new Color(1, 1, 1, 0.01f);
        var play = Ui.Btn(open, "Play", "btn_green", new Vector2(90, 0), new Vector2(340, 120), "Play", 52);
        // Relies on Ui.Btn naming its text child Label; under any other name the lookup gives null
        // and the build stops here.
        var label = play.transform.Find("Label")!.gameObject.AddComponent<LanguageUpdate>();
        label.languageData = LanguageData.LangUI;
        item.playTxt = label;
        // Two buttons for one chapter: the area over the progress text at index 0 and the Play
        // button at index 1.
        item.playBtn = new Button?[] { pictureBtn, play };
        item.unlockPanel = open.gameObject;
        return item;
    }

    /// <summary>
    /// The native ad fields stay empty here; Build assigns them once the ad layers exist.
    /// SettingPopup.Start wires the close, audio and support buttons, while mail and main menu have
    /// no field in the popup and are wired below.
    /// </summary>
    static SettingPopup BuildSetting(UIController ui)
    {
        var root = PopupRoot("SettingPopup", SettingOrder, out var p);
        var pop = root.gameObject.AddComponent<SettingPopup>();
        pop.uicon = ui;
        var panel = Ui.Img(p, "Panel", "panel_tall", new Vector2(0, 60), new Vector2(900, 1200));
        pop.popup = panel.transform;
        Ui.Word(Ui.Txt(panel.transform, "Title", "Pause", 88, new Vector2(0, 480), new Vector2(700, 120)), languageNames.pause);
        pop.CloseBtn = Ui.Btn(panel.transform, "Close", "round_red", new Vector2(380, 520), new Vector2(120, 120), icon: "close");
        pop.SoundBtn = Ui.Btn(panel.transform, "Sound", "round_blue", new Vector2(-250, 270), new Vector2(180, 180), icon: "sound");
        pop.MusicBtn = Ui.Btn(panel.transform, "Music", "round_purple", new Vector2(0, 270), new Vector2(180, 180), icon: "music");
        pop.VibrateBtn = Ui.Btn(panel.transform, "Vibrate", "round_orange", new Vector2(250, 270), new Vector2(180, 180), icon: "vibrate");
        Ui.Word(Ui.Txt(panel.transform, "SoundLabel", "Sound", 40, new Vector2(-250, 140), new Vector2(240, 60)), languageNames.Sound);
        Ui.Word(Ui.Txt(panel.transform, "MusicLabel", "Music", 40, new Vector2(0, 140), new Vector2(240, 60)), languageNames.Music);
        Ui.Word(Ui.Txt(panel.transform, "VibrateLabel", "Vibrate", 40, new Vector2(250, 140), new Vector2(240, 60)), languageNames.Vibrate);
        // The button carries the Support word and the object name Privacy; SettingPopup.Start
        // makes it open the privacy policy link.
        pop.supBtn = Ui.Word(Ui.Btn(panel.transform, "Privacy", "btn_blue", new Vector2(0, -20), new Vector2(640, 140), "Support", 50, "shield"), languageNames.Support);
        // Mail and main menu carry no interface word: icons read the same in every language.
        var mail = Ui.Btn(panel.transform, "Feedback", "round_purple", new Vector2(-130, -240), new Vector2(190, 190), icon: "mail");
        mail.onClick.AddListener(pop.SendEmail);
        var menu = Ui.Btn(panel.transform, "MainMenu", "round_green", new Vector2(130, -240), new Vector2(190, 190), icon: "home");
        menu.onClick.AddListener(pop.OpenMainMenu);
        // SettingPopup.Show rewrites this line with the application version at each showing.
        pop.version = Ui.Txt(panel.transform, "Version", "VERSION", 36, new Vector2(0, -500), new Vector2(600, 60), Ui.Soft);
        root.gameObject.SetActive(false);
        return pop;
    }
}
