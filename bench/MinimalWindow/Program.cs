using Raylib_cs;

// Opens the game's window (540 x 960, resizable, same title), loads a few of its pictures and draws them
// for --frames N frames, then quits: what any Raylib-cs program showing those pictures costs.
int frames = 600;
string content = "content";
bool reportMemory = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--report-memory") reportMemory = true;
    else if (i + 1 < args.Length && args[i] == "--frames") frames = int.Parse(args[++i]);
    else if (i + 1 < args.Length && args[i] == "--content") content = args[++i];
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
// As the game reports it: after the last frame, before anything closes.
if (reportMemory) Console.WriteLine(FormattableString.Invariant($"resident-kb {Environment.WorkingSet / 1024}"));
foreach (var t in textures) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
