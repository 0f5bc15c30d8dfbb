using System.Globalization;
using System.Text;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// The whole game as the executable composes it, headless in-process at the window's size and seed. Every
/// action is played here first and written down as a line of a window script, so the window run repeats
/// exactly what was checked headless: the same clicks by name, the same taps at the same world points.
/// Only the board draws random numbers, so the same seed deals the same pictures in both hosts.
/// </summary>
internal sealed class GameFlow : IDisposable
{
    private readonly StringBuilder _script = new();
    private readonly LogCapture _log = new();

    /// <param name="dataDir">A folder the window run will use too (saves, preferences); a temporary one when null.</param>
    /// <param name="level">A level to open at once, as the window's "--level" does.</param>
    /// <param name="options">Game options as the command line gives them ("edit" for "--edit"), for the window run too.</param>
    public GameFlow(int seed, string? dataDir = null, int width = 540, int height = 960, int? level = null,
        IReadOnlyDictionary<string, string>? options = null)
    {
        var settings = new Dictionary<string, string> { ["adLoadSeconds"] = "0" };
        if (level is { } l) settings[DirectLevel.Setting] = l.ToString(CultureInfo.InvariantCulture);
        foreach (var (name, value) in options ?? new Dictionary<string, string>()) settings[name] = value;
        Seed = seed;
        Host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            Width = width,
            Height = height,
            ResourceRoots = TestPaths.GameRoots,
            PixelsPerUnit = GameSetup.PixelsPerUnit,
            DataFolder = dataDir,
            // the desktop host takes the machine's id, so a save written here opens in the window
            DeviceId = dataDir is null ? "headless-test-device" : DataFolder.DeviceId(dataDir),
            // the simulated networks answer from their own threads after this delay; the steps here outrun real time
            Settings = settings,
            // the window's child process reads the same locale
            Language = AppServices.DetectLanguage(),
        });
        GameSetup.Configure(Engine);
    }

    public int Seed { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public List<string> Lines => _log.Lines;
    public string Script => _script.ToString();
    public BoardManager Board => BoardManager.instance;
    public GamePlayerData Player => GamePlayerData.I;

    public bool IsOpen(string panel) => CanvasManager.IsSpecificPanelShown(panel) is not null;
    public BaseUIPanel? Top => CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu);

    public int LinesOf(string line)
    {
        return _log.Count(line);
    }

    // ---- actions: played here, written for the window --------------------------------------

    /// <summary>Lets time pass; frames are stepped with a little real time so that network reports arrive.</summary>
    public void Wait(double seconds)
    {
        _script.AppendLine("wait " + Num(seconds));
        Pump(seconds);
    }

    public void Frames(int n)
    {
        _script.AppendLine("frames " + n.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < n; i++) Host.StepFrame();
    }

    /// <summary>Waits until an active object has this name; fails here already when it never comes.</summary>
    public void WaitFor(string name, double seconds = 10)
    {
        _script.AppendLine(CultureInfo.InvariantCulture, $"wait-for {name} {Num(seconds)}");
        var until = Engine.Time.UnscaledTime + seconds;
        while (Engine.Find(name) is null)
        {
            Assert.True(Engine.Time.UnscaledTime < until, $"'{name}' did not appear within {seconds} s");
            Host.StepFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Past the end card's wait: its buttons take presses (a fixed wait, so the window's script waits as long).</summary>
    public void WaitForCardButtons()
    {
        Wait(PressDelay.Seconds + 0.1);
        Assert.DoesNotContain(Engine.FindObjectsOfType<PressDelay>(), d => d.Waiting);
    }

    public void Click(string name)
    {
        Assert.True(Engine.Find(name) is not null, $"no active '{name}' to click");
        _script.AppendLine("click-ui " + name);
        Host.ClickUi(name);
    }

    /// <summary>A key pressed and released, as the window's script names it.</summary>
    public void Key(Key key)
    {
        _script.AppendLine("key " + key.ToString().ToUpperInvariant());
        Host.PressKey(key);
    }

    /// <summary>A press on the centre of this tile, then a pause long enough for its flight to the tray.</summary>
    public void Tap(SceneObject tile, double settle = 0.45)
    {
        var p = tile.Transform.Position;
        _script.AppendLine(CultureInfo.InvariantCulture, $"press-world {Num(p.X)} {Num(p.Y)}");
        Host.PressWorld(p.X, p.Y);
        Wait(settle);
    }

    /// <summary>A press at a world point, then a pause.</summary>
    public void PressWorld(float x, float y, double settle = 0.1)
    {
        _script.AppendLine(CultureInfo.InvariantCulture, $"press-world {Num(x)} {Num(y)}");
        Host.PressWorld(x, y);
        Wait(settle);
    }

    /// <summary>What the window's picture must show at this point, as the headless game has it now.</summary>
    public Dictionary<string, ShotFacts> Shots { get; } = new();

    /// <summary>A screenshot in the window; <paramref name="ui"/> names the elements whose places the test will check.</summary>
    public ShotFacts Screenshot(string file, params string[] ui)
    {
        _script.AppendLine("screenshot " + file);
        var facts = ShotFacts.Capture(Engine, file, ui, BoardManager.Exists && Board.IsPlaying() ? LiveTiles : Array.Empty<SceneObject>());
        Shots[file] = facts;
        return facts;
    }

    /// <summary>A screenshot in each of the next frames, named prefix0.png, prefix1.png, ...</summary>
    public void ScreenshotFrames(string prefix, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Screenshot(prefix + i.ToString(CultureInfo.InvariantCulture) + ".png");
            // the window runs a frame after every screenshot line
            Host.StepFrame();
        }
    }

    public void Resize(int width, int height)
    {
        _script.AppendLine(CultureInfo.InvariantCulture, $"resize {width} {height}");
        Engine.Screen.Resize(width, height);
        Host.StepFrame();
    }

    public string EndScript()
    {
        _script.AppendLine("quit");
        return Script;
    }

    // ---- the start-up as a first start sees it ---------------------------------------------

    /// <summary>Past the logo to the consent panel, agreed; the start screen is open.</summary>
    public void StartUpAndAgree(string? logoShot = null, string? consentShot = null)
    {
        if (logoShot is not null)
        {
            Wait(0.5);
            Assert.NotNull(Engine.Find("Logo"));
            Screenshot(logoShot);
        }
        WaitFor("PrivacyOK", 5);
        Frames(3);
        Assert.True(IsOpen(UConst.StartPanel), "the consent panel should lie over the start screen");
        if (consentShot is not null) Screenshot(consentShot, "PrivacyOK", "PrivacyCancel", "StartGame");
        Click("PrivacyOK");
        Frames(3);
        Assert.Null(Engine.Find("PrivacyOK"));
    }

    /// <summary>Past the logo straight to the start screen, for a data folder where consent was given.</summary>
    public void StartUp()
    {
        WaitFor("StartGame", 5);
        Frames(3);
        Assert.Null(Engine.Find("PrivacyOK"));
    }

    /// <summary>Waits for the level's entry animation (its cover) to end.</summary>
    public void WaitForBoard()
    {
        Assert.True(Board.IsPlaying(), "no level is running");
        // the layers fly back in 0.075 s each and rest 0.3 s under the cover; a little more for the window's frames
        Wait(Board.LayerBases().Count * 0.075 + 0.5);
        Assert.False(IsOpen(UConst.EmptyPanel), "the entry cover is still up");
    }

    // ---- reading the board -----------------------------------------------------------------

    public IEnumerable<SceneObject> LiveTiles => (Board.gameTiles ?? Array.Empty<SceneObject>()).Where(SceneObject.IsAlive);

    /// <summary>Tiles a tap would take: on the board, uncovered, at rest.</summary>
    public List<SceneObject> FreeTiles() => LiveTiles.Where(o => o.Layer != 2
        && o.GetComponent<TileInGame>() is { selected: false, isMoving: false, collisionCount: 0 }).ToList();

    public List<Sprite?> TrayPictures() => Board.bar.chosenTile.Select(StackInBoard.PictureOf).ToList();

    /// <summary>
    /// Plays the running level to its win: the picture most present in the tray first. A shorter
    /// <paramref name="settle"/> taps while earlier tiles still fly, as the tray allows.
    /// </summary>
    public void PlayToWin(double settle = 0.45)
    {
        for (int taps = 0; !Board.AlreadyWon; taps++)
        {
            Assert.True(taps < 200, "the level was not won");
            Assert.False(Board.AlreadyLost, "the greedy play lost the level");
            var free = FreeTiles();
            // the last triple is still on its way out
            if (free.Count == 0) { Wait(0.2); continue; }
            var tray = TrayPictures();
            var pick = free.OrderByDescending(o => tray.Count(s => s == StackInBoard.PictureOf(o))).First();
            Tap(pick, settle);
        }
    }

    /// <summary>Taps tiles so that seven different-enough pictures fill the tray; the level is lost.</summary>
    public List<SceneObject> TapToLose(double settle = 0.45)
    {
        var tapped = new List<SceneObject>();
        while (!Board.AlreadyLost)
        {
            // the loss comes when the seventh tile lands
            if (tapped.Count == 7) Wait(Math.Max(0, 0.45 - settle));
            Assert.True(tapped.Count < 7 || Board.AlreadyLost, "seven taps without a triple did not lose");
            if (Board.AlreadyLost) break;
            tapped.Add(TapWithoutTriple(settle));
        }
        return tapped;
    }

    /// <summary>Taps a free tile whose picture the tray holds fewer than two of, so that no triple comes of it.</summary>
    public SceneObject TapWithoutTriple(double settle = 0.45)
    {
        var tray = TrayPictures();
        var pick = FreeTiles()
            .Where(o => tray.Count(s => s == StackInBoard.PictureOf(o)) < 2)
            // a new picture first keeps the most room for the taps after it
            .OrderBy(o => tray.Count(s => s == StackInBoard.PictureOf(o)))
            .FirstOrDefault() ?? throw new NoLossException();
        Tap(pick, settle);
        return pick;
    }

    /// <summary>The running deal cannot fill the tray without a triple by the simple rule.</summary>
    public sealed class NoLossException : Exception;

    private void Pump(double seconds)
    {
        var until = Engine.Time.UnscaledTime + seconds - 1e-6;
        while (Engine.Time.UnscaledTime < until)
        {
            Host.StepFrame();
            Thread.Sleep(1);
        }
    }

    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }
}
