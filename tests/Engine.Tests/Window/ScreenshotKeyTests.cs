/*
 * Starts the built game as a child process whose data folder lies inside a temporary work
 * directory, then focuses its window and sends F12 through X until a screenshot-*.png appears
 * there. The nested XKeyboard wraps the Xlib and XTest calls. The window must have the focus
 * before each tap, because a synthetic key names no target window. The process is stopped before
 * the final count, which checks the work directory and the data folder separately.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Erasewise.Engine.Tests.Window;

/// <summary>F12 pressed on the game's own window, through the X server as a keyboard would: one screenshot, in the data folder.</summary>
public sealed class ScreenshotKeyTests : IDisposable
{
    readonly DirectoryInfo work = Directory.CreateTempSubdirectory("erasewise-f12-");

    public void Dispose() => work.Delete(true);

    static string AppBinary()
    {
        // The tests run from tests/Engine.Tests/bin/<configuration>/<framework>/; the game builds beside them.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // For a base directory ending in bin/Debug/X/, the framework is X and the configuration is
        // Debug, so the test looks for the game built with the same pair.
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = ContentRoot.Find() is { } content ? Path.GetDirectoryName(content)! : throw new InvalidOperationException("content/ not found");
        var app = Path.Combine(root, "src", "App", "bin", configuration, framework, OperatingSystem.IsWindows() ? "Erasewise.exe" : "Erasewise");
        Assert.True(File.Exists(app), "build the solution first: " + app + " is missing");
        return app;
    }

    [WindowFact]
    public void F12_saves_only_the_data_folder_copy()
    {
        var data = work.CreateSubdirectory("data");
        var start = new ProcessStartInfo(AppBinary(), new[] { "--frames", "100000", "--data-dir", data.FullName })
        {
            // The parent of the data folder, so a PNG saved to a relative path lands where the
            // test can tell it from the right copy.
            WorkingDirectory = work.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var app = Process.Start(start)!;
        // Both output handlers run on pool threads while the test thread may read the tail for its
        // failure message, hence a concurrent queue.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        app.OutputDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        // Both pipes must be drained while the game runs; a full one would block its next write.
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            using var x = new XKeyboard();
            var clock = Stopwatch.StartNew();
            // Ends on the first screenshot, on the game's exit or after 40 seconds. The tap is
            // repeated because early passes may find no window, or one that does not take keys
            // yet.
            while (clock.Elapsed < TimeSpan.FromSeconds(40) && !app.HasExited && data.GetFiles("screenshot-*.png").Length == 0)
            {
                if (x.FocusWindowNamed("Erasewise")) x.Tap(XKeyboard.F12);
                Thread.Sleep(250);
            }
            // The message is built even when the assertion passes, and ExitCode throws on a
            // running process, so it is read only after HasExited is true.
            Assert.False(app.HasExited, app.HasExited
                ? $"the game quit before its screenshot (exit code {app.ExitCode}): " + string.Join(" | ", said.TakeLast(12))
                : "");
            Assert.NotEmpty(data.GetFiles("screenshot-*.png"));
            // A few more frames for anything the window library would write after the same press.
            Thread.Sleep(500);
        }
        finally
        {
            // Runs after a failed assertion too, so no game is left behind and Dispose does not
            // delete a folder still in use by a live process.
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
        // GetFiles without a search option does not descend, so the copy in data is not counted
        // here.
        Assert.Empty(work.GetFiles("*.png"));
        Assert.Single(data.GetFiles("*.png"));
    }

    /// <summary>Key presses through the X test extension, sent to a window given the focus by name.</summary>
    sealed class XKeyboard : IDisposable
    {
        /// <summary>
        /// A keysym, which names the symbol rather than a physical key; Tap turns it into a
        /// keycode.
        /// </summary>
        public const ulong F12 = 0xFFC9;
        /// <summary>
        /// A null name makes Xlib use the DISPLAY variable. The result is checked in the
        /// constructor, which runs after this initializer.
        /// </summary>
        readonly IntPtr display = XOpenDisplay(IntPtr.Zero);

        // Xlib's own error handler ends the process; a window that is not mapped yet only misses a key.
        static readonly XErrorHandler Ignore = (_, _) => 0;

        public XKeyboard()
        {
            Assert.True(display != IntPtr.Zero, "cannot open the X display");
            // Xlib holds only a native pointer to the handler, so the delegate lives in a static
            // field to keep it from being collected. The handler applies to the whole process, not
            // just this display.
            XSetErrorHandler(Ignore);
        }

        /// <summary>
        /// Returns false while no window has exactly this title, which lets the caller try again
        /// later.
        /// </summary>
        public bool FocusWindowNamed(string name)
        {
            var window = Find(XDefaultRootWindow(display), name);
            if (window == 0) return false;
            // 2 is RevertToParent and time 0 is CurrentTime. Xlib buffers requests, so the flush
            // is what sends this one now.
            XSetInputFocus(display, window, 2, 0);
            XFlush(display);
            return true;
        }

        /// <summary>
        /// Searches depth first from the given window, since a window manager may put the game's
        /// window inside a frame of its own. Returns 0, which is no valid window, when nothing
        /// matches.
        /// </summary>
        ulong Find(ulong window, string name)
        {
            if (XFetchName(display, window, out var text) != 0 && text != IntPtr.Zero)
            {
                var title = Marshal.PtrToStringAnsi(text);
                XFree(text);
                if (title == name) return window;
            }
            // A window without children gives a null list, and there is then nothing to free.
            if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero) return 0;
            try
            {
                // Each entry is an 8-byte window id, so child 3 is read at offset 24. The finally
                // block frees the list on the early return as well.
                for (int i = 0; i < count; i++)
                    if (Find((ulong)Marshal.ReadInt64(children, i * 8), name) is var found && found != 0) return found;
            }
            finally { XFree(children); }
            return 0;
        }

        /// <summary>
        /// Holds the key for 60 ms, more than three frames at 60 frames a second, so that a game
        /// polling once per frame can see it down.
        /// </summary>
        public void Tap(ulong keysym)
        {
            uint code = XKeysymToKeycode(display, keysym);
            XTestFakeKeyEvent(display, code, 1, 0);
            XFlush(display);
            Thread.Sleep(60);
            XTestFakeKeyEvent(display, code, 0, 0);
            XFlush(display);
        }

        public void Dispose() => XCloseDisplay(display);

        delegate int XErrorHandler(IntPtr display, IntPtr error);
        /// <summary>
        /// Window ids, keysyms and times are unsigned long in C; ulong matches that on 64-bit
        /// Linux.
        /// </summary>
        [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(XErrorHandler handler);
        [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")] static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
        [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")] static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
        [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    }
}
