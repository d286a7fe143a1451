using System.Net.NetworkInformation;
using Erasewise.Engine;

namespace Erasewise.Platform.Network;

/// <summary>The network-status plug-in: after Init it reports "Connected" or another word on each change.</summary>
public interface INetworkStatusSource
{
    void Init(Action<string> onStatus);

    /// <summary>Whether the device can reach a network at all right now, asked without waiting for a report.</summary>
    bool Reachable { get; }
}

/// <summary>The "connectivity" section of services.json.</summary>
public sealed record ConnectivityServiceConfig
{
    /// <summary>Start with the simulated offline state on (F9 in the window toggles it).</summary>
    public bool Offline { get; init; }
}

/// <summary>
/// Reports the machine's own network availability, right after Init and on each change, combined with a
/// simulated offline state that F9 toggles, so a person can see the no-internet screen and the reconnection.
/// </summary>
/// <remarks>
/// Changes are found by asking again every <see cref="PollSeconds"/> on a worker: the system's change events would
/// keep a socket and a thread listening for the whole session, about 2 MB of a small game's memory.
/// </remarks>
public sealed class DesktopNetworkStatus : INetworkStatusSource
{
    public const string Connected = "Connected", Disconnected = "Disconnected";

    private static DesktopNetworkStatus? active;

    static DesktopNetworkStatus() => GameEngine.RegisterStaticReset(() => active = null);
    private readonly Func<bool> machineOnline;
    private Action<string>? report;
    private bool simulatedOffline;
    private string? lastReported;

    /// <summary>How often the machine's availability is asked again, in seconds of the engine's unscaled time.</summary>
    public const float PollSeconds = 2f;
    private float nextPoll;
    private bool? machineWas;
    private Task<bool?>? polling;

    public DesktopNetworkStatus(ConnectivityServiceConfig config, Func<bool>? machineOnline = null)
    {
        simulatedOffline = config.Offline;
        this.machineOnline = machineOnline ?? NetworkInterface.GetIsNetworkAvailable;
    }

    public bool SimulatedOffline => simulatedOffline;

    public bool Reachable => Current() == Connected;

    public void Init(Action<string> onStatus)
    {
        report = onStatus;
        active = this;
        Post();
        WatchKey();
    }

    /// <summary>The window's hook: switches the simulated offline state of the running stand-in.</summary>
    public static void ToggleSimulatedOffline() => active?.SetSimulatedOffline(!active.simulatedOffline);

    public void SetSimulatedOffline(bool offline)
    {
        simulatedOffline = offline;
        Log.Info($"Desktop network: simulated offline {(offline ? "on" : "off")}");
        Post();
    }

    private string Current()
    {
        bool online;
        try { online = machineOnline(); machineWas = online; }
        catch (Exception ex) { Log.Warning($"Desktop network: availability unknown ({ex.Message})"); online = true; }
        return online && !simulatedOffline ? Connected : Disconnected;
    }

    // The answer comes back on a later frame; a changed one is reported as a change event would have been.
    private void PollMachine()
    {
        if (polling != null)
        {
            if (!polling.IsCompleted) return;
            var online = polling.Result;
            polling = null;
            if (online != null && online != machineWas) Post();
        }
        float now = Time.unscaledTime;
        if (now < nextPoll) return;
        nextPoll = now + PollSeconds;
        var ask = machineOnline;
        polling = Task.Run(() =>
        {
            try { return (bool?)ask(); }
            catch (Exception) { return null; } // the main thread's next ask logs it
        });
    }

    private void Post()
    {
        var status = Current();
        // Only changes are reported after the first report.
        if (status == lastReported) return;
        lastReported = status;
        var r = report;
        if (r != null) MainThread.Post(() => r(status));
    }

    // Reads F9 and looks at the machine's poll once per frame through the dispatcher queue, which runs after the frame's input.
    private void WatchKey()
    {
        var engine = GameEngine.Current;
        if (engine == null) return;
        nextPoll = Time.unscaledTime + PollSeconds; // Init has just asked
        void Tick()
        {
            if (GameEngine.Current != engine || active != this) return;
            if (Input.GetKeyDown(Key.F9)) ToggleSimulatedOffline();
            PollMachine();
            MainThread.Post(Tick);
        }
        MainThread.Post(Tick);
    }
}

/// <summary>A network source for tests: records Init and pushes reports when told.</summary>
public sealed class FakeNetworkStatus : INetworkStatusSource
{
    public int Inits { get; private set; }
    public bool Throw { get; set; }
    private bool reachable = true;

    public bool Reachable
    {
        get => Throw ? throw new InvalidOperationException("network plug-in not found") : reachable;
        set => reachable = value;
    }
    private Action<string>? report;

    public void Init(Action<string> onStatus)
    {
        Inits++;
        if (Throw) throw new InvalidOperationException("network plug-in not found");
        report = onStatus;
    }

    public void Report(string status) => report?.Invoke(status);
}

public static class NetworkPlatform
{
    public static INetworkStatusSource Source { get; set; } = null!;

    static NetworkPlatform()
    {
        Reset();
        GameEngine.RegisterStaticReset(Reset);
    }

    public static void Reset() => Source = new FakeNetworkStatus();
}
