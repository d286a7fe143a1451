namespace Erasewise.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's logger: a global switch, three levels, pluggable sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();

    /// <summary>Global on/off switch; when off nothing is written.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }
    internal static void ClearSinks() { lock (gate) sinks.Clear(); }

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    internal static void HookException(Component c, string hook, Exception ex)
        => Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message} (in {c.GetType().Name}.{hook} on '{c.name}')\n{ex.StackTrace}");

    public static void Write(LogLevel level, object? message)
    {
        if (!Enabled) return;
        var text = message?.ToString() ?? "Null";
        ILogSink[] current;
        lock (gate) current = sinks.ToArray();
        foreach (var s in current)
        {
            try { s.Write(level, text); } catch { /* a broken sink must not break the game */ }
        }
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (entries) entries.Add(new LogEntry(level, message)); }
    public void Clear() { lock (entries) entries.Clear(); }
    public bool Contains(string part, LogLevel? level = null)
        => Entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal) && (level == null || e.Level == level));
    public IEnumerable<string> Lines(LogLevel? level = null) => Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Appends to log.txt in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
    public void Write(LogLevel level, string message)
    {
        lock (writer) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {message}");
    }
    public void Dispose() { lock (writer) writer.Dispose(); }
}
