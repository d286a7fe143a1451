using System.Diagnostics;
using System.Globalization;
using Erasewise.Bench.Game;
using Erasewise.Engine;
using Erasewise.Engine.Physics;

namespace Erasewise.Bench;

/// <summary>Measurements that need a process of their own or count something instead of timing it.</summary>
static class Probes
{
    /// <summary>Runs this bench program again with other arguments and returns what it printed.</summary>
    internal static string RunSelf(params string[] args)
    {
        var path = Environment.ProcessPath!;
        var psi = Path.GetFileNameWithoutExtension(path) == "dotnet"
            ? new ProcessStartInfo(path) { ArgumentList = { typeof(Probes).Assembly.Location } }
            : new ProcessStartInfo(path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// The first splitting cut of a fresh process (after the bites that lead up to it, as in play) against the
    /// warm median of the same cut: what a player's first session costs compared with a warm one. One cut is a
    /// single sample of a millisecond or two, so three sessions are run and the median session is reported.
    /// </summary>
    public static IEnumerable<CheckRow> FirstSplit(int size)
    {
        var sessions = new List<(double First, double Warm)>();
        for (int i = 0; i < 3; i++)
        {
            var line = RunSelf("--first-split", size.ToString(CultureInfo.InvariantCulture)).Split('\n').FirstOrDefault(l => l.StartsWith("first-split ", StringComparison.Ordinal));
            if (line == null) continue;
            var parts = line.Split(' ');
            sessions.Add((double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
        // A session that failed to report leaves no median.
        var (first, warm) = sessions.Count == 3 ? sessions.OrderBy(s => s.First / s.Warm).ElementAt(1) : (double.NaN, double.NaN);
        yield return new CheckRow($"First split of a session ({size}), first / warm", first / warm, 2, Unit.Ratio,
            $"the first splitting cut of a session at most 2x the warm one (median of 3 sessions: first {CheckRow.Format(first, Unit.Ms)}, warm {CheckRow.Format(warm, Unit.Ms)})");
    }

    /// <summary>The child side of <see cref="FirstSplit"/>: prints "first-split FIRST WARM" in milliseconds.</summary>
    public static int FirstSplitChild(int size)
    {
        var b = new SplitCutBench { Size = size };
        b.Prepare();
        b.AlmostSplit();
        var sw = Stopwatch.StartNew();
        b.SplittingCut();
        double first = sw.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            b.AlmostSplit();
            sw.Restart();
            b.SplittingCut();
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        b.Cleanup();
        warm.Sort();
        Console.WriteLine(FormattableString.Invariant($"first-split {first} {warm[warm.Count / 2]}"));
        return 0;
    }

    /// <summary>Full syncs of the physics world per overlap query in the game's stage when nothing moved between queries.</summary>
    public static CheckRow WalksPerQuery()
    {
        using var s = new GameStage(512);
        var sys = s.Host.Engine.GetSystem<PhysicsSystem>()!;
        s.Host.RunFrames(2);
        Physics2D.OverlapCircle(System.Numerics.Vector2.Zero, 0.15f);
        int before = sys.FullSyncs;
        for (int i = 0; i < 100; i++) Physics2D.OverlapCircle(new System.Numerics.Vector2(-2 + i * 0.04f, 0.5f), 0.15f);
        return new CheckRow("Overlap query in the game's stage, walks of the world per query", (sys.FullSyncs - before) / 100.0, 0, Unit.Count,
            "an overlap query costs no walk of the world");
    }

    /// <summary>
    /// Start time (process start to exit after one frame) and resident memory after 600 frames of the published game
    /// against a minimal Raylib-cs program opening the same window and drawing a few textures, alternating runs.
    /// </summary>
    public static IEnumerable<CheckRow> StartAndMemory(string? appDir, string? minimalDir)
    {
        const string startWhy = "start time of the built app within 1.5x of a minimal Raylib-cs program opening the same window";
        const string memWhy = "resident memory after 600 frames within 1.4x of the minimal Raylib-cs program";
        if (appDir == null || minimalDir == null)
        {
            yield return new CheckRow("Start time, app / minimal window (needs --app and --minimal)", double.NaN, 1.5, Unit.Ratio, startWhy);
            yield return new CheckRow("Resident memory after 600 frames, app / minimal (needs --app and --minimal)", double.NaN, 1.4, Unit.Ratio, memWhy);
            yield break;
        }
        var data = Directory.CreateTempSubdirectory("erasewise-check-");
        try
        {
            var content = ContentRoot.Find(AppContext.BaseDirectory) ?? "";
            string[] App(int frames) => new[] { Path.Combine(appDir, "Erasewise"), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName };
            string[] Min(int frames) => new[] { Path.Combine(minimalDir, "MinimalWindow"), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--content", content };
            var appStart = new List<double>();
            var minStart = new List<double>();
            Run(App(1)); // the first run of each fills the disk cache
            Run(Min(1));
            for (int i = 0; i < 5; i++)
            {
                appStart.Add(Run(App(1)).Ms);
                minStart.Add(Run(Min(1)).Ms);
            }
            double a = Median(appStart), m = Median(minStart);
            yield return new CheckRow("Start time, app / minimal window", a / m, 1.5, Unit.Ratio,
                $"{startWhy} (app {CheckRow.Format(a, Unit.Ms)}, minimal {CheckRow.Format(m, Unit.Ms)})");
            // Each program reports its own resident memory after its last frame, before it closes anything (a
            // sample taken from outside lands anywhere in the closing); alternating runs, the median of each.
            var appRss = new List<double>();
            var minRss = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                appRss.Add(Run(App(600).Append("--report-memory").ToArray()).ReportedKb);
                minRss.Add(Run(Min(600).Append("--report-memory").ToArray()).ReportedKb);
            }
            double ar = Median(appRss), mr = Median(minRss);
            yield return new CheckRow("Resident memory after 600 frames, app / minimal", ar / mr, 1.4, Unit.Ratio,
                FormattableString.Invariant($"{memWhy} (app {ar / 1024:0.0} MB, minimal {mr / 1024:0.0} MB)"));
        }
        finally { data.Delete(true); }
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>Runs a program to its end; wall time and the resident size it reported ("resident-kb N"), NaN without one.</summary>
    static (double Ms, double ReportedKb) Run(string[] command)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        double reported = double.NaN;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("resident-kb ", StringComparison.Ordinal))
                reported = double.Parse(line["resident-kb ".Length..], CultureInfo.InvariantCulture);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{command[0]} exited with {p.ExitCode}");
        return (ms, reported);
    }
}
