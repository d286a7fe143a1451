/*
 * Holds the one shared client, which starts as a recorder and becomes a fresh recorder on each
 * reset.
 */
namespace Erasewise.Platform.SolarEngine;

/// <summary>The SolarEngine client the game talks to.</summary>
public static class SolarEnginePlatform
{
    public static ISolarEngine Client { get; set; } = new RecordingSolarEngine();

    static SolarEnginePlatform() => Engine.GameEngine.RegisterStaticReset(Reset);

    public static void Reset() => Client = new RecordingSolarEngine();
}
