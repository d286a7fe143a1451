/*
 * Turns the JSON text of a level into a tree of template objects with a Map on its root, and
 * collects problems as findings rather than stopping at the first. LoadFromResources reads the
 * text and calls Build, where a TemplateBuilder fills one TemplateBuild and LevelTemplateValidator
 * then checks it. Objects refer to each other by id, and an id may stand before the object it
 * names, so the builder queues such work and runs it once the whole tree exists. Images come from
 * Resources, while plain shapes are drawn and cached by ShapeSprites.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Erasewise.Engine;

/// <summary>What building one template file gave: the template tree, its objects by id and the problems found.</summary>
public sealed class TemplateBuild
{
    public string Path = "";
    public string File = "";
    /// <summary>
    /// Stays null, as Map does, when the text is not JSON or its root is not an object; otherwise
    /// it is set even if errors were found.
    /// </summary>
    public GameObject? Template;
    public Map? Map;
    public readonly List<TemplateFinding> Findings = new();
    /// <summary>
    /// Holds made-up ids such as "#1" too. Pictures and bones created for a skeleton are not
    /// entered, so no template reference can name them.
    /// </summary>
    public readonly Dictionary<string, GameObject> Objects = new();
    /// <summary>Component keys written on each object, kit parts included.</summary>
    public readonly Dictionary<string, HashSet<string>> Keys = new();
    /// <summary>Ids of objects under the template's objContain.</summary>
    public readonly Dictionary<GameObject, string> IdOf = new();

    /// <summary>
    /// Filters Findings anew on each enumeration, so errors added later show up too.
    /// </summary>
    public IEnumerable<TemplateFinding> Errors => Findings.Where(f => f.IsError);
    /// <summary>
    /// The id is null when the problem belongs to the file or its Map and not to one object.
    /// </summary>
    public void Error(string? id, string message) => Findings.Add(new TemplateFinding(true, File, id, message));
    public void Warn(string? id, string message) => Findings.Add(new TemplateFinding(false, File, id, message));
}

/// <summary>Level templates: JSON object trees under content/Resources, built into templates the level controller instantiates.</summary>
public static class LevelTemplates
{
    static bool registered;

    /// <summary>
    /// The flag is static and would outlive an engine; clearing it on reset lets the next Register
    /// call add the loader again.
    /// </summary>
    static LevelTemplates() { GameEngine.RegisterStaticReset(() => registered = false); }

    /// <summary>Lets Resources.Load&lt;GameObject&gt; build "Level 0007" and "Bonus/&lt;chapter&gt;/Level 3"; once per engine,
    /// however many level controllers the scene loads make.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.RegisterLoader<GameObject>(LoadFromResources);
    }

    /// <summary>
    /// The space and the slash are part of the match, and case counts: "Level 0007" and
    /// "Bonus/A/Level 3" pass, "Levels/1" and "level 1" do not.
    /// </summary>
    public static bool IsLevelPath(string path) => path.StartsWith("Level ", StringComparison.Ordinal) || path.StartsWith("Bonus/", StringComparison.Ordinal);

    /// <summary>
    /// Gives null both for paths that are not levels and for levels without a file. Findings are
    /// only logged here, so a template with errors is still returned to the caller.
    /// </summary>
    static GameObject? LoadFromResources(string path)
    {
        if (!IsLevelPath(path)) return null;
        var text = Resources.ReadText("Resources/" + path + ".json");
        if (text == null) return null;
        var build = Build(path, text);
        foreach (var f in build.Findings)
            if (f.IsError) Log.Error(f.ToString()); else Log.Warning(f.ToString());
        return build.Template;
    }

    /// <summary>Builds and checks one template; the tree is built even when the checks find errors.</summary>
    public static TemplateBuild Build(string path, string json)
    {
        var build = new TemplateBuild { Path = path, File = path + ".json" };
        new TemplateBuilder(build).Run(json);
        // Map is null only when Run gave up before creating the root, and then there is no tree to
        // check.
        if (build.Map != null) LevelTemplateValidator.Check(build);
        return build;
    }

    /// <summary>Joins rows of digits into the comma list the grid reads.</summary>
    public static string JoinRows(IEnumerable<string> rows)
        => string.Join(",", rows.SelectMany(r => r.Select(ch => ch.ToString())));

    /// <summary>
    /// Zeros(3) gives "0,0,0", with no trailing comma.
    /// </summary>
    public static string Zeros(int count) => string.Join(",", Enumerable.Repeat("0", count));
}

/// <summary>
/// Serves one build: the queue and the id counter are never reset, so each file needs a new
/// builder. Work falls in two phases, first reading the JSON in file order, then running the queued
/// actions.
/// </summary>
internal sealed class TemplateBuilder
{
    readonly TemplateBuild b;
    /// <summary>
    /// Work that needs other objects, or other keys of the same object, to exist first. Actions run
    /// in the order they were queued, and none may queue another, because the list is being
    /// enumerated at that time.
    /// </summary>
    readonly List<Action> deferred = new();
    /// <summary>
    /// Counts missing and duplicate ids together, so the number in a made-up id is not used twice
    /// in one file.
    /// </summary>
    int anonymous;

    /// <summary>
    /// Keys whose value sets public fields of a component by reflection. They are reached only when
    /// the switch in BuildObject has no case of its own for the key.
    /// </summary>
    static readonly Dictionary<string, Type> GameComponents = new()
    {
        ["objectCheck"] = typeof(ObjectCheck), ["objectMove"] = typeof(ObjectMove), ["pushing"] = typeof(Pushing),
        ["cornerObj"] = typeof(CornerObj), ["checkCorners"] = typeof(CheckCorners),
        ["checkObjectConnect"] = typeof(CheckObjectConnect), ["maskContain"] = typeof(MaskContain),
    };
    static readonly HashSet<string> ObjectKeys = new()
    {
        "id", "name", "tag", "layer", "active", "pos", "rot", "scale", "children", "sprite", "spriteMask", "mesh", "skeleton",
        "animator", "collider", "body", "hingeJoint", "fixedJoint", "targetJoint", "boneFollow",
        "destructible", "splitter", "fixture", "fixtureGroup", "fixtureJoint",
    };
    /// <summary>
    /// Map fields that may be written as rows of digits as well as one comma list; SetPattern
    /// handles them instead of SetField.
    /// </summary>
    static readonly HashSet<string> PatternFields = new() { "dataMapWin", "dataMapLose", "dataCap" };

    /// <summary>
    /// Pixel density asked for by the "destructible" key of the object being read, or null for the
    /// usual density. SpriteFrom and Image read it, so it must be set before the object's keys are
    /// applied.
    /// </summary>
    float? spritePpu;

    public TemplateBuilder(TemplateBuild build) { b = build; }

    void AddDestructible(GameObject go, string id)
    {
        go.AddComponent<DestructibleSprite>();
        // Checked late because "destructible" may stand before "sprite" in the object.
        deferred.Add(() =>
        {
            if (go.GetComponent<SpriteRenderer>()?.sprite == null) b.Error(id, "destructible needs a sprite to cut");
        });
    }

    /// <summary>
    /// Builds the objects, then the Map's own fields, then runs the queued actions. The last step
    /// must come after both, since either can queue references.
    /// </summary>
    public void Run(string json)
    {
        JsonDocument doc;
        // Comments and trailing commas are not standard JSON and would make the parser throw
        // without these options.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { b.Error(null, "not valid JSON: " + ex.Message); return; }
        // JsonElement values are views into the document, and queued actions hold some of them, so
        // the queue has to be run before the document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { b.Error(null, "the file must hold one object"); return; }
            // A missing or different format number only warns, and the build goes on. The kind is
            // tested first because GetInt32 throws on anything but a number.
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.Number || fmt.GetInt32() != 1)
                b.Warn(null, "\"format\": 1 expected");
            // Only the last part of the path becomes the name: "Bonus/A/Level 3" gives "Level 3".
            var go = GameObject.CreateTemplate(System.IO.Path.GetFileName(b.Path));
            var map = go.AddComponent<Map>();
            b.Template = go;
            b.Map = map;
            if (root.TryGetProperty("objects", out var objs))
            {
                if (objs.ValueKind != JsonValueKind.Array) b.Error(null, "\"objects\" must be an array");
                else foreach (var o in objs.EnumerateArray()) BuildObject(o, go.transform);
            }
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is "format" or "objects") continue;
                if (PatternFields.Contains(p.Name)) { SetPattern(map, p.Name, p.Value); continue; }
                // The JSON key must equal the name of a public instance field, case included;
                // anything else is warned about and skipped.
                var f = typeof(Map).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (f == null) { b.Warn(null, $"unknown Map field \"{p.Name}\""); continue; }
                SetField(map, f, p.Value, null);
            }
            foreach (var a in deferred) a();
            // Has to follow the field loop, as PhysicalMap and dataMapWin may come in either
            // order. A physical map without a win pattern gets one "0" for each grid cell.
            if (map.PhysicalMap && string.IsNullOrEmpty(map.dataMapWin)) map.dataMapWin = LevelTemplates.Zeros(LevelGrid.CellCount);
        }
    }

    /// <summary>
    /// Stores the pattern as one comma list. A string is taken as it stands, without the digit
    /// checks that rows get, and null becomes an empty string.
    /// </summary>
    void SetPattern(Map map, string field, JsonElement v)
    {
        string value;
        switch (v.ValueKind)
        {
            case JsonValueKind.Null: value = ""; break;
            case JsonValueKind.String: value = v.GetString()!; break;
            case JsonValueKind.Array:
                var rows = new List<string>();
                int r = 0;
                foreach (var row in v.EnumerateArray())
                {
                    // Counted before any check, so messages number rows from 1 and a skipped row
                    // still takes its number.
                    r++;
                    if (row.ValueKind != JsonValueKind.String) { b.Error(null, $"{field}: row {r} is not a string of digits"); continue; }
                    var s = row.GetString()!;
                    // A row with a wrong length or a stray character is reported yet still joined
                    // in, so after such an error the list may not match the grid. Only rows that
                    // are not strings are left out.
                    if (s.Length != LevelGrid.Columns) b.Error(null, $"{field}: row {r} has {s.Length} digits, {LevelGrid.Columns} expected");
                    if (s.Any(ch => ch < '0' || ch > '9')) b.Error(null, $"{field}: row {r} holds a character that is not a digit");
                    rows.Add(s);
                }
                value = LevelTemplates.JoinRows(rows);
                break;
            default: b.Error(null, $"{field}: a comma list or an array of rows expected"); return;
        }
        // Relies on each name in PatternFields being a public field of Map; renaming a field there
        // without changing the set would give a null reference here.
        typeof(Map).GetField(field)!.SetValue(map, value);
    }

    /// <summary>
    /// Creates one object, applies its keys in file order, then calls itself for the children, so a
    /// parent is complete, apart from queued work, before its children start.
    /// </summary>
    void BuildObject(JsonElement el, Transform parent)
    {
        if (el.ValueKind != JsonValueKind.Object) { b.Error(null, "an object entry must be an object"); return; }
        string id = el.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.String ? idv.GetString()! : "";
        // Building goes on under a made-up id, so problems further down the object are found in
        // the same run.
        if (id.Length == 0) { id = "#" + (++anonymous); b.Error(id, "object without an \"id\""); }
        // The first object keeps the id, and references resolve to it. A second "box" becomes
        // "box#1" if nothing was numbered before.
        if (b.Objects.ContainsKey(id)) { b.Error(id, "duplicate id"); id = id + "#" + (++anonymous); }
        string name = el.TryGetProperty("name", out var nv) && nv.ValueKind == JsonValueKind.String ? nv.GetString()! : id;
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent, false);
        b.Objects[id] = go;
        b.IdOf[go] = id;
        var keys = new HashSet<string>();
        b.Keys[id] = keys;
        // A destructible sprite's picture is made at its own pixel density, so cuts are as fine as asked.
        spritePpu = el.TryGetProperty("destructible", out var dv) && dv.ValueKind == JsonValueKind.Object
            && dv.TryGetProperty("pixelsPerUnit", out var pv) && pv.ValueKind == JsonValueKind.Number ? pv.GetSingle() : null;
        // The density is looked up before the key loop because "sprite" may stand ahead of
        // "destructible". A value out of range, such as 0 or 600, is reported and the sprite falls
        // back to its usual density.
        if (spritePpu is { } ppu && !(ppu > 0 && ppu <= 512)) { b.Error(id, "destructible: pixelsPerUnit must be above 0 and at most 512"); spritePpu = null; }

        foreach (var p in el.EnumerateObject())
        {
            // Noted before the value is read, so a key whose value fails is still listed as
            // written.
            keys.Add(p.Name);
            var v = p.Value;
            // One try for each key, so a bad value costs that key alone and the rest are still
            // applied. A component added before the failure stays on the object with whatever was
            // set by then.
            try
            {
                switch (p.Name)
                {
                    // The id and name were read above. Children wait until after the loop, because
                    // building them overwrites spritePpu while this object's sprite may still be
                    // unread.
                    case "id": case "name": case "children": break;
                    case "tag": go.tag = v.GetString() ?? "Untagged"; break;
                    case "layer": go.layer = v.GetInt32(); break;
                    case "active": go.SetActive(v.GetBoolean()); break;
                    case "pos": { var xy = Vec(v); go.transform.localPosition = new Vector3(xy, 0); break; }
                    case "rot": go.transform.localRotation = v.GetSingle(); break;
                    case "scale": { var xy = Vec(v); go.transform.localScale = new Vector3(xy, 1); break; }
                    case "sprite": AddSprite(go, id, v); break;
                    case "spriteMask": go.AddComponent<SpriteMask>().sprite = SpriteFrom(v, id, "spriteMask"); break;
                    case "mesh": AddMesh(go, v); break;
                    case "skeleton": AddSkeleton(go, id, v); break;
                    case "animator": AddAnimator(go, id, v); break;
                    case "collider": AddCollider(go, id, v); break;
                    case "body": AddBody(go, id, v); break;
                    case "hingeJoint":
                        // One hinge, or a list of them (a rope hung from a hook at each end).
                        if (v.ValueKind == JsonValueKind.Array) foreach (var h in v.EnumerateArray()) AddJoint(go.AddComponent<HingeJoint2D>(), id, h);
                        else AddJoint(go.AddComponent<HingeJoint2D>(), id, v);
                        break;
                    case "fixedJoint": AddJoint(go.AddComponent<FixedJoint2D>(), id, v); break;
                    case "targetJoint":
                    {
                        // A value that is not an object makes TryGetProperty throw
                        // InvalidOperationException, which the catch below turns into a finding.
                        var tj = go.AddComponent<TargetJoint2D>();
                        if (v.TryGetProperty("target", out var t)) tj.target = Vec(t);
                        if (v.TryGetProperty("enabled", out var en)) tj.enabled = en.GetBoolean();
                        break;
                    }
                    case "boneFollow": AddBoneFollow(go, id, v); break;
                    case "destructible": AddDestructible(go, id); break;
                    case "splitter":
                    {
                        var sp = go.AddComponent<DestructibleSplitter>();
                        // The kind is tested first so that a plain "splitter": true is accepted
                        // and keeps the component's own minPixels.
                        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("minPixels", out var mp)) sp.minPixels = mp.GetInt32();
                        break;
                    }
                    case "fixture": go.AddComponent<Fixture>(); break;
                    case "fixtureGroup": go.AddComponent<FixtureGroup>(); break;
                    case "fixtureJoint":
                    {
                        var fj = go.AddComponent<FixtureJoint>();
                        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("connectedFixture", out var cf))
                            deferred.Add(() =>
                            {
                                // The joint names the object it holds; that object is its fixture.
                                var held = (GameObject?)Resolve(typeof(GameObject), cf, id, "connectedFixture");
                                // An object without a "fixture" key gets its Fixture here. Two
                                // joints that name the same object share one, as the second finds
                                // what the first added.
                                if (held != null) fj.connectedFixture = held.GetComponent<Fixture>() ?? held.AddComponent<Fixture>();
                            });
                        break;
                    }
                    default:
                        if (GameComponents.TryGetValue(p.Name, out var type)) AddGameComponent(go, id, type, v);
                        else b.Warn(id, $"unknown key \"{p.Name}\"");
                        break;
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                b.Error(id, $"\"{p.Name}\" has a value of the wrong kind ({ex.Message})");
            }
        }
        // The density must not outlast this object's own keys; sprites read later, such as those
        // in Map fields, would otherwise pick it up.
        spritePpu = null;
        if (el.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) b.Error(id, "\"children\" must be an array");
            else foreach (var k in kids.EnumerateArray()) BuildObject(k, go.transform);
        }
    }

    /// <summary>
    /// Takes exactly two numbers. It throws instead of adding a finding because it does not know
    /// the owner; the catch in BuildObject or SetField reports it with the id.
    /// </summary>
    static Vector2 Vec(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException("[x, y] expected");
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }

    /// <summary>
    /// Throws for the same reason as Vec, so callers must run inside one of the catching blocks.
    /// </summary>
    static Color ColorOf(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHtml(v.GetString(), out var c)) return c;
        throw new FormatException("colour \"#RRGGBBAA\" expected");
    }

    void AddSprite(GameObject go, string id, JsonElement v)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = SpriteFrom(v, id, "sprite");
        // A plain path or null carries no options; colour, order and mask can be given only in the
        // object form.
        if (v.ValueKind != JsonValueKind.Object) return;
        if (v.TryGetProperty("color", out var c)) sr.color = ColorOf(c);
        if (v.TryGetProperty("order", out var o)) sr.sortingOrder = o.GetInt32();
        if (v.TryGetProperty("mask", out var m))
        {
            if (Enum.TryParse<SpriteMaskInteraction>(m.GetString(), false, out var mi)) sr.maskInteraction = mi;
            else b.Error(id, $"sprite mask \"{m.GetString()}\" is not None, VisibleInsideMask or VisibleOutsideMask");
        }
    }

    /// <summary>A sprite from an image path ("Art/..." under content) or a generated shape.</summary>
    Sprite? SpriteFrom(JsonElement v, string? id, string what)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        // The argument "what" does more than label messages: only the exact value "sprite" applies
        // the destructible density, so masks, animator keys and most component fields keep the
        // usual one.
        if (v.ValueKind == JsonValueKind.String) return Image(v.GetString()!, id, what);
        if (v.ValueKind != JsonValueKind.Object) { b.Error(id, $"{what}: an image path or a shape expected"); return null; }
        if (v.TryGetProperty("image", out var img))
        {
            var pic = Image(img.GetString() ?? "", id, what);
            // Level pictures are drawn finer than the default 100 pixels a unit; they say at what density.
            if (pic?.texture != null && v.TryGetProperty("pixelsPerUnit", out var pp) && pp.ValueKind == JsonValueKind.Number)
            {
                float d = pp.GetSingle();
                // Wraps the same texture in a new Sprite, so a density written on the picture wins
                // over the one from "destructible". At 200, a picture 400 pixels wide covers 2
                // units.
                if (d > 0 && d <= 1024) pic = new Sprite(pic.texture, pic.rect, pic.pivot, d) { name = pic.name };
                else b.Error(id, $"{what}: pixelsPerUnit must be above 0 and at most 1024");
            }
            return pic;
        }
        string shape = v.TryGetProperty("shape", out var s) ? s.GetString() ?? "rect" : "rect";
        var size = v.TryGetProperty("size", out var sz) ? Vec(sz) : Vector2.One;
        Vector2[]? pts = null;
        if (v.TryGetProperty("points", out var pv)) pts = pv.EnumerateArray().Select(Vec).ToArray();
        // Falls back to a rectangle so the object still has a picture of the asked size. A poly
        // with fewer than 3 points ends the same way, which keeps Inside from being called without
        // usable points.
        if (shape is not ("rect" or "circle" or "poly")) { b.Error(id, $"{what}: unknown shape \"{shape}\""); shape = "rect"; }
        if (shape == "poly" && (pts == null || pts.Length < 3)) { b.Error(id, $"{what}: a poly shape needs at least 3 points"); shape = "rect"; }
        // Null lets ShapeSprites use its own default density.
        return ShapeSprites.Get(shape, size, pts, what == "sprite" ? spritePpu : null);
    }

    Sprite? Image(string path, string? id, string what)
    {
        var sprite = Resources.LoadFile<Sprite>(path);
        if (sprite == null) b.Error(id, $"{what}: image \"{path}\" not found");
        else if (what == "sprite" && spritePpu is { } ppu && sprite.texture != null) sprite = new Sprite(sprite.texture, sprite.rect, sprite.pivot, ppu) { name = sprite.name };
        return sprite;
    }

    /// <summary>
    /// Text, size and colour go to the TextMesh, while order and visibility belong to the
    /// MeshRenderer beside it.
    /// </summary>
    static void AddMesh(GameObject go, JsonElement v)
    {
        var mr = go.AddComponent<MeshRenderer>();
        var tm = go.AddComponent<TextMesh>();
        if (v.TryGetProperty("text", out var t)) tm.text = t.GetString() ?? "";
        if (v.TryGetProperty("size", out var s)) tm.characterSize = s.GetSingle();
        if (v.TryGetProperty("color", out var c)) tm.color = ColorOf(c);
        if (v.TryGetProperty("order", out var o)) mr.sortingOrder = o.GetInt32();
        if (v.TryGetProperty("enabled", out var e)) mr.enabled = e.GetBoolean();
    }

    void AddSkeleton(GameObject go, string id, JsonElement v)
    {
        var sk = go.AddComponent<Skeleton>();
        // The picture hangs on a child, so the object itself carries no sprite (the hint blink tells them apart).
        if (v.TryGetProperty("image", out var img) && img.ValueKind == JsonValueKind.String)
        {
            // Made directly and not through BuildObject, so it has no id and no entry in
            // b.Objects.
            var pic = GameObject.CreateTemplate("image");
            pic.transform.SetParent(go.transform, false);
            pic.AddComponent<SpriteRenderer>().sprite = Image(img.GetString()!, id, "skeleton");
        }
        if (v.TryGetProperty("bones", out var bones))
            foreach (var bone in bones.EnumerateObject())
            {
                // Bones are child objects found by name; in a template they are template objects too.
                var bo = GameObject.CreateTemplate(bone.Name);
                bo.transform.SetParent(go.transform, false);
                bo.transform.localPosition = new Vector3(Vec(bone.Value), 0);
            }
        if (v.TryGetProperty("color", out var c)) sk.color = ColorOf(c);
    }

    /// <summary>
    /// Reads all states before looking at the initial state, the triggers and the "next" links,
    /// since each of these may name a state written later in the file.
    /// </summary>
    void AddAnimator(GameObject go, string id, JsonElement v)
    {
        var an = go.AddComponent<Animator>();
        var ctl = new AnimatorController();
        an.controller = ctl;
        if (v.TryGetProperty("states", out var states))
            foreach (var sp in states.EnumerateObject())
            {
                // A state without a "duration" keeps 1.
                var st = new AnimState { name = sp.Name, duration = 1f };
                var sv = sp.Value;
                if (sv.TryGetProperty("duration", out var d)) st.duration = d.GetSingle();
                if (sv.TryGetProperty("loop", out var l)) st.loop = l.GetBoolean();
                if (sv.TryGetProperty("next", out var n) && n.ValueKind == JsonValueKind.String) st.next = n.GetString();
                if (sv.TryGetProperty("keys", out var keys))
                    foreach (var k in keys.EnumerateArray()) AddKeys(go, id, st, k);
                ctl.states.Add(st);
            }
        // Without "initial" the first state in the file is used; with no states at all the name is
        // empty and the check below is skipped.
        ctl.defaultState = v.TryGetProperty("initial", out var init) ? init.GetString() ?? "" : ctl.states.FirstOrDefault()?.name ?? "";
        if (ctl.defaultState.Length > 0 && ctl.Find(ctl.defaultState) == null) b.Error(id, $"animator: initial state \"{ctl.defaultState}\" is not a state");
        if (v.TryGetProperty("triggers", out var trig))
            foreach (var tp in trig.EnumerateObject())
            {
                var to = tp.Value.TryGetProperty("to", out var tv) ? tv.GetString() ?? "" : "";
                if (ctl.Find(to) == null) b.Error(id, $"animator: trigger \"{tp.Name}\" goes to unknown state \"{to}\"");
                // A default JsonElement has the kind Undefined, so a missing "from" can be tested
                // like any other value and takes the branch that adds a single transition.
                var from = tp.Value.TryGetProperty("from", out var fv) ? fv : default;
                // A list gives one transition for each named source: "from": ["idle", "open"] adds
                // two with the same trigger and target.
                if (from.ValueKind == JsonValueKind.Array)
                    foreach (var f in from.EnumerateArray()) ctl.transitions.Add(new AnimTransition { from = f.GetString() ?? "", trigger = tp.Name, to = to });
                else ctl.transitions.Add(new AnimTransition { from = "", trigger = tp.Name, to = to });
            }
        foreach (var st in ctl.states)
            if (st.next != null && ctl.Find(st.next) == null) b.Error(id, $"animator: state \"{st.name}\" goes on to unknown state \"{st.next}\"");
    }

    /// <summary>
    /// One JSON entry can give several keys with the same time and target: {"t": 0.5, "target":
    /// "door", "pos": [1, 2], "rot": 90} adds a position key and a rotation key at 0.5.
    /// </summary>
    void AddKeys(GameObject owner, string ownerId, AnimState st, JsonElement k)
    {
        float t = k.TryGetProperty("t", out var tv) ? tv.GetSingle() : 0f;
        string? target = k.TryGetProperty("target", out var tg) && tg.ValueKind == JsonValueKind.String ? tg.GetString() : null;
        // Holds the same key objects as the state, so setting their path later also reaches the
        // keys in st.
        var made = new List<AnimKey>();
        foreach (var p in k.EnumerateObject())
        {
            var key = new AnimKey { time = t };
            switch (p.Name)
            {
                // This continue belongs to the foreach, so neither these entries nor unknown ones
                // reach the lines that store a key.
                case "t": case "target": continue;
                case "active": key.property = AnimProperty.Active; key.active = p.Value.GetBoolean(); break;
                case "pos": key.property = AnimProperty.Position; key.vector = new Vector3(Vec(p.Value), 0); break;
                case "rot": key.property = AnimProperty.Rotation; key.vector = new Vector3(0, 0, p.Value.GetSingle()); break;
                case "scale": key.property = AnimProperty.Scale; key.vector = new Vector3(Vec(p.Value), 1); break;
                case "color": key.property = AnimProperty.Color; key.color = ColorOf(p.Value); break;
                case "sprite": key.property = AnimProperty.Sprite; key.sprite = SpriteFrom(p.Value, ownerId, "animator key sprite"); break;
                default: b.Warn(ownerId, $"animator key: unknown property \"{p.Name}\""); continue;
            }
            made.Add(key);
            st.keys.Add(key);
        }
        // Without a target the path keeps its initial value, as it also does when the target is
        // the owner itself.
        if (target == null) return;
        // Targets are ids; the animator addresses its children by path of names.
        deferred.Add(() =>
        {
            if (!b.Objects.TryGetValue(target, out var tgo)) { b.Error(ownerId, $"animator key: no object with id '{target}'"); return; }
            if (ReferenceEquals(tgo, owner)) return;
            // Must come before the climb below, which stops only on meeting the owner and would
            // otherwise run past the root.
            if (!tgo.transform.IsChildOf(owner.transform)) { b.Error(ownerId, $"animator key: '{target}' is not below the animator's object"); return; }
            var names = new List<string>();
            // Collects names from the target upwards, hence the reversal: for "hand" under "arm"
            // under the owner it gathers hand, arm and stores "arm/hand".
            for (var x = tgo.transform; !ReferenceEquals(x, owner.transform); x = x.parent!) names.Add(x.gameObject.name);
            names.Reverse();
            foreach (var key in made) key.path = string.Join("/", names);
        });
    }

    /// <summary>
    /// Each case reads its own shape settings and leaves the collider in c, so trigger and enabled
    /// are handled once at the end. An unknown type returns before that, with nothing added.
    /// </summary>
    void AddCollider(GameObject go, string id, JsonElement v)
    {
        string type = v.TryGetProperty("type", out var t) ? t.GetString() ?? "box" : "box";
        Collider2D c;
        switch (type)
        {
            case "circle":
            {
                var cc = go.AddComponent<CircleCollider2D>();
                if (v.TryGetProperty("radius", out var r)) cc.radius = r.GetSingle();
                if (v.TryGetProperty("offset", out var o)) cc.offset = Vec(o);
                c = cc;
                break;
            }
            case "polygon":
            {
                var pc = go.AddComponent<PolygonCollider2D>();
                if (v.TryGetProperty("points", out var pts)) pc.points = pts.EnumerateArray().Select(Vec).ToArray();
                // Reads the points back from the collider, so leaving out the list is checked as
                // well as giving a short one.
                if (pc.points.Length < 3) b.Error(id, "collider: a polygon needs at least 3 points");
                if (v.TryGetProperty("offset", out var o)) pc.offset = Vec(o);
                c = pc;
                break;
            }
            case "kit":
            {
                var kc = go.AddComponent<DestructibleCollider>();
                if (v.TryGetProperty("offset", out var o)) kc.offset = Vec(o);
                // Waits for the end of the build because "destructible" may be written after
                // "collider".
                deferred.Add(() =>
                {
                    if (go.GetComponent<DestructibleSprite>() == null) b.Error(id, "collider: a kit collider needs \"destructible\" on the same object");
                });
                c = kc;
                break;
            }
            case "box":
            {
                var bc = go.AddComponent<BoxCollider2D>();
                // Without a size the box takes that of the sprite already on the object. Keys
                // apply in file order, so "sprite" must stand before "collider" for this to work;
                // otherwise the component's own size remains.
                if (v.TryGetProperty("size", out var s)) bc.size = Vec(s);
                else if (go.GetComponent<SpriteRenderer>()?.sprite is { } sp) bc.size = sp.worldSize;
                if (v.TryGetProperty("offset", out var o)) bc.offset = Vec(o);
                c = bc;
                break;
            }
            default: b.Error(id, $"collider: unknown type \"{type}\""); return;
        }
        if (v.TryGetProperty("trigger", out var tr)) c.isTrigger = tr.GetBoolean();
        if (v.TryGetProperty("enabled", out var en)) c.enabled = en.GetBoolean();
    }

    void AddBody(GameObject go, string id, JsonElement v)
    {
        var body = go.AddComponent<Rigidbody2D>();
        if (v.TryGetProperty("type", out var t))
        {
            if (Enum.TryParse<RigidbodyType2D>(t.GetString(), false, out var bt)) body.bodyType = bt;
            else b.Error(id, $"body: type \"{t.GetString()}\" is not Static, Dynamic or Kinematic");
        }
        if (v.TryGetProperty("constraints", out var c))
        {
            // The fixed list comes first, so other members of the enum are refused even though
            // TryParse would accept them.
            if (c.GetString() is "None" or "FreezeRotation" or "FreezeAll" && Enum.TryParse<RigidbodyConstraints2D>(c.GetString(), false, out var bc)) body.constraints = bc;
            else b.Error(id, $"body: constraints \"{c.GetString()}\" is not None, FreezeRotation or FreezeAll");
        }
        if (v.TryGetProperty("gravityScale", out var g)) body.gravityScale = g.GetSingle();
    }

    void AddJoint(Joint2D joint, string id, JsonElement v)
    {
        // Only hinges read an anchor; on a fixed joint the key is passed over without a finding.
        if (joint is HingeJoint2D h && v.TryGetProperty("anchor", out var a)) h.anchor = Vec(a);
        if (v.TryGetProperty("connectedBody", out var cb))
            deferred.Add(() => joint.connectedBody = (Rigidbody2D?)Resolve(typeof(Rigidbody2D), cb, id, "connectedBody"));
    }

    void AddBoneFollow(GameObject go, string id, JsonElement v)
    {
        var bf = go.AddComponent<BoneFollow>();
        var follower = go.AddComponent<BoneFollower>();
        // The two components work as a pair: BoneFollow holds the bone's name and BoneFollower the
        // skeleton, which is filled in later.
        bf.bone = follower;
        if (v.TryGetProperty("boneFollow", out var name)) bf.boneFollow = name.GetString() ?? "";
        if (v.TryGetProperty("skeleton", out var sk))
            deferred.Add(() =>
            {
                follower.skeleton = (Skeleton?)Resolve(typeof(Skeleton), sk, id, "skeleton");
                // The bones are child objects made while the skeleton's own object is read, so the
                // name can be checked only in this queued step.
                if (follower.skeleton != null && follower.skeleton.FindBone(bf.boneFollow) == null)
                    b.Error(id, $"boneFollow: the skeleton has no bone \"{bf.boneFollow}\"");
            });
    }

    void AddGameComponent(GameObject go, string id, Type type, JsonElement v)
    {
        var comp = go.AddComponent(type);
        // The collider may be written after "cornerObj", so it is fetched once all keys are
        // applied.
        if (comp is CornerObj corner) deferred.Add(() =>
        {
            corner.box = go.GetComponent<BoxCollider2D>();
            if (corner.box == null) b.Error(id, "cornerObj needs a box collider on its own object");
        });
        // Any other value, such as true, adds the component with its own defaults.
        if (v.ValueKind != JsonValueKind.Object) return;
        foreach (var p in v.EnumerateObject())
        {
            var f = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (f == null || f.IsStatic) { b.Warn(id, $"{type.Name}: unknown field \"{p.Name}\""); continue; }
            SetField(comp, f, p.Value, id);
        }
    }

    /// <summary>Sets a field from JSON: values directly, references by object id once every object exists.</summary>
    void SetField(object target, FieldInfo f, JsonElement v, string? ownerId)
    {
        // The declared type of the field, not the JSON, decides how the value is read. Text,
        // numbers and sprites are set at once, while object references go to the queue.
        var t = f.FieldType;
        try
        {
            if (t == typeof(int)) f.SetValue(target, v.GetInt32());
            else if (t == typeof(float)) f.SetValue(target, v.GetSingle());
            else if (t == typeof(bool)) f.SetValue(target, v.GetBoolean());
            else if (t == typeof(string)) f.SetValue(target, v.ValueKind == JsonValueKind.Null ? "" : v.GetString());
            else if (t.IsEnum)
            {
                // Numbers are converted without a check for a matching member. Names must match in
                // case, and IsDefined is needed because TryParse also accepts digits in a string,
                // such as "99".
                if (v.ValueKind == JsonValueKind.Number) f.SetValue(target, Enum.ToObject(t, v.GetInt32()));
                else if (Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!)) f.SetValue(target, e);
                else b.Error(ownerId, $"{f.Name}: \"{v}\" is not one of {string.Join(", ", Enum.GetNames(t))}");
            }
            else if (t == typeof(Sprite)) f.SetValue(target, SpriteFrom(v, ownerId, f.Name));
            else if (t.IsArray)
            {
                var et = t.GetElementType()!;
                // Null means an empty array, so code looping over the field needs no null test;
                // the field named Anim is the exception and really becomes null.
                if (v.ValueKind == JsonValueKind.Null) { f.SetValue(target, f.Name == "Anim" ? null : Array.CreateInstance(et, 0)); return; }
                if (v.ValueKind != JsonValueKind.Array) { b.Error(ownerId, $"{f.Name}: an array of object ids expected"); return; }
                var items = v.EnumerateArray().ToArray();
                deferred.Add(() =>
                {
                    var arr = Array.CreateInstance(et, items.Length);
                    // Each entry keeps its place, so ["a", null, "b"] gives three slots with the
                    // middle one null. An id that cannot be resolved leaves null in its slot as
                    // well.
                    for (int i = 0; i < items.Length; i++) arr.SetValue(Resolve(et, items[i], ownerId, f.Name), i);
                    f.SetValue(target, arr);
                });
            }
            else if (typeof(EngineObject).IsAssignableFrom(t))
                deferred.Add(() => f.SetValue(target, Resolve(t, v, ownerId, f.Name)));
            else b.Warn(ownerId, $"{f.Name}: fields of type {t.Name} are not read from templates");
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            // Covers only values read at once; queued references report their own problems through
            // Resolve.
            b.Error(ownerId, $"{f.Name}: value of the wrong kind ({ex.Message})");
        }
    }

    /// <summary>
    /// Call it only from queued actions, as an id further down the file is unknown before then.
    /// JSON null is a valid "no reference" and gives null silently; any other failure gives null
    /// with an error.
    /// </summary>
    object? Resolve(Type t, JsonElement v, string? ownerId, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) { b.Error(ownerId, $"{field}: an object id expected"); return null; }
        var id = v.GetString()!;
        if (!b.Objects.TryGetValue(id, out var go)) { b.Error(ownerId, $"{field}: no object with id '{id}'"); return null; }
        // GameObject and Transform are answered directly; any other type is looked up as a
        // component on the object.
        if (t == typeof(GameObject)) return go;
        if (t == typeof(Transform)) return go.transform;
        var c = go.GetComponent(t);
        if (c == null) b.Error(ownerId, $"{field}: object '{id}' has no {t.Name}");
        return c;
    }
}

/// <summary>White shape textures for templates that draw with shapes; tinted by the renderer colour.</summary>
public static class ShapeSprites
{
    const float PixelsPerUnit = 64f;
    /// <summary>
    /// Entries are never removed, and callers asking for the same shape get the same Sprite, so
    /// changing one changes it for all of them.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new();

    public static Sprite Get(string shape, Vector2 size, Vector2[]? points, float? pixelsPerUnit = null)
    {
        float ppu = pixelsPerUnit ?? PixelsPerUnit;
        // Everything that affects the pixels is in the key: a 2 by 1 rectangle at the default
        // density gives "64@rect:2x1". The invariant culture keeps a decimal comma from blurring
        // with the comma between coordinates.
        var key = ppu.ToString(CultureInfo.InvariantCulture) + "@" + shape + ":" + size.X.ToString(CultureInfo.InvariantCulture) + "x" + size.Y.ToString(CultureInfo.InvariantCulture)
                  + (points == null ? "" : ":" + string.Join(";", points.Select(p => p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture))));
        // Held while drawing too, so two threads asking for the same new shape cannot both make
        // it.
        lock (cache)
        {
            if (cache.TryGetValue(key, out var s)) return s;
            s = Make(shape, size, points, ppu);
            cache[key] = s;
            return s;
        }
    }

    static Sprite Make(string shape, Vector2 size, Vector2[]? points, float ppu)
    {
        // A size of 1.5 by 0.5 at 64 gives 96 by 32 pixels. A size that rounds to zero still gives
        // one pixel, so the texture is never empty.
        int w = Math.Max(1, (int)MathF.Round(size.X * ppu)), h = Math.Max(1, (int)MathF.Round(size.Y * ppu));
        var tex = new Texture2D(w, h) { name = shape };
        var px = tex.pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Local point with the centre at 0 and y up.
                var p = new Vector2((x + 0.5f) / ppu - size.X / 2, size.Y / 2 - (y + 0.5f) / ppu);
                float a = shape switch
                {
                    "circle" => Disc(p, size),
                    "poly" => Inside(p, points!) ? 1f : 0f,
                    _ => 1f,
                };
                // Four bytes a pixel, row after row: at width 96, pixel (2, 1) starts at (96 + 2)
                // * 4 = 392. Colour is white throughout, and only the fourth byte, the alpha,
                // carries the shape.
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        // The pivot at one half on both axes matches the centred coordinates used for drawing.
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), ppu);
    }

    /// <summary>
    /// Dividing by the half sizes turns the ellipse into a unit circle, so unequal sides work. With
    /// size 2 by 1, the point (0.5, 0.25) scales to (0.5, 0.5), length about 0.71, and is inside.
    /// Edges are hard, with no partial alpha.
    /// </summary>
    static float Disc(Vector2 p, Vector2 size)
    {
        var q = new Vector2(p.X / (size.X / 2), p.Y / (size.Y / 2));
        float d = q.Length();
        return d <= 1 ? 1f : 0f;
    }

    /// <summary>
    /// Counts how many edges lie to the right of the point; an odd count means inside. For a square
    /// from (0, 0) to (1, 1) and the point (0.5, 0.5), only the side at x = 1 counts, so the result
    /// is true.
    /// </summary>
    static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        // Starting j at the last point includes the closing edge, so the list need not repeat its
        // first point. Level edges fail the first test, which also keeps the division from meeting
        // a zero height.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
