using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Window;
using Erasewise.Engine.Window.Rendering;
using Erasewise.Game.Scenes;
using Erasewise.Platform.JavaBridge;
using Orvane.Services;
using Orvane.Services.Firebase;
using Raylib_cs;

namespace Erasewise.Bench.Game;

/// <summary>
/// The real game scene over the shipped content (screens, HUD, level stage with its 120 grid cells) playing a
/// physics map of one square sheet of the given size in pixels, drawn each frame by the window's renderer
/// into a render texture of a hidden 540 x 960 window (run under xvfb-run).
/// </summary>
sealed class GameStage : IDisposable
{
    public const int MapNo = 951;
    public readonly HeadlessHost Host;
    readonly FrameRenderer renderer;
    readonly RenderTexture2D target;
    readonly Letterbox box = Letterbox.For(540, 960);
    readonly bool ownsWindow;

    public MapController Map => MapController.instance!;
    public GameObject Sheet => Map.curMap!.ObjCanErase[0]!;

    static string Json(int pixels) => $$"""
        { "format": 1, "no": {{MapNo}}, "gamePlay": "KAV", "PhysicalMap": true, "CanDrawMultiply": true, "ObjEraseCanMove": false,
          "dataMapWin": null, "dataCap": "", "LoseEmoji": "emoji", "objContain": "pieces", "objCheckErased": "marker",
          "ObjWin": [], "ObjLose": [], "ObjCanMove": [], "ObjCanErase": ["sheet"],
          "objects": [
            { "id": "area", "layer": 10, "collider": { "type": "box", "size": [11, 12], "trigger": true } },
            { "id": "pieces", "children": [
              { "id": "sheet", "tag": "ObjectDel", "layer": 11, "pos": [0, 0],
                "sprite": { "shape": "rect", "size": [4, 4], "color": "#8B5A2BFF", "order": 2 },
                "destructible": { "pixelsPerUnit": {{pixels / 4}} }, "splitter": {}, "collider": { "type": "kit" }, "body": { "type": "Static" } } ] },
            { "id": "marker", "active": false },
            { "id": "emoji", "active": false, "sprite": { "shape": "circle", "size": [0.5, 0.5] } }
          ] }
        """;

    public GameStage(int pixels)
    {
        ownsWindow = !Raylib.IsWindowReady();
        if (ownsWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(540, 960, "bench");
        }
        var content = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content/ not found");
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("player_data", "1.0.0"); // a returning player: the first-run reset leaves the levels alone
        Host = new HeadlessHost(new DirectoryContentSource(content), prefs: prefs);
        Log.Enabled = false;
        Erasewise.Engine.Font.Default = WindowHost.DefaultFont();
        JavaBridgePlatform.Vibrator = () => new FakeVibrator();
        FirebaseManager.LoadSettings();
        var json = Json(pixels);
        Resources.RegisterLoader<GameObject>(p => p == MapController.MainPath(MapNo) ? LevelTemplates.Build(p, json).Template : null);
        GameEngine.Current!.Batch(() =>
        {
            PrefManagerScene.Create();
            if (ServicesManager.instance == null) AppServicesSetup.CreateServicesHost();
            if (Orvane.Services.Audio.AudioManager.instance == null) AppServicesSetup.CreateAudioManager();
        });
        PrefManager.instance!.LoadData();
        Host.RegisterScene(GameScenes.GameScene, "Game", GameSceneBuilder.Build);
        Host.LoadScene(GameScenes.GameScene);
        renderer = new FrameRenderer(Host.Engine);
        target = Raylib.LoadRenderTexture(540, 960);
        Host.Engine.Render = Draw;
        Host.RunFrames(2);
        Reload();
    }

    /// <summary>A fresh copy of the map, the sheet whole.</summary>
    public void Reload()
    {
        var pref = PrefManager.instance!;
        pref.levelDes = new List<int> { MapNo };
        pref.CurrentLevel = 1;
        pref.CurrentMap = MapNo;
        Map.LoadMap(false, 0, false, false, true);
        Host.RunFrames(3);
        if (Map.curMap?.no != MapNo) throw new InvalidOperationException("the bench map did not load");
        if (!UIController.instance!.playing) throw new InvalidOperationException("the level is not playing");
    }

    /// <summary>What the window does each frame: masks and render textures, then the screen (here into a render texture).</summary>
    void Draw()
    {
        renderer.Prepare(box);
        Raylib.BeginTextureMode(target);
        renderer.DrawScreen(box);
        Raylib.EndTextureMode();
        Sync();
    }

    /// <summary>A one-pixel read waits until the GPU has drawn the frame, so its share is counted.</summary>
    public static unsafe void Sync() => Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1));

    /// <summary>Uploads the textures of every destructible sprite now on the stage (as drawing them would).</summary>
    public void Upload()
    {
        foreach (var ds in EngineObject.FindObjectsOfType<DestructibleSprite>())
            if (ds.sprite is { } sp) renderer.Textures.Get(sp.texture);
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public int Pieces => Map.curMap!.objContain!.transform.childCount;

    public void Dispose()
    {
        Host.Engine.Render = null;
        renderer.Dispose();
        Raylib.UnloadRenderTexture(target);
        Host.Dispose();
        Log.Enabled = true;
        if (ownsWindow) Raylib.CloseWindow();
    }
}
