using System.Diagnostics;

namespace Erasewise.Game.Tests.Integration;

/// <summary>The program itself, started as a player would, on a data folder where nothing can be written.</summary>
public sealed class AppStartTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-app-");

    public void Dispose() => data.Delete(true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // The program built beside this test assembly, in the same configuration.
    static string ProgramDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory); // tests/Game.Tests/bin/<config>/<tfm>/
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Erasewise.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "App", "bin", config, tfm, "Erasewise.dll");
        Assert.True(File.Exists(dll), dll + " is not built");
        return dll;
    }

    static (int code, string output, string errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end: " + string.Join(' ', args));
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData("99999x99999")]
    [InlineData("16385x960")]
    [InlineData("540x16385")]
    [InlineData("99x960")]
    [InlineData("540x960x2")]
    public void A_window_size_the_screen_cannot_make_is_a_usage_error(string size)
    {
        var (code, _, errors) = Run("--window", size, "--data-dir", data.FullName, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("--window needs a size such as 540x960, each side 100 to 16384 pixels", errors);
        Assert.Contains("usage: Erasewise", errors);
    }

    [Fact]
    public void Reporting_memory_without_a_fixed_run_is_a_usage_error()
    {
        var (code, _, errors) = Run("--report-memory", "--data-dir", data.FullName);
        Assert.Equal(2, code);
        Assert.Contains("--report-memory needs --frames N", errors);
    }

    [Erasewise.Game.Tests.Screens.WindowFact]
    public void Resident_memory_is_reported_once_after_the_last_frame()
    {
        var (code, output, errors) = Run("--report-memory", "--frames", "5", "--data-dir", data.FullName);
        Assert.True(code == 0, errors);
        var lines = output.Split('\n').Where(l => l.StartsWith("resident-kb ", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // A running game with its window holds tens of megabytes; far less or far more is a wrong unit.
        long kb = long.Parse(lines[0]["resident-kb ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(kb, 20_000, 2_000_000);
    }

    public enum Unwritable { EverythingIsAFolder, LogOnAFullDisk }

    [Theory]
    [InlineData(Unwritable.EverythingIsAFolder)]
    [InlineData(Unwritable.LogOnAFullDisk)]
    public void A_data_folder_where_nothing_can_be_written_says_so_once_and_the_game_runs(Unwritable kind)
    {
        var log = Path.Combine(data.FullName, "log.txt");
        if (kind == Unwritable.EverythingIsAFolder)
        {
            // As a read-only folder is to anyone but root: log, progress and analytics cannot be written.
            foreach (var name in new[] { "log.txt", "prefs.json", "analytics.jsonl" }) Directory.CreateDirectory(Path.Combine(data.FullName, name));
        }
        else
        {
            File.CreateSymbolicLink(log, "/dev/full"); // every write fails with "No space left on device", as at every quit on a full disk
        }

        var (code, output, errors) = Run("--data-dir", data.FullName, "--frames", "30", "--seed", "1");

        // Without a display the program stops before the window, after the log was set up.
        Assert.True(code == (HasDisplay ? 0 : 1), $"exit code {code}\n{errors}");
        Assert.DoesNotContain("Unhandled exception", errors + output);
        var told = errors.Split('\n').Where(l => l.StartsWith("Erasewise: the log file " + log, StringComparison.Ordinal)).ToList();
        Assert.Single(told);
        Assert.Contains(kind == Unwritable.EverythingIsAFolder ? "cannot be opened" : "cannot be written", told[0]);
        if (HasDisplay && kind == Unwritable.EverythingIsAFolder)
        {
            Assert.Contains("Preferences could not be written", errors);
            Assert.Contains("Analytics journal cannot be written", errors);
        }
    }
}
