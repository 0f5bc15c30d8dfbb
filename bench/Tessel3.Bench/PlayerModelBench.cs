using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Tessel3.Bench;

/// <summary>
/// One deal played to its end by each fair player model, without tools as the editor's measurement plays it: a
/// small, a typical and the largest committed level, and a stacked board of nearly the most tiles a level may hold.
/// </summary>
[MemoryDiagnoser]
public class PlayerModelBench
{
    private PlayerBoard _board = null!;
    private PlayerModel _model = null!;
    private int _pictures;

    [Params("casual", "typical", "skilled")] public string Model { get; set; } = "";

    /// <summary>A committed level's number, or "stacked".</summary>
    [Params("12", "120", "321", "stacked")] public string Board { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _model = PlayerModel.Find(Model) ?? throw new ArgumentException($"no model {Model}");
        int level = Board == "stacked" ? 380 : int.Parse(Board, CultureInfo.InvariantCulture);
        string text = Board == "stacked" ? Stacked() : File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "levels", level + ".json"));
        _board = PlayerBoard.FromText(text);
        _pictures = PlayerGame.PicturesFor(level);
    }

    [Benchmark]
    public int OneDeal() => _model.Play(_board, _pictures, seed: 7, tools: false).Taps;

    /// <summary>999 tiles in 84 layers of a 4 × 3 grid, each layer shifted by half a tile from the one under it, so a low tile lies under a hundred faces or more.</summary>
    private static string Stacked()
    {
        var sb = new StringBuilder("{\"p\":[0,0,0],\"l\":[");
        int left = LevelReader.MaxTiles - 1;
        for (int layer = 0; left > 0; layer++)
        {
            if (layer > 0) sb.Append(',');
            int dx = layer % 2 * 50, dy = layer / 2 % 2 * 50;
            sb.Append(CultureInfo.InvariantCulture, $"{{\"p\":[{dx - 150},{dy - 100},{-100 * layer}],\"t\":[");
            for (int i = 0; i < 12 && left > 0; i++, left--)
            {
                if (i > 0) sb.Append(',');
                sb.Append(CultureInfo.InvariantCulture, $"[{i % 4 * 100},{i / 4 * 100},0]");
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }
}
