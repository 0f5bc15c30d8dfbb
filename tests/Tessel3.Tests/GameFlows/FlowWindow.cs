using Tessel3.Tests.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A folder for one window run: the script written by a <see cref="GameFlow"/>, the game's data folder and
/// the screenshots. The folder stays when TESSEL3_FLOWS_KEEP names a parent folder to keep it in.
/// </summary>
internal sealed class FlowWindow : IDisposable
{
    private readonly ITestOutputHelper _output;

    public FlowWindow(ITestOutputHelper output, string name)
    {
        _output = output;
        var keep = Environment.GetEnvironmentVariable("TESSEL3_FLOWS_KEEP");
        Kept = !string.IsNullOrEmpty(keep);
        Dir = Kept ? Path.Combine(keep!, name) : Path.Combine(Path.GetTempPath(), "tessel3-flow-" + name + "-" + Guid.NewGuid().ToString("N"));
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }
    public bool Kept { get; }
    public string DataDir => Path.Combine(Dir, "data");
    public string Output { get; private set; } = "";

    /// <summary>The log file of the run, one line each: time, "I" or "E", text.</summary>
    public string[] LogLines => File.Exists(Path.Combine(DataDir, "tessel3.log")) ? File.ReadAllLines(Path.Combine(DataDir, "tessel3.log")) : Array.Empty<string>();

    /// <param name="extra">More options for the game, such as "--level".</param>
    public void Run(string script, int seed, string size = "540x960", double timeoutSeconds = 90, IReadOnlyList<string>? extra = null)
    {
        File.WriteAllText(Path.Combine(Dir, "script.txt"), script);
        var args = new List<string> { "--data-dir", DataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size,
            "--script", "script.txt" };
        if (extra is not null) args.AddRange(extra);
        var result = WindowRun.Run(Dir, TimeSpan.FromSeconds(timeoutSeconds), args.ToArray());
        Output = result.Output;
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var errors = LogLines.Where(l => l.Split(' ', 3) is { Length: 3 } p && p[1] == "E").ToList();
        Assert.True(errors.Count == 0, "the window run logged errors:\n" + string.Join("\n", errors));
    }

    public PngPixels Shot(string file)
    {
        var path = Path.Combine(Dir, file);
        Assert.True(File.Exists(path), $"no screenshot {file}");
        Assert.Contains("screenshot: " + path, Output);
        return PngPixels.Read(path);
    }

    /// <summary>Index of the first log line containing the text, after the given index; -1 when none.</summary>
    public int LogIndex(string text, int after = -1)
    {
        var lines = LogLines;
        for (int i = after + 1; i < lines.Length; i++)
            if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void Dispose()
    {
        if (Kept) return;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
