using Erasewise.Engine;

namespace Erasewise.Platform.JavaBridge;

/// <summary>The phone's vibrator service.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
}

/// <summary>The phone's system settings screens.</summary>
public interface ISystemSettings
{
    /// <summary>Opens the Wi-Fi settings screen; throws when it cannot be opened.</summary>
    void OpenWifiSettings();
}

/// <summary>The phone's own toast; it needs a current activity.</summary>
public interface INativeToast
{
    bool HasCurrentActivity { get; }
    void Show(string message);
}

/// <summary>A desktop has no vibrator: the request is recorded and logged, and the picture shakes for as long,
/// so the player still sees the cue.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public List<long> Durations { get; } = new();

    public void Vibrate(long milliseconds)
    {
        Durations.Add(milliseconds);
        Log.Info($"Vibrate: {milliseconds} ms");
        if (GameEngine.Current is { } engine) engine.Shake.Start(engine.Clock.realtimeSinceStartup, milliseconds);
    }
}

/// <summary>Logs the Wi-Fi settings request and opens nothing.</summary>
public sealed class DesktopSystemSettings : ISystemSettings
{
    public int Requests { get; private set; }

    public void OpenWifiSettings()
    {
        Requests++;
        Log.Info("Wi-Fi settings requested (android.settings.WIFI_SETTINGS); nothing to open on a desktop");
    }
}

/// <summary>A desktop has no current activity, so the native toast never shows.</summary>
public sealed class DesktopNativeToast : INativeToast
{
    public bool HasCurrentActivity => false;
    public void Show(string message) { }
}

/// <summary>Records vibrations for tests.</summary>
public sealed class FakeVibrator : IVibrator
{
    public List<long> Durations { get; } = new();
    public void Vibrate(long milliseconds) => Durations.Add(milliseconds);
}

public sealed class FakeSystemSettings : ISystemSettings
{
    public int Requests { get; private set; }
    public bool Throw { get; set; }

    public void OpenWifiSettings()
    {
        Requests++;
        if (Throw) throw new InvalidOperationException("No activity found to handle android.settings.WIFI_SETTINGS");
    }
}

public sealed class FakeNativeToast : INativeToast
{
    public bool HasCurrentActivity { get; set; }
    public List<string> Shown { get; } = new();
    public void Show(string message) => Shown.Add(message);
}

/// <summary>What the Java bridge reaches on this machine; the app installs desktop parts, tests fakes.</summary>
public static class JavaBridgePlatform
{
    /// <summary>Hands out the vibrator service; it may fail (no activity), which callers must survive.</summary>
    public static Func<IVibrator> Vibrator { get; set; } = null!;
    public static ISystemSettings Settings { get; set; } = null!;
    public static INativeToast Toast { get; set; } = null!;

    static JavaBridgePlatform()
    {
        Reset();
        GameEngine.RegisterStaticReset(Reset);
    }

    public static void Reset()
    {
        var v = new FakeVibrator();
        Vibrator = () => v;
        Settings = new FakeSystemSettings();
        Toast = new FakeNativeToast();
    }
}
