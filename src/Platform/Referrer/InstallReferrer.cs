using Erasewise.Engine;

namespace Erasewise.Platform.Referrer;

/// <summary>The install-referrer plug-in: asked once, it answers later with the referrer string.</summary>
public interface IInstallReferrerSource
{
    /// <summary>Asks for the referrer; the answer comes on the main thread in a later frame.</summary>
    void Request(Action<string> onReferrer);
}

/// <summary>The "referrer" section of services.json.</summary>
public sealed record ReferrerServiceConfig
{
    /// <summary>The referrer the desktop install reports; empty (the host ignores it) by default.</summary>
    public string Referrer { get; init; } = "";
}

/// <summary>Answers with the configured referrer on a later frame, as the plug-in's message would.</summary>
public sealed class DesktopInstallReferrer : IInstallReferrerSource
{
    private readonly string referrer;

    public DesktopInstallReferrer(ReferrerServiceConfig config) { referrer = config.Referrer ?? ""; }

    public void Request(Action<string> onReferrer) => MainThread.Post(() => onReferrer(referrer));
}

/// <summary>A referrer source for tests: records requests, answers when told, or throws.</summary>
public sealed class FakeInstallReferrer : IInstallReferrerSource
{
    public int Requests { get; private set; }
    public bool Throw { get; set; }
    private Action<string>? pending;

    public void Request(Action<string> onReferrer)
    {
        Requests++;
        if (Throw) throw new InvalidOperationException("install-referrer plug-in not found");
        pending = onReferrer;
    }

    /// <summary>Delivers an answer to the last request.</summary>
    public void Answer(string referrer) => pending?.Invoke(referrer);
}

public static class ReferrerPlatform
{
    public static IInstallReferrerSource Source { get; set; } = null!;

    static ReferrerPlatform()
    {
        Reset();
        GameEngine.RegisterStaticReset(Reset);
    }

    public static void Reset() => Source = new FakeInstallReferrer();
}
