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

/// <summary>
/// Appends to log.txt in the data folder. Logging never stops the game: a log that cannot be opened,
/// written or closed is said once on the console and the sink goes quiet. A log grown past
/// <see cref="RotateAtBytes"/> is moved aside at start, keeping the last <see cref="KeptFiles"/> of them.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateAtBytes = 1024 * 1024;
    public const int KeptFiles = 3;

    private readonly object gate = new();
    private readonly string path;
    private readonly TextWriter console;
    private StreamWriter? writer;
    private bool told;

    /// <param name="console">Where the one line about a failing log goes (standard error by default).</param>
    /// <param name="open">Opens the file for appending; tests hand in a failing stream.</param>
    public FileLogSink(string path, TextWriter? console = null, Func<string, Stream>? open = null)
    {
        this.path = Path.GetFullPath(path);
        this.console = console ?? Console.Error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
            Rotate();
            var stream = (open ?? OpenAppend)(this.path);
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (IsFileTrouble(ex))
        {
            Tell("cannot be opened", ex);
        }
    }

    public string FilePath => path;

    /// <summary>False once the file could not be opened or written.</summary>
    public bool Writing { get { lock (gate) return writer != null; } }

    /// <summary>The numbered file that keeps an older log: log.1.txt is the newest of them.</summary>
    public static string OlderFile(string path, int n)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "." + n + Path.GetExtension(path));

    private static Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);

    private void Rotate()
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RotateAtBytes) return;
        try
        {
            File.Delete(OlderFile(path, KeptFiles));
            for (int n = KeptFiles - 1; n >= 1; n--)
            {
                var older = OlderFile(path, n);
                if (File.Exists(older)) File.Move(older, OlderFile(path, n + 1));
            }
            File.Move(path, OlderFile(path, 1));
        }
        catch (Exception ex) when (IsFileTrouble(ex))
        {
            // Not fatal: the log goes on growing in place.
            Say($"Erasewise: the old log file {path} could not be moved aside ({ex.Message}); it goes on growing");
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {message}");
            }
            catch (Exception ex) when (IsFileTrouble(ex))
            {
                Tell("cannot be written", ex);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Dispose();
                writer = null;
            }
            catch (Exception ex) when (IsFileTrouble(ex))
            {
                Tell("cannot be closed", ex);
            }
        }
    }

    private void Tell(string what, Exception ex)
    {
        if (!told)
        {
            told = true;
            Say($"Erasewise: the log file {path} {what} ({ex.Message}); the game goes on without it");
        }
        var w = writer;
        writer = null;
        // Closing flushes what is still buffered, which fails again; the file handle is released anyway.
        try { w?.Dispose(); } catch (Exception e) when (IsFileTrouble(e)) { }
    }

    private void Say(string line)
    {
        try { console.WriteLine(line); }
        catch (Exception e) when (IsFileTrouble(e)) { }
    }

    private static bool IsFileTrouble(Exception ex)
        => ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException or System.Security.SecurityException;
}
