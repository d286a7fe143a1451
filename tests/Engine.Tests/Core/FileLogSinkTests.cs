/*
 * Checks how FileLogSink behaves when its file cannot be written and when an old log has grown too
 * large. Each test works in its own temporary folder and passes a StringWriter as the console, so
 * the number of complaints can be counted. Failures come either from real obstacles on the disk or
 * from TroubleStream, which the sink receives through its open function and which throws at one
 * chosen moment. The rotation tests fill the folder first, because the sink moves old files when
 * it starts.
 */
namespace Erasewise.Engine.Tests.Core;

/// <summary>log.txt must never stop the game: every failure is one console line, then silence.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("erasewise-log-");
    readonly StringWriter console = new();

    string LogFile => Path.Combine(dir.FullName, "log.txt");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Dropping empty entries removes the piece after the last line break, so one message counts as
    /// one line. A carriage return may remain, which is why the tests trim the end.
    /// </summary>
    string[] ConsoleLines => console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A file on a disk that fills up at one of the three moments a log touches it.</summary>
    sealed class TroubleStream(Stream inner, Trouble trouble) : WriteOnlyStream(inner)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (trouble == Trouble.FullAtWrite) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        public override void Flush()
        {
            if (trouble == Trouble.FullAtFlush) throw new IOException("No space left on device");
            base.Flush();
        }
        /// <summary>
        /// The inner stream is closed before the exception is thrown, so what was written earlier
        /// is on disk even though closing fails.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (trouble == Trouble.FullAtClose) throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// The first two are obstacles in the file system, the FullAt values are thrown by
    /// TroubleStream, and the last uses a real device.
    /// </summary>
    public enum Trouble { LogIsAFolder, FolderIsAFile, FullAtWrite, FullAtFlush, FullAtClose, FullDiskDevice }

    public static TheoryData<Trouble> Troubles()
    {
        var data = new TheoryData<Trouble> { Trouble.LogIsAFolder, Trouble.FolderIsAFile, Trouble.FullAtWrite, Trouble.FullAtFlush, Trouble.FullAtClose };
        // The device exists only on some systems, so its row is added only where it can be opened.
        if (File.Exists("/dev/full")) data.Add(Trouble.FullDiskDevice); // the kernel's always-full device
        return data;
    }

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_log_that_cannot_be_written_is_said_once_on_the_console_and_never_throws(Trouble trouble)
    {
        var path = LogFile;
        Func<string, Stream>? open = null;
        switch (trouble)
        {
            case Trouble.LogIsAFolder: Directory.CreateDirectory(path); break;
            case Trouble.FolderIsAFile:
                // An ordinary file takes the name that the log path needs as a folder, so
                // "data/log.txt" cannot be created.
                File.WriteAllText(Path.Combine(dir.FullName, "data"), "");
                path = Path.Combine(dir.FullName, "data", "log.txt");
                break;
            case Trouble.FullDiskDevice: path = "/dev/full"; break;
            // Handles the three FullAt values. In the other cases open stays null and the sink
            // opens the path itself.
            default: open = p => new TroubleStream(new FileStream(p, FileMode.Append), trouble); break;
        }

        var sink = new FileLogSink(path, console, open);
        // Five writes, a close, a write after the close and a second close: together they may
        // produce one console line and no exception.
        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Error, "line " + i);
        sink.Dispose();
        sink.Write(LogLevel.Info, "after the end");
        sink.Dispose();

        var line = Assert.Single(ConsoleLines);
        Assert.StartsWith("Erasewise: the log file " + Path.GetFullPath(path), line);
        Assert.EndsWith("the game goes on without it", line.TrimEnd());
        if (trouble == Trouble.FullAtClose)
            Assert.Contains("line 4", File.ReadAllText(path)); // everything before the close was kept
    }

    [Fact]
    public void A_log_grown_past_its_size_is_moved_aside_at_start_keeping_the_last_three()
    {
        // One byte over the limit: each 'x' takes a single byte in UTF-8 and WriteAllText adds no
        // byte order mark, so the length can be compared exactly after the move.
        File.WriteAllText(LogFile, new string('x', (int)FileLogSink.RotateAtBytes + 1));
        // Every older slot is filled, so the rotation has to shift them all and drop the oldest.
        for (int n = 1; n <= FileLogSink.KeptFiles; n++) File.WriteAllText(FileLogSink.OlderFile(LogFile, n), "run " + n);

        using (var sink = new FileLogSink(LogFile, console))
            sink.Write(LogLevel.Info, "new run");

        Assert.EndsWith("Info: new run", File.ReadAllText(LogFile).TrimEnd());
        Assert.Equal(FileLogSink.RotateAtBytes + 1, new FileInfo(FileLogSink.OlderFile(LogFile, 1)).Length);
        // Each older file moves up one number: "run 1" goes from slot 1 to 2 and "run 2" from 2 to
        // 3, while "run 3" is dropped.
        Assert.Equal("run 1", File.ReadAllText(FileLogSink.OlderFile(LogFile, 2)));
        Assert.Equal("run 2", File.ReadAllText(FileLogSink.OlderFile(LogFile, 3)));
        Assert.Equal(new[] { "log.1.txt", "log.2.txt", "log.3.txt", "log.txt" }, dir.GetFiles().Select(f => f.Name).Order());
        Assert.Empty(ConsoleLines);

        // A small log is appended to, not moved.
        using (var sink = new FileLogSink(LogFile, console))
            sink.Write(LogLevel.Info, "next run");
        Assert.Contains("new run", File.ReadAllText(LogFile));
        Assert.EndsWith("Info: next run", File.ReadAllText(LogFile).TrimEnd());
    }

    [Fact]
    public void A_rotation_that_cannot_move_the_old_log_is_said_and_the_log_goes_on_in_place()
    {
        File.WriteAllText(LogFile, new string('x', (int)FileLogSink.RotateAtBytes + 1));
        // A folder in slot 1 blocks the move, whatever rights the test runs with.
        Directory.CreateDirectory(FileLogSink.OlderFile(LogFile, 1)); // where the old log would go

        using (var sink = new FileLogSink(LogFile, console))
            sink.Write(LogLevel.Info, "still logged");

        Assert.Contains("could not be moved aside", Assert.Single(ConsoleLines));
        // The new line follows the oversized content in the same file, so a failed move costs no
        // log entries.
        Assert.EndsWith("Info: still logged", File.ReadAllText(LogFile).TrimEnd());
    }
}
