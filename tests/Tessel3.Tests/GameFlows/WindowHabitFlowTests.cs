using Tessel3.Tests.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// The window's habits in the real window, on an X server of the test's own: the size and place the player
/// left it at come back at the next start, F11 switches full screen (under Xvfb: the window as large as the
/// screen) and back, a start in full screen stays so, and the window carries the game's icon.
/// </summary>
public sealed class WindowHabitFlowTests(ITestOutputHelper output)
{
    private static string Window(GameProcess game) => game.WaitForLine("window at ")["window at ".Length..];

    private static string Kept(GameProcess game) => game.WaitForLine("window kept at ")["window kept at ".Length..];

    [Fact]
    public void The_window_comes_back_where_the_player_left_it_and_F11_switches_full_screen()
    {
        using var x = XDisplay.Start(output);
        if (x is null) return;
        using var w = new FlowWindow(output, "habits");
        string Script(string name, string text)
        {
            File.WriteAllText(Path.Combine(w.Dir, name), text);
            return name;
        }
        GameProcess Start(string script, params string[] more) =>
            x.StartGame(w.Dir, new[] { "--data-dir", w.DataDir, "--seed", "1", "--script", script }.Concat(more).ToArray());

        // first start: resized and moved from outside, as the player does it through the window manager, then closed
        using (var first = Start(Script("first.txt", "wait 3\nscreenshot first.png\nquit\n"), "--size", "540x960"))
        {
            first.WaitForLine("window icon: ");
            var id = x.Window("Tessel 3")!;
            Assert.Equal(0, x.Tool("xdotool", "windowsize", id, "600", "880").Code);
            Assert.Equal(0, x.Tool("xdotool", "windowmove", id, "140", "60").Code);
            Assert.Equal(0, first.WaitForExit());
            Assert.Equal("140,60 size 600x880", Kept(first));
        }
        Assert.Equal((600, 880), Size(w, "first.png"));

        // the next start finds it there; F11 makes it as large as the screen, F11 again gives it back
        using (var second = Start(Script("second.txt", "frames 10\nscreenshot again.png\nkey F11\nframes 20\nscreenshot full.png\nkey F11\nframes 20\nscreenshot back.png\nquit\n")))
        {
            Assert.Equal("140,60 size 600x880", Window(second));
            // the window carries the game's icon, 256 pixels square
            second.WaitForLine("window icon: ");
            Assert.Equal("_NET_WM_ICON(CARDINAL)=256,256", Icon(x));
            Assert.Equal(0, second.WaitForExit());
            Assert.Contains("full screen on", second.Output);
            Assert.Contains("full screen off, back at 140,60 size 600x880", second.Output);
            Assert.Equal("140,60 size 600x880", Kept(second));
        }
        Assert.Equal((600, 880), Size(w, "again.png"));
        Assert.Equal((1280, 1024), Size(w, "full.png"));
        Assert.Equal((600, 880), Size(w, "back.png"));

        // left in full screen, the game starts in full screen, and keeps the windowed place for later
        using (var third = Start(Script("third.txt", "frames 5\nkey F11\nframes 20\nquit\n")))
        {
            Assert.Equal(0, third.WaitForExit());
            Assert.Equal("140,60 size 600x880, full screen", Kept(third));
        }
        using (var fourth = Start(Script("fourth.txt", "frames 20\nscreenshot start-full.png\nkey F11\nframes 20\nscreenshot windowed.png\nmove 200 100\nframes 10\nquit\n")))
        {
            Assert.Equal(0, fourth.WaitForExit());
            // back where it was, then moved by the script's own command
            Assert.Contains("full screen off, back at 140,60 size 600x880", fourth.Output);
            Assert.Equal("200,100 size 600x880", Kept(fourth));
        }
        Assert.Equal((1280, 1024), Size(w, "start-full.png"));
        Assert.Equal((600, 880), Size(w, "windowed.png"));
    }

    [Fact]
    public void Losing_the_focus_during_a_level_opens_the_pause_screen_in_the_window()
    {
        using var x = XDisplay.Start(output);
        if (x is null) return;
        using var w = new FlowWindow(output, "focus");
        File.WriteAllText(Path.Combine(w.Dir, "focus.txt"),
            "wait-for _Pause 20\nwait 1\nscreenshot playing.png\nwait-for _Continue 10\nframes 5\nscreenshot paused.png\nwait 1\nquit\n");
        using var game = x.StartGame(w.Dir, "--data-dir", w.DataDir, "--seed", "2", "--level", "1", "--size", "540x960", "--script", "focus.txt");
        game.WaitForLine("screenshot: " + Path.Combine(w.Dir, "playing.png"));
        var window = x.Window("Tessel 3")!;
        Assert.Equal(window, x.Tool("xdotool", "getwindowfocus").Output.Trim());
        // the focus goes to the root window, as when the player clicks another program
        var root = x.Tool("xdotool", "search", "--maxdepth", "0", "--name", "").Output.Split('\n')[0].Trim();
        Assert.Equal(0, x.Tool("xdotool", "windowfocus", "--sync", root).Code);
        game.WaitForLine("screenshot: " + Path.Combine(w.Dir, "paused.png"), 20);
        Assert.Equal(0, x.Tool("xdotool", "windowfocus", "--sync", window).Code);
        Assert.Equal(0, game.WaitForExit());
        var lines = game.Lines;
        int paused = Array.IndexOf(lines, "application paused");
        Assert.True(paused > Array.FindIndex(lines, l => l.EndsWith("playing.png", StringComparison.Ordinal)), game.Output);
        Assert.Contains("application resumed", lines.Skip(paused));
        // the level waits behind the pause screen
        var playing = PngPixels.Read(Path.Combine(w.Dir, "playing.png"));
        var pausedShot = PngPixels.Read(Path.Combine(w.Dir, "paused.png"));
        Assert.True(ShotCheck.Changed(playing, pausedShot, new PixelRect(120, 300, 420, 700)) > 0.5f, "the pause screen did not come over the board");
    }

    private static (int, int) Size(FlowWindow w, string file)
    {
        var png = PngPixels.Read(Path.Combine(w.Dir, file));
        return (png.Width, png.Height);
    }

    /// <summary>The size the icon property of the game's window gives, as xprop reads it.</summary>
    private static string Icon(XDisplay x)
    {
        var text = "";
        for (int i = 0; i < 100; i++)
        {
            var ids = x.Tool("xdotool", "search", "--name", "Tessel 3").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var id in ids)
            {
                // the property's first two numbers: the width and the height of the picture
                text = x.Tool("xprop", "-id", id.Trim(), "-f", "_NET_WM_ICON", "32c", "=$0,$1\n", "_NET_WM_ICON").Output.Trim();
                if (text.StartsWith("_NET_WM_ICON(CARDINAL)=", StringComparison.Ordinal)) return text;
            }
            Thread.Sleep(50);
        }
        return text;
    }
}
