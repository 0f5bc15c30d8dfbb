/*
 * Starts a private Xvfb server and the game's demo on it, then presses the mouse button through
 * the server, so the click takes the same way into the window as a user's. The game's output
 * steers the test: a screenshot line says the window is up, a "window at" line says where it is,
 * and a last line proves the click was counted. The order matters, since the button can be aimed
 * at only once the window's position is known, and the click has to fall within the script's wait.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tessel3.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// A click made by the X server itself (XTEST), held 10 ms, must land: the window host samples input
/// every few milliseconds between frames rather than once a frame.
/// </summary>
public sealed class RealClickTests(ITestOutputHelper output)
{
    [DllImport("libX11.so.6", BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    [Fact]
    public void A_ten_millisecond_click_from_the_x_server_lands()
    {
        var xvfb = FindXvfb();
        // Probing for the library first turns a missing libXtst into a skip, or a failure under
        // CI, instead of an exception at the first call.
        if (xvfb is null || !NativeLibrary.TryLoad("libXtst.so.6", out _))
        {
            const string why = "no Xvfb or libXtst for a real click";
            if (WindowRun.InCi) Assert.Fail(why + " (CI is set)");
            output.WriteLine("SKIPPED: " + why);
            return;
        }
        // a shared /tmp can hold many servers' locks, some left by servers that are gone: look well past the
        // numbers xvfb-run -a takes first, and take a number whose lock is stale
        int n = Enumerable.Range(90, 900).First(XDisplay.IsFree);
        var dir = Path.Combine(Path.GetTempPath(), "tessel3-xclick-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var server = Process.Start(new ProcessStartInfo(xvfb) { ArgumentList = { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }, UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            var display = $":{n}";
            IntPtr x = IntPtr.Zero;
            // Xvfb needs a moment before it accepts connections, so opening is tried up to 100
            // times, 50 ms apart, which is at least 5 seconds before the test fails.
            for (int i = 0; i < 100 && x == IntPtr.Zero; i++) { Thread.Sleep(50); x = XOpenDisplay(display); }
            Assert.True(x != IntPtr.Zero, "Xvfb did not start");

            // The screenshot is the signal that frames are being drawn; the wait of 2 after it
            // keeps the game open for the click, and quit ends the process so that its exit code
            // can be read.
            File.WriteAllText(Path.Combine(dir, "s.txt"), "frames 5\nscreenshot ready.png\nwait 2\nquit\n");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            foreach (var a in new[] { WindowRun.GameDll, "--demo", "--data-dir", Path.Combine(dir, "data"), "--script", "s.txt" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            var lines = new List<string>();
            var ready = new ManualResetEventSlim();
            using var game = new Process { StartInfo = psi };
            // Called on another thread while the test goes on, hence the lock around the list and
            // the event that wakes the test.
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("screenshot:", StringComparison.Ordinal)) ready.Set();
            };
            game.Start();
            game.BeginOutputReadLine();
            // No handler listens to the error stream, but it must still be drained, or a full pipe
            // could block the game.
            game.BeginErrorReadLine();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the window did not come up:\n" + string.Join("\n", lines));

            string at;
            // A line beginning "window at 370,32 " gives "370" and "32": the prefix is cut off,
            // then the text up to the next space is split at the comma.
            lock (lines) at = lines.First(l => l.StartsWith("window at ", StringComparison.Ordinal));
            var xy = at["window at ".Length..].Split(' ')[0].Split(',');
            // The demo button's left part, in the 540 x 960 window at canvas scale 0.72.
            int bx = int.Parse(xy[0], CultureInfo.InvariantCulture) + (int)((DemoScene.ButtonCentre.X - 150) * 0.72f);
            // Canvas Y grows upwards and screen Y downwards, so the scaled height is taken from
            // 960: a centre at Y = 500 would lie 360 pixels above the bottom, 600 below the
            // window's top.
            int by = int.Parse(xy[1], CultureInfo.InvariantCulture) + (int)(960 - DemoScene.ButtonCentre.Y * 0.72f);
            _ = XTestFakeMotionEvent(x, -1, bx, by, 0);
            // XSync returns only after the server has handled the request, so the pauses that
            // follow start from the real event and not from a buffered one.
            _ = XSync(x, false);
            Thread.Sleep(50);
            _ = XTestFakeButtonEvent(x, 1, true, 0);
            _ = XSync(x, false);
            Thread.Sleep(10);
            _ = XTestFakeButtonEvent(x, 1, false, 0);
            _ = XSync(x, false);
            _ = XCloseDisplay(x);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
            // The wait with a timeout can return before the last output lines have been delivered;
            // this one without a limit also waits for them.
            game.WaitForExit();
            string all;
            lock (lines) all = string.Join("\n", lines);
            output.WriteLine(all);
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("demo button clicked 1", all);
        }
        finally
        {
            // Runs after a failed assertion too, so neither the server nor the folder outlives the
            // test.
            XDisplay.Stop(server);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string? FindXvfb()
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(d, "Xvfb"))) return Path.Combine(d, "Xvfb");
        return null;
    }
}
