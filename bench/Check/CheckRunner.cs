using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Erasewise.Bench;

/// <summary>One line of the check table.</summary>
sealed record CheckRow(string Name, double Measured, double Limit, Unit Unit, string Why)
{
    public bool Met => double.IsFinite(Measured) && Measured <= Limit;

    public static string Format(double v, Unit u) => !double.IsFinite(v) ? "n/a" : u switch
    {
        Unit.Ms => v.ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        Unit.Us => v.ToString("0.0", CultureInfo.InvariantCulture) + " us",
        Unit.Count => v.ToString("0.00", CultureInfo.InvariantCulture),
        Unit.MsOver => "+" + v.ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        _ => v.ToString("0.00", CultureInfo.InvariantCulture) + "x",
    };
}

/// <summary>
/// The quick pass over every benchmark that states a target: runs them in this process (short warm-up, few
/// iterations), adds the probes that no single benchmark can measure (first split of a session, start time,
/// resident memory, walks per overlap query), and prints measured, target and verdict. Ratios compare two
/// results of the same run. Exit code 1 when a target is missed.
/// </summary>
static class CheckRunner
{
    public static int Run(string[] args)
    {
        string? app = Option(args, "--app"), minimal = Option(args, "--minimal"), filter = Option(args, "--only");
        var rows = new List<CheckRow>();
        var job = Job.Default
            .WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(5), logOutput: false))
            .WithWarmupCount(3).WithIterationCount(10).WithIterationTime(TimeInterval.FromMilliseconds(100))
            .WithId("check");
        var config = ManualConfig.CreateEmpty().AddJob(job).AddLogger(new ProgressLogger())
            .AddColumnProvider(DefaultColumnProviders.Instance).WithOptions(ConfigOptions.DisableLogFile);
        foreach (var type in BenchmarkTypes().Where(t => filter == null || t.Name.Contains(filter, StringComparison.Ordinal)))
        {
            if (type.GetCustomAttribute<InterleavedAttribute>() != null)
            {
                Console.WriteLine($"check: {type.Name} (interleaved)");
                rows.AddRange(Interleaved(type));
                continue;
            }
            // A ratio's (or a difference's) two sides run one after the other, seconds apart, and this machine's speed
            // drifts over seconds: such benchmarks run three times and each figure is the median of the three runs'.
            int runs = HasBaseline(type) ? ComparedRuns : 1;
            var perRun = new List<List<CheckRow>>();
            for (int i = 0; i < runs; i++)
            {
                Console.WriteLine(runs > 1 ? $"check: {type.Name} (run {i + 1} of {runs})" : $"check: {type.Name}");
                perRun.Add(Rows(type, BenchmarkRunner.Run(type, config)).ToList());
            }
            rows.AddRange(Median(perRun));
        }
        // A benchmark without a target cannot fail: it is listed as missing one.
        foreach (var type in typeof(CheckRunner).Assembly.GetTypes().Where(t => !t.IsAbstract))
            foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null && !m.GetCustomAttributes<TargetAttribute>().Any()))
                rows.Add(new CheckRow($"{type.Name}.{m.Name}", double.NaN, double.NaN, Unit.Ms, "states no target"));
        if (filter == null || "probes".Contains(filter, StringComparison.Ordinal))
        {
            Console.WriteLine("check: probes");
            rows.AddRange(Probes.FirstSplit(512));
            rows.Add(Probes.WalksPerQuery());
            rows.AddRange(Probes.StartAndMemory(app, minimal));
        }
        Print(rows);
        return rows.All(r => r.Met) ? 0 : 1;
    }

    const int ComparedRuns = 3;

    /// <summary>
    /// Ratio targets of an <see cref="InterleavedAttribute"/> class: for each parameter case, three sessions (fresh
    /// processes) each set one instance up, then time 60 blocks of the benchmark and then its baseline for about
    /// 10 ms each after 10 blocks of warm-up, and report the median block ratio; the row takes the median session.
    /// Blocks of one process agree closely, but a process's code and memory placement moves the ratio by a few
    /// percent from one to the next, so one process is one sample.
    /// </summary>
    static IEnumerable<CheckRow> Interleaved(Type type)
    {
        var baseline = type.GetMethods().Single(m => m.GetCustomAttribute<BenchmarkAttribute>()?.Baseline == true);
        var param = type.GetFields().SingleOrDefault(f => f.GetCustomAttribute<ParamsAttribute>() != null);
        var values = param?.GetCustomAttribute<ParamsAttribute>()!.Values ?? new object?[] { null };
        foreach (var method in type.GetMethods())
            foreach (var target in method.GetCustomAttributes<TargetAttribute>())
            {
                if (method == baseline || target.Unit != Unit.Ratio) continue;
                foreach (var value in values)
                {
                    var sessions = new List<(double Median, double Low, double High)>();
                    for (int i = 0; i < ComparedRuns; i++)
                    {
                        string output = Probes.RunSelf("--interleaved", type.FullName!, method.Name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("interleaved ", StringComparison.Ordinal));
                        if (line == null) continue;
                        var parts = line.Split(' ');
                        sessions.Add((double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture)));
                    }
                    string name = $"{type.Name}.{method.Name}" + (param != null ? $" ([{param.Name}={value}])" : "");
                    // A session that failed to report leaves no median.
                    var (median, low, high) = sessions.Count == ComparedRuns ? sessions.OrderBy(x => x.Median).ElementAt(ComparedRuns / 2) : (double.NaN, double.NaN, double.NaN);
                    string each = string.Join(", ", sessions.Select(x => CheckRow.Format(x.Median, Unit.Ratio)));
                    yield return new CheckRow(name, median, target.Limit, target.Unit,
                        $"{target.Why} (interleaved with its baseline; median of {ComparedRuns} sessions: {each}; middle half of the median session's blocks {CheckRow.Format(low, Unit.Ratio)} to {CheckRow.Format(high, Unit.Ratio)})");
                }
            }
    }

    /// <summary>The child side of <see cref="Interleaved"/>: prints "interleaved MEDIAN LOW HIGH", the median block ratio and the middle half's ends.</summary>
    public static int InterleavedChild(string typeName, string methodName, string value)
    {
        var type = typeof(CheckRunner).Assembly.GetType(typeName)!;
        var method = type.GetMethod(methodName)!;
        var baseline = type.GetMethods().Single(m => m.GetCustomAttribute<BenchmarkAttribute>()?.Baseline == true);
        var param = type.GetFields().SingleOrDefault(f => f.GetCustomAttribute<ParamsAttribute>() != null);
        var bench = Activator.CreateInstance(type)!;
        param?.SetValue(bench, Convert.ChangeType(value, param.FieldType, CultureInfo.InvariantCulture));
        Invoke<GlobalSetupAttribute>(type, bench);
        try
        {
            var run = (Action)Delegate.CreateDelegate(typeof(Action), bench, method);
            var against = (Action)Delegate.CreateDelegate(typeof(Action), bench, baseline);
            int n = CallsFor(run, 10);
            var ratios = new List<double>();
            for (int block = 0; block < 70; block++)
            {
                double a = Time(run, n), b = Time(against, n);
                if (block >= 10) ratios.Add(a / b);
            }
            ratios.Sort();
            Console.WriteLine(FormattableString.Invariant($"interleaved {ratios[ratios.Count / 2]} {ratios[ratios.Count / 4]} {ratios[3 * ratios.Count / 4]}"));
        }
        finally { Invoke<GlobalCleanupAttribute>(type, bench); }
        return 0;
    }

    static void Invoke<TAttribute>(Type type, object bench) where TAttribute : Attribute
    {
        foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<TAttribute>() != null)) m.Invoke(bench, null);
    }

    /// <summary>How many calls take about <paramref name="ms"/> milliseconds (after a first warm-up).</summary>
    static int CallsFor(Action run, double ms)
    {
        Time(run, 100);
        int n = 1;
        while (Time(run, n) < ms && n < 1 << 24) n *= 2;
        return n;
    }

    static double Time(Action run, int n)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) run();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static bool HasBaseline(Type type) => type.GetMethods().SelectMany(m => m.GetCustomAttributes<TargetAttribute>()).Any(t => t.Unit is Unit.Ratio or Unit.MsOver);

    /// <summary>Each row's median over the runs (the rows come in the same order from every run), with the runs' values in its note.</summary>
    static IEnumerable<CheckRow> Median(List<List<CheckRow>> runs)
    {
        if (runs.Count == 1) return runs[0];
        return runs[0].Select((row, i) =>
        {
            var values = runs.Select(r => r[i].Measured).ToList();
            var sorted = values.Where(double.IsFinite).OrderBy(v => v).ToList();
            double median = sorted.Count == runs.Count ? sorted[sorted.Count / 2] : double.NaN;
            string each = string.Join(", ", values.Select(v => CheckRow.Format(v, row.Unit)));
            return row with { Measured = median, Why = $"{row.Why} (median of {runs.Count} runs: {each})" };
        });
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Every benchmark class of this assembly with a stated target.</summary>
    public static IEnumerable<Type> BenchmarkTypes() => typeof(CheckRunner).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.GetMethods().Any(m => m.GetCustomAttributes<TargetAttribute>().Any()))
        .OrderBy(t => t.Namespace).ThenBy(t => t.Name);

    static IEnumerable<CheckRow> Rows(Type type, Summary summary)
    {
        foreach (var method in type.GetMethods())
            foreach (var target in method.GetCustomAttributes<TargetAttribute>())
            {
                var reports = summary.Reports.Where(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method.Name && Matches(r, target.Params)).ToList();
                if (reports.Count == 0) { yield return new CheckRow($"{type.Name}.{method.Name} {target.Params}", double.NaN, target.Limit, target.Unit, target.Why); continue; }
                foreach (var r in reports)
                {
                    string name = $"{type.Name}.{method.Name}" + (r.BenchmarkCase.HasParameters ? $" ({r.BenchmarkCase.Parameters.DisplayInfo})" : "");
                    double median = r.ResultStatistics?.Median ?? double.NaN;
                    double measured = target.Unit switch
                    {
                        Unit.Ms => median / 1e6,
                        Unit.Us => median / 1e3,
                        Unit.Ratio => median / (target.Against != null ? Against(summary, r, target.Against) : Baseline(summary, r)),
                        Unit.MsOver => (median - (target.Against != null ? Against(summary, r, target.Against) : Baseline(summary, r))) / 1e6,
                        _ => double.NaN,
                    };
                    if (target.Unit is Unit.Ratio or Unit.MsOver && target.Against == null && r.BenchmarkCase.Descriptor.Baseline) continue; // the baseline itself
                    yield return new CheckRow(name, measured, target.Limit, target.Unit, target.Why);
                }
            }
    }

    static bool Matches(BenchmarkReport r, string? filter)
    {
        if (filter == null) return true;
        var have = r.BenchmarkCase.Parameters.Items.Select(p => $"{p.Name}={p.Value}").ToHashSet();
        return filter.Split(',', StringSplitOptions.TrimEntries).All(have.Contains);
    }

    static double Baseline(Summary summary, BenchmarkReport r)
    {
        var b = summary.Reports.FirstOrDefault(o => o.BenchmarkCase.Descriptor.Baseline &&
            o.BenchmarkCase.Parameters.DisplayInfo == r.BenchmarkCase.Parameters.DisplayInfo);
        return b?.ResultStatistics?.Median ?? double.NaN;
    }

    static double Against(Summary summary, BenchmarkReport r, string against)
    {
        var b = summary.Reports.FirstOrDefault(o => o.BenchmarkCase.Descriptor.WorkloadMethod == r.BenchmarkCase.Descriptor.WorkloadMethod && Matches(o, against));
        return b?.ResultStatistics?.Median ?? double.NaN;
    }

    static void Print(List<CheckRow> rows)
    {
        int w = Math.Max(40, rows.Select(r => r.Name.Length).DefaultIfEmpty(0).Max());
        Console.WriteLine();
        Console.WriteLine($"| {"benchmark".PadRight(w)} | {"measured",12} | {"target",12} | verdict |");
        Console.WriteLine($"|{new string('-', w + 2)}|{new string('-', 14)}|{new string('-', 14)}|---------|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Name.PadRight(w)} | {CheckRow.Format(r.Measured, r.Unit),12} | {"<= " + CheckRow.Format(r.Limit, r.Unit),12} | {(r.Met ? "met" : double.IsNaN(r.Limit) ? "NO TARGET" : double.IsFinite(r.Measured) ? "MISSED" : "not run"),-7} |");
        Console.WriteLine();
        foreach (var r in rows.Where(r => r.Why.Length > 0)) Console.WriteLine($"  {r.Name}: {r.Why}");
        Console.WriteLine($"{rows.Count(r => r.Met)} of {rows.Count} targets met");
    }

    /// <summary>Prints only errors and which benchmark runs, not BenchmarkDotNet's full log.</summary>
    sealed class ProgressLogger : ILogger
    {
        public string Id => "check";
        public int Priority => 0;
        public void Write(LogKind kind, string text) { if (kind == LogKind.Error) Console.Error.Write(text); }
        public void WriteLine() { }
        public void WriteLine(LogKind kind, string text)
        {
            if (kind == LogKind.Error) Console.Error.WriteLine(text);
            else if (kind == LogKind.Header && text.StartsWith("// Benchmark: ", StringComparison.Ordinal)) Console.WriteLine("  " + text[14..]);
        }
        public void Flush() { }
    }
}
