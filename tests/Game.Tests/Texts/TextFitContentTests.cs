using Erasewise.Engine;
using Erasewise.Engine.Typography;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;
using Erasewise.Game.Tests.Screens;

namespace Erasewise.Game.Tests.Texts;

/// <summary>
/// Every interface text, level request and chapter title of every language, laid out by the engine in the frame the
/// game scene shows it in: no overflow, no word cut, and no text running over a neighbour.
/// </summary>
public sealed class TextFitContentTests
{
    public static IEnumerable<object[]> Languages() =>
        Enum.GetValues<LanguageName>().Select(l => new object[] { l });

    /// <summary>One text to check: the widget whose frame it is shown in, the string and the font it is drawn with.</summary>
    sealed record Case(Text Widget, string Value, Font? Font, string What);

    const int HighestLevel = 999; // level numbers keep counting past the shipped list

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_frame_and_runs_over_no_neighbour(LanguageName language)
    {
        using var kit = new GameKit();
        var fonts = new FontLibrary(p => kit.Host.Engine.Content.ReadBytes(p));
        var failures = new List<string>();

        // The splash first: its loading word.
        GameScenes.EnsureServices();
        kit.Pref.SetLang((int)language);
        kit.Pref.language = language;
        kit.Host.LoadScene(GameScenes.Splash);
        var splash = Bound(kit.Pref, language).ToList();
        Assert.Contains(splash, c => c.What == nameof(languageNames.loading));
        Check(splash, fonts, failures);

        kit.Open();
        kit.Pref.SetLang((int)language);
        kit.Pref.language = language;
        kit.Ui.SwitchPopup(Popup.Chapter);
        kit.Host.RunFrames(2);
        var cases = Cases(kit, language).ToList();
        Assert.True(cases.Count > 60, $"only {cases.Count} texts found");
        Check(cases, fonts, failures);
        Assert.True(failures.Count == 0, $"{failures.Count} faults in {language}:\n" + string.Join("\n", failures.Distinct()));
    }

    static void Check(IEnumerable<Case> cases, FontLibrary fonts, List<string> failures)
    {
        foreach (var c in cases)
        {
            var rt = (RectTransform)c.Widget.transform;
            var frame = rt.rect;
            var probe = Probe(c.Widget, c.Value);
            var fitted = TextFit.Fit(fonts.ChainFor(c.Font), probe, frame.width, frame.height);
            string where = $"{Path(c.Widget)} ({c.What}) \"{c.Value}\" in {c.Font?.name ?? "Default"}";
            if (!fitted.Fits)
                failures.Add($"{where}: does not fit {frame.width}x{frame.height} (needs {fitted.Layout.Width:0}x{fitted.Layout.Height:0} at {fitted.Size:0.#}, least {probe.MinFontSize:0.#})");
            if (fitted.Layout.BrokeWord)
                failures.Add($"{where}: a word is cut");
            var ink = Ink(rt, c.Widget.alignment, fitted.Layout);
            foreach (var n in Neighbours(c.Widget))
            {
                var nr = ((RectTransform)n.transform).GetScreenRect();
                if (Overlap(ink, nr) && !Contains(nr, rt.GetScreenRect()))
                    failures.Add($"{where}: runs over {Path(n)}");
            }
        }
    }

    /// <summary>A detached copy of the widget's text settings holding another string.</summary>
    static Text Probe(Text w, string value) => new()
    {
        text = value, fontSize = w.fontSize, minFontSize = w.minFontSize, wrap = w.wrap, lineSpacing = w.lineSpacing,
    };

    /// <summary>Texts of the loaded scene bound to an interface word.</summary>
    static IEnumerable<Case> Bound(PrefManager pref, LanguageName language)
    {
        var fonts = pref.fonts;
        foreach (var t in EngineObject.FindObjectsOfType<Text>(true))
        {
            var bind = t.GetComponent<LanguageUpdate>();
            if (bind == null || bind.languageData != LanguageData.LangUI) continue;
            // A chapter row's play label reads Play or Replay.
            var words = t.GetComponentInParent<ChapterItem>(true) != null && t.transform.parent?.name == "Play"
                ? new[] { languageNames.Play, languageNames.Replay } : new[] { bind.language };
            foreach (var w in words)
                yield return new Case(t, pref.Translate(w.ToString(), LanguageData.LangUI), LanguageUpdate.ChooseFont(fonts, language, bind.specialText), w.ToString());
        }
    }

    static IEnumerable<Case> Cases(GameKit kit, LanguageName language)
    {
        var pref = kit.Pref;
        var fonts = pref.fonts;
        bool vi = language == LanguageName.Vietnamese;
        Font? Plain() => LanguageUpdate.ChooseFont(fonts, language, false);
        Font? Event() => LanguageUpdate.ChooseFont(fonts, language, true);
        string Ui(languageNames w) => pref.Translate(w.ToString(), LanguageData.LangUI);
        foreach (var c in Bound(pref, language)) yield return c;

        // The header: level title and the request of every level, main sequence and chapters.
        var hud = kit.Hud;
        string level = Ui(languageNames.Level) + " " + HighestLevel;
        yield return new Case(hud.level!, level, Plain(), "level title");
        if (!vi) yield return new Case(hud.level!, level, Event(), "event level title");
        foreach (var (table, data) in new[] { (pref.languageList, LanguageData.Lang), (pref.languageChapter, LanguageData.LangChap) })
            foreach (var row in table!.ListMap)
            {
                var req = pref.Translate(row.Level!, data);
                yield return new Case(hud.levelReq[0]!, req, Plain(), "request " + row.Level);
                yield return new Case(hud.levelReq[1]!, req, Event(), "event request " + row.Level);
            }

        // Chapter titles and the texts of each chapter row.
        var titles = pref.chapterNames.Select(n => pref.Translate(n, LanguageData.LangTitle)).ToList();
        var notice = kit.Ui.notiChapPop!;
        yield return new Case(notice.notiTxt!, Ui(languageNames.Noti), Plain(), "notice");
        foreach (var title in titles) yield return new Case(notice.chapTxt!, title, Plain(), "notice title");
        var rows = kit.Ui.ChapterPopup!.listChapter;
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            foreach (var title in titles) yield return new Case(row.titleTxt!, title, Plain(), "chapter title");
            yield return new Case(row.chapTxt!, Ui(languageNames.Chapter) + " " + rows.Count, Plain(), "chapter number");
            yield return new Case(row.chapTxt!, Ui(languageNames.Special), Plain(), "special chapter");
            int req = pref.chapterReq.DefaultIfEmpty(HighestLevel).Max();
            yield return new Case(row.reqTxt!, Ui(languageNames.reqChapter) + " " + req, Plain(), "requirement");
            yield return new Case(row.procTxt!, "10/10", Plain(), "progress");
        }

        // The main menu's level line (not translated), the win popup's level and the settings popup's version line.
        yield return new Case(kit.Ui.mainMenu!.levelCurrent!, "Level " + HighestLevel, Plain(), "menu level");
        yield return new Case(kit.Ui.winPanel!.level!, level, Plain(), "win level");
        yield return new Case(kit.Ui.setting!.version!, "VERSION " + pref.VersionApp, Plain(), "version");
    }

    /// <summary>Graphics that share the text's parent (and what they hold): what a long line could run over.</summary>
    static IEnumerable<Graphic> Neighbours(Text t)
    {
        var parent = t.transform.parent;
        if (parent == null) yield break;
        foreach (var g in parent.GetComponentsInChildren<Graphic>(true))
        {
            if (g == t || g.transform.IsChildOf(t.transform) || t.transform.IsChildOf(g.transform)) continue;
            // Alternatives drawn in the same place (event and normal request) are never shown together.
            if (g is Text other && ((RectTransform)other.transform).GetScreenRect() == ((RectTransform)t.transform).GetScreenRect()) continue;
            // A locked row shows either the level to pass or the unlock-by-ad button, by the ad configuration.
            if (t.name == "Requirement" && g.transform.IsChildOf(t.transform.parent!.Find("Unlock")!)) continue;
            // An invisible press area over the progress is no neighbour to read over.
            if (g.color.a < 0.05f) continue;
            yield return g;
        }
    }

    /// <summary>Where the laid-out lines fall inside the widget's frame, in screen pixels.</summary>
    static Rect Ink(RectTransform rt, TextAnchor anchor, TextLayout layout)
    {
        var r = rt.GetScreenRect();
        float k = rt.rect.height > 0 ? r.height / rt.rect.height : 1f;
        float w = layout.Width * k, h = layout.Height * k;
        int a = (int)anchor;
        float x = (a % 3) switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.xMax - w };
        float y = (a / 3) switch { 0 => r.yMax - h, 1 => r.y + (r.height - h) / 2, _ => r.y };
        return new Rect(x, y, w, h);
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    static bool Contains(Rect outer, Rect inner) =>
        outer.x <= inner.x + 0.5f && outer.y <= inner.y + 0.5f && outer.xMax >= inner.xMax - 0.5f && outer.yMax >= inner.yMax - 0.5f;

    static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t != null; t = t.parent) names.Insert(0, t.name);
        return string.Join("/", names);
    }
}
