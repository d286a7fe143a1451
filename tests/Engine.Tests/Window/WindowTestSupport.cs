using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

/// <summary>A test that needs a real window; skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: DISPLAY is unset (run under xvfb-run)";
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: DISPLAY is unset (run under xvfb-run)";
    }
}

/// <summary>Raylib keeps one window per process: all window tests share it and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "Window";
}

/// <summary>Opens the window on first use and closes it when the run ends.</summary>
public sealed class SharedWindow : IDisposable
{
    bool opened;

    public void EnsureOpen()
    {
        if (opened) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "Erasewise tests");
        opened = true;
    }

    public void Dispose()
    {
        if (opened) Raylib.CloseWindow();
        opened = false;
    }
}
