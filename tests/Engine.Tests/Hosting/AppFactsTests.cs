/*
 * Checks the static facades for application facts, links, random numbers and logging against the
 * host behind them. xUnit creates the class anew for each test, so each gets its own HeadlessHost,
 * which Dispose tears down. The facades are process-wide state, so the class joins the "engine"
 * collection, whose test classes do not run in parallel with each other. Desktop behaviour is
 * tested on DesktopAppFacts directly, without starting a process.
 */
using System.Diagnostics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Hosting;

[Collection("engine")]
public class AppFactsTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource(), app: new RecordingAppFacts
    {
        Version = "1.0.3", ProductName = "My Game", Language = SystemLanguage.French, FixedNow = new DateTime(2026, 3, 7),
    });

    public void Dispose() => host.Dispose();

    [Fact]
    public void App_facts_come_from_what_the_host_injected()
    {
        Assert.Equal(("1.0.3", "My Game", SystemLanguage.French), (Application.version, Application.productName, Application.systemLanguage));
        Assert.Equal(new DateTime(2026, 3, 7), Application.Now);
        // Screen size and density are not set by this class; they are the headless host's
        // defaults.
        Assert.Equal((1080, 1920), (Screen.width, Screen.height));
        Assert.Equal(420f, Screen.dpi);
        // The é becomes two escapes because it is encoded as UTF-8 bytes, C3 and A9.
        Assert.Equal("a%20b%26c%3Dd%2F%C3%A9", Url.Escape("a b&c=d/é"));
        // The facades follow the newest host even while the first is still alive.
        using var other = new HeadlessHost(new MemoryContentSource());
        Assert.Equal(("1.0.0", "Erasewise"), (Application.version, Application.productName));
    }

    /// <summary>
    /// Covers other schemes, upper case, a leading blank, a missing scheme, and a line break after
    /// an acceptable start. Null and empty input are refused with false and a log entry, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData(" javascript:alert(1)")]
    [InlineData("data:text/html,<script>")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData(null)]
    public void Open_url_refuses_anything_but_web_and_mail_links_and_logs_it(string? url)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(host.OpenedUrls);
        Assert.Contains(host.Errors, e => e.Contains("Refused to open URL"));
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.erasewise.game")]
    [InlineData("http://example.com")]
    [InlineData("mailto:support@example.com?subject=Erasewise%201.0.3")]
    [InlineData("  https://example.com/a  ")]
    public void Open_url_passes_web_and_mail_links_on(string url)
    {
        Assert.True(Application.OpenURL(url));
        // Surrounding blanks are accepted but removed before the host receives the link.
        Assert.Equal(new[] { url.Trim() }, host.OpenedUrls);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_desktop_opener_gets_the_link_as_one_argument_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        // The replaced delegate records the start request and returns null, so OpenCheckedUrl has
        // to cope with getting no process.
        var facts = new DesktopAppFacts { StartProcess = psi => { started.Add(psi); return null; } };
        // Holds characters and blanks that a shell would split on or expand, so the link arrives
        // whole only if it is passed as a single list entry.
        const string url = "https://example.com/?q=a;b&c=$(rm -rf ~)|x";
        facts.OpenCheckedUrl(url);
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        // ProcessStartInfo does not allow Arguments and ArgumentList together, so the string form
        // must stay empty.
        Assert.Equal("", psi.Arguments);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "/bin/sh", "cmd", "cmd.exe", "powershell" });
    }

    [Fact]
    public void Random_numbers_repeat_for_a_seed_and_ranges_hold()
    {
        Rand.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 10)).ToArray();
        Rand.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of the integer range is exclusive, so 10 must not occur; an empty range
        // such as 5 to 5 returns its bound.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.All(Enumerable.Range(0, 100).Select(_ => Rand.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    /// <summary>
    /// Only the language part before the underscore or hyphen counts. "C" and null fall back to
    /// English, while an unrecognised code gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("ar", SystemLanguage.Arabic)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    [InlineData("xx", SystemLanguage.Unknown)]
    public void The_device_language_comes_from_a_locale_code(string? code, SystemLanguage expected)
        => Assert.Equal(expected, DesktopAppFacts.LanguageFromCode(code));

    [Fact]
    public void Logging_goes_to_every_sink_by_level_and_the_switch_silences_it()
    {
        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Enabled = false;
        Log.Error("unseen");
        // The switch is static, so leaving it off would silence the file sink below and later
        // tests.
        Log.Enabled = true;
        Assert.Equal(new[] { (LogLevel.Info, "hello"), (LogLevel.Warning, "careful"), (LogLevel.Error, "broken") },
            host.Log.Entries.Select(e => (e.Level, e.Message)));

        // The test does not create this new directory; it has to come into being through the sink.
        var file = Path.Combine(Path.GetTempPath(), "erasewise-log-" + Guid.NewGuid().ToString("N"), "log.txt");
        using (var sink = new FileLogSink(file))
        {
            Log.AddSink(sink);
            Log.Warning("to the file");
            // Removed before the using block disposes it, so no later message reaches a closed
            // sink. The file is read only after that disposal.
            Log.RemoveSink(sink);
        }
        Assert.Contains("Warning: to the file", File.ReadAllText(file));
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }
}
