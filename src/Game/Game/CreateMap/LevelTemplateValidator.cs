/*
 * Finds where built level templates break what the level logic needs. Check examines one template,
 * from its numbering and patterns to its story parts and end-sequence objects, and records errors
 * and warnings on the TemplateBuild without stopping at the first. Pattern gives it parsed lists,
 * or null when there is nothing to test further. CheckSet looks across templates by path and
 * returns its own list; it does not call Check, so each template needs that call separately.
 */
using System.Globalization;
using Erasewise.Engine;

/// <summary>Checks a built level template against the rules the level logic relies on.</summary>
public static class LevelTemplateValidator
{
    /// <summary>Map numbers with rules of their own; chapter steps keep clear of them.</summary>
    public static int[] SpecialMaps => MapRules.All;

    public static void Check(TemplateBuild b)
    {
        // The build must already have its Map, which is read from here on without a null test.
        var map = b.Map!;
        bool chapterStep = b.Path.StartsWith("Bonus/", StringComparison.Ordinal);
        bool story = map.gamePlay == GamePlay.Story;

        // Numbering.
        if (!chapterStep)
        {
            var digits = b.Path.StartsWith("Level ", StringComparison.Ordinal) ? b.Path[6..] : "";
            // Parsing alone would accept "Level 31", so the path is rebuilt from the number and
            // compared, which also enforces the zero padding. NumberStyles.None refuses signs and
            // spaces.
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || MapController.MainPath(n) != b.Path)
                b.Error(null, "a main template is named \"Level \" + its map number with at least four digits");
            else if (n != map.no) b.Error(null, $"\"no\" is {map.no} but the file is for map {n}");
        }
        else if (Array.IndexOf(SpecialMaps, map.no) >= 0)
            b.Warn(null, $"chapter step numbered {map.no}, a map number with special rules");

        // Patterns.
        if (!story)
        {
            var win = Pattern(b, "dataMapWin", map.dataMapWin, required: true);
            // Only a 1 or a 2 can make a cell wrong in BoxCheck.IsWrong, so a pattern of 0s and 3s
            // would match any stroke. A null list is skipped, since Pattern has already reported
            // it.
            if (!map.PhysicalMap && win != null && !win.Any(v => v is 1 or 2))
                b.Error(null, "dataMapWin has no 1 or 2, so every stroke wins");
            // An empty lose pattern is allowed and comes back as null without an error.
            var lose = Pattern(b, "dataMapLose", map.dataMapLose, required: false);
            if (!map.PhysicalMap && lose != null && !lose.Any(v => v is 1 or 2))
                b.Error(null, "dataMapLose has no 1 or 2, so every failed stroke loses");
            if (map.PhysicalMap)
            {
                var cap = Pattern(b, "dataCap", map.dataCap, required: false);
                // The count is 0 for a missing pattern, so both tests below check for null first
                // and leave an absent cap unreported.
                int ones = cap?.Count(v => v == 1) ?? 0;
                if (cap != null && !map.CanDrawMultiply && ones < 1) b.Error(null, "a single-draw cap pattern needs at least one 1");
                if (cap != null && map.CanDrawMultiply && ones < 2) b.Error(null, "a multi-draw cap pattern needs at least two 1s");
            }
        }

        // Story levels.
        if (story)
        {
            if (!chapterStep) b.Error(null, "story levels work only as chapter steps (Bonus/<chapter>/Level n)");
            if (map.AnimMain == null) b.Error(null, "a story level needs AnimMain");
            else
            {
                // An animator without a controller fails all three lookups and gets one error for
                // each state.
                foreach (var s in new[] { "idle", "Win Loop 1", "Win Loop 2" })
                    if (map.AnimMain.controller?.Find(s) == null) b.Error(Id(b, map.AnimMain.gameObject), $"AnimMain has no state \"{s}\"");
            }
            if (map.Anim == null || map.Anim.Length == 0) b.Error(null, "a story level needs Anim");
            else
                foreach (var a in map.Anim)
                {
                    // Empty entries are passed over here because NoNulls reports them further
                    // down, with their index.
                    if (a == null) continue;
                    foreach (var t in new[] { "Choose1", "Choose2" })
                        if (a.controller == null || !a.controller.transitions.Any(x => x.trigger == t))
                            b.Error(Id(b, a.gameObject), $"Anim animator has no trigger \"{t}\"");
                }
            if (map.chooseWin == chooseType.None) b.Error(null, "chooseWin must be choose1 or choose2");
            if (map.choose1 == null || map.choose2 == null) b.Error(null, "both choice pictures (choose1, choose2) are needed");
        }
        if (map.gamePlay == GamePlay.Special && !chapterStep) b.Error(null, "Special levels belong in event chapters");

        // What the end sequences touch.
        NoNulls(b, "animWin", map.animWin);
        NoNulls(b, "animLose", map.animLose);
        if (map.Anim != null) NoNulls(b, "Anim", map.Anim);
        foreach (var a in map.animLose)
            if (a != null && a.GetComponent<Animator>() == null) b.Error(Id(b, a), "an animLose object needs an animator");
        if (map.LoseEmoji == null) b.Error(null, "LoseEmoji is not set");
        else if (map.LoseEmoji.GetComponent<SpriteRenderer>() == null) b.Error(Id(b, map.LoseEmoji), "LoseEmoji needs a sprite to show the emoji on");
        // Looks for the key in the template's own data, not for a joint component on the built
        // object.
        if (map.no == 20 && (map.jointObj == null || !HasKey(b, map.jointObj, "fixtureJoint")))
            b.Error(null, "map 20 needs jointObj with a fixtureJoint");
        foreach (var p in map.partHint)
        {
            if (p == null) { b.Error(null, "partHint has an empty entry"); continue; }
            bool sprite = p.GetComponent<SpriteRenderer>() != null, mesh = p.GetComponent<MeshRenderer>() != null, skel = p.GetComponent<Skeleton>() != null;
            // Maps 93 and 103 each demand one kind of renderer and forbid a sprite. On other maps
            // a sprite or a skeleton will do, so a part with only a mesh is an error there.
            if (map.no == 93 && (!mesh || sprite)) b.Error(Id(b, p), "map 93 hint parts need a mesh and no sprite");
            else if (map.no == 103 && (!skel || sprite)) b.Error(Id(b, p), "map 103 hint parts need a skeleton and no sprite");
            else if (map.no != 93 && map.no != 103 && !sprite && !skel) b.Error(Id(b, p), "a hint part needs a sprite or a skeleton");
        }

        // Warnings.
        if (map.PhysicalMap && map.CanDrawMultiply && map.ObjLose.Length > 0)
            b.Warn(null, "ObjLose on a multi-draw map: a target reaching them wins");
        // With no objContain set, every non-null erasable object gets this warning.
        foreach (var e in map.ObjCanErase)
            if (e != null && (map.objContain == null || !e.transform.IsChildOf(map.objContain.transform)))
                b.Warn(Id(b, e), "an ObjCanErase object outside objContain");
        if (map.PhysicalMap)
            foreach (var (id, go) in b.Objects)
                if (go.CompareTag("ObjectTarget") && go.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Dynamic })
                    b.Warn(id, "a target with a dynamic body before physics starts can decide the level before any stroke");
    }

    /// <summary>Strict parse: a comma list of at least one value 0 to 3 per grid cell.</summary>
    static List<int>? Pattern(TemplateBuild b, string field, string text, bool required)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (required) b.Error(null, field + " is empty");
            return null;
        }
        var list = new List<int>();
        foreach (var piece in text.Split(','))
        {
            // No test for negatives is needed, because NumberStyles.None refuses a minus sign. It
            // also refuses spaces and empty pieces, so "1, 2" and "1,,2" both fail, and the first
            // bad piece ends the parse with null.
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v > 3)
            {
                b.Error(null, $"{field}: \"{piece}\" is not a value from 0 to 3");
                return null;
            }
            list.Add(v);
        }
        // A short list is reported but still returned, so the caller tests its contents as well.
        // With 120 cells, 119 values are an error, while 121 pass.
        if (list.Count < LevelGrid.CellCount) b.Error(null, $"{field} has {list.Count} values for {LevelGrid.CellCount} cells");
        return list;
    }

    static void NoNulls<T>(TemplateBuild b, string field, T?[] items) where T : class
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i] == null) b.Error(null, $"{field}[{i}] is empty");
    }

    /// <summary>
    /// An object without an id in the template counts as not having the key.
    /// </summary>
    static bool HasKey(TemplateBuild b, GameObject go, string key) => b.IdOf.TryGetValue(go, out var id) && b.Keys.TryGetValue(id, out var k) && k.Contains(key);

    /// <summary>
    /// Falls back to the object's name, so a finding can still point at something when no id was
    /// recorded.
    /// </summary>
    static string? Id(TemplateBuild b, GameObject go) => b.IdOf.TryGetValue(go, out var id) ? id : go.name;

    /// <summary>Checks a whole set of templates against the level order and the chapter records.</summary>
    public static List<TemplateFinding> CheckSet(IReadOnlyDictionary<string, TemplateBuild> byPath, IReadOnlyList<int> defMap, IReadOnlyList<LevelChapter> chapters)
    {
        var found = new List<TemplateFinding>();
        if (defMap.Count < 6) found.Add(new TemplateFinding(true, "level order", null, $"the level order has {defMap.Count} entries; at least 6 keep both random pools filled"));
        // Distinct keeps a map that appears several times in the order from being reported more
        // than once.
        foreach (var no in defMap.Distinct())
            if (!byPath.ContainsKey(MapController.MainPath(no)))
                found.Add(new TemplateFinding(true, MapController.MainPath(no) + ".json", null, $"map {no} of the level order has no template"));
        foreach (var ch in chapters)
            for (int step = 0; step < ch.TotalLevel; step++)
            {
                var path = MapController.ChapterPath(ch.name, step);
                // Steps count from 0 in the path but from 1 in the message, so step 0 is reported
                // as step 1.
                if (!byPath.TryGetValue(path, out var b)) { found.Add(new TemplateFinding(true, path + ".json", null, $"chapter {ch.name} step {step + 1} has no template")); continue; }
                if (b.Map == null) continue;
                // Catches a mismatch in either direction: an event chapter with an ordinary step,
                // or an ordinary chapter with a Special one. The chapter's flag then picks the
                // message.
                if (ch.isSpecial != (b.Map.gamePlay == GamePlay.Special))
                    found.Add(new TemplateFinding(true, b.File, null, ch.isSpecial ? "steps of an event chapter are Special" : "Special steps belong only in event chapters"));
            }
        return found;
    }
}
