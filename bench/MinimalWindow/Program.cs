using Raylib_cs;

// Opens the game's window (540 x 960, resizable, same title), loads a few of its pictures and draws them
// for --frames N frames, then quits: what any Raylib-cs program showing those pictures costs.
int frames = 600;
string content = "content";
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
    else if (args[i] == "--content") content = args[i + 1];
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Erasewise");
var textures = new[] { "bg_splash.png", "badge.png", "bar_bg.png", "bar_fill.png" }
    .Select(f => Raylib.LoadTexture(Path.Combine(content, "Art", "UI", f))).ToArray();
for (int f = 0; f < frames; f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    for (int i = 0; i < textures.Length; i++)
        Raylib.DrawTextureEx(textures[i], new System.Numerics.Vector2(i * 40, i * 120), 0, i == 0 ? 540f / Math.Max(1, textures[0].Width) : 1f, Color.White);
    Raylib.EndDrawing();
}
foreach (var t in textures) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
