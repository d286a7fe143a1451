/*
 * Checks the journal that writes each analytics report as one JSON line, both to a file and to the
 * in-memory Lines list. Three desktop reporters write through a shared journal in the first test,
 * and the others call Append directly to cover a failing file, a file cut off in mid-line and text
 * that needs escaping. Tests that touch the disk work in a temporary folder and delete it in a
 * finally block.
 */
using System.Text.Json;
using Erasewise.Platform.AppEvents;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.SolarEngine;

namespace Erasewise.Game.Tests.Analytics;

public class AnalyticsJournalTests
{
    /// <summary>
    /// The journal takes its clock as a delegate, so a fixed time makes whole lines comparable. The
    /// 250 milliseconds show up as ".250" in the output.
    /// </summary>
    static readonly DateTimeOffset At = new(2026, 12, 27, 15, 30, 0, 250, TimeSpan.Zero);

    [Fact]
    public void Every_stand_in_appends_one_json_line_per_report_to_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("journal-");
        try
        {
            // The "data" folder does not exist yet, so the journal has to create it before the
            // first write.
            var path = Path.Combine(dir.FullName, "data", AnalyticsJournal.FileName);
            var journal = new AnalyticsJournal(path, () => At);
            // All three reporters share this journal, so the lines follow the order of the calls
            // and differ in their "service" value.
            var analytics = new DesktopAnalytics(journal);
            analytics.LogEvent("WIN_LEVEL_001");
            analytics.LogEvent("ad_impression", new AnalyticsParameter("ad_source", "AdMob Network"), new AnalyticsParameter("value", 0.0015));
            // The value is a float and must be written as 0.0015; widened to a double it would
            // print extra digits.
            new DesktopFacebookAppEvents(journal).LogAppEvent("AdImpression", 0.0015f, new Dictionary<string, object> { ["fb_currency"] = "EUR" });
            new DesktopSolarEngine(journal).TrackAdImpression(new AdImpressionAttributes
            {
                ad_platform = "Admob", mediation_platform = "admob", ad_id = "unit-1", ad_type = 3, ad_ecpm = 1.5, currency_type = "EUR", is_rendered = true,
            });

            var lines = File.ReadAllLines(path);
            Assert.Equal(journal.Lines, lines);
            // Compares the exact text, including the order of the properties. The first report has
            // no parameters, and its line leaves "params" out instead of writing an empty object.
            Assert.Equal(
                [
                    """{"time":"2026-12-27T15:30:00.250+00:00","service":"analytics","name":"WIN_LEVEL_001"}""",
                    """{"time":"2026-12-27T15:30:00.250+00:00","service":"analytics","name":"ad_impression","params":{"ad_source":"AdMob Network","value":0.0015}}""",
                    """{"time":"2026-12-27T15:30:00.250+00:00","service":"app_events","name":"AdImpression","valueToSum":0.0015,"params":{"fb_currency":"EUR"}}""",
                    """{"time":"2026-12-27T15:30:00.250+00:00","service":"solar_engine","name":"ad_impression","ad_platform":"Admob","mediation_platform":"admob","ad_id":"unit-1","ad_type":3,"ad_ecpm":1.5,"currency_type":"EUR","is_rendered":true}""",
                ],
                lines);
            foreach (var line in lines) JsonDocument.Parse(line).Dispose();
            Assert.Equal(new[] { "WIN_LEVEL_001", "ad_impression" }, analytics.Events.Select(e => e.Name));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_the_lines_stay_in_memory()
    {
        var dir = Directory.CreateTempSubdirectory("journal-");
        try
        {
            // A folder where the file should be makes every write fail.
            var path = Path.Combine(dir.FullName, AnalyticsJournal.FileName);
            Directory.CreateDirectory(path);
            var errors = new List<string>();
            // The third argument receives write errors. Both appends fail, but only the first
            // failure is reported, so a broken disk does not flood the log, and neither line is
            // lost from memory.
            var journal = new AnalyticsJournal(path, () => At, errors.Add);
            journal.Append("analytics", "A");
            journal.Append("analytics", "B");
            Assert.Single(errors);
            Assert.Equal(2, journal.Lines.Count);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// linesBefore counts the lines already in the file, whole or torn. If the text does not end in
    /// a line break, one must be added before the first new report, or that report would be glued
    /// to the old text. An empty file must get no blank line: 0 + 2 gives exactly two lines.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("{\"name\":\"A\"}\n", 1)]
    [InlineData("{\"name\":\"A\"}\n{\"time\":\"2026-12-", 2)] // a crash in the middle of the last report
    [InlineData("{\"name\":\"A\"}", 1)]
    public void After_a_torn_last_line_the_next_report_starts_on_a_line_of_its_own(string before, int linesBefore)
    {
        var dir = Directory.CreateTempSubdirectory("journal-");
        try
        {
            var path = Path.Combine(dir.FullName, AnalyticsJournal.FileName);
            File.WriteAllText(path, before);
            var journal = new AnalyticsJournal(path, () => At);
            // Touch comes before any report and must not add a line, which the count below would
            // reveal.
            journal.Touch();
            journal.Append("analytics", "B");
            journal.Append("analytics", "C");

            var lines = File.ReadAllLines(path);
            Assert.Equal(linesBefore + 2, lines.Length);
            // Old content is left as it was, torn piece included, so only the new lines are parsed
            // as JSON further down.
            Assert.Equal(before.Split('\n', StringSplitOptions.RemoveEmptyEntries), lines[..linesBefore]);
            // Lines holds just the reports appended through this object, not those found in the
            // file.
            Assert.Equal(journal.Lines, lines[linesBefore..]);
            foreach (var line in lines[linesBefore..]) JsonDocument.Parse(line).Dispose();
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Names_with_quotes_stay_valid_json()
    {
        // With a null path the journal keeps its lines in memory only, so no folder is needed.
        var journal = new AnalyticsJournal(null, () => At);
        journal.Append("analytics", "say \"hi\"\n");
        // The line break inside the name must be escaped, since a raw one would split the report
        // over two lines. Parsing it back must return the same text.
        using var doc = JsonDocument.Parse(Assert.Single(journal.Lines));
        Assert.Equal("say \"hi\"\n", doc.RootElement.GetProperty("name").GetString());
    }
}
