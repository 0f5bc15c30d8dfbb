/*
 * Runs the game on a copy of its resources in which three tile pictures are damaged in different
 * ways. The constructor builds that copy in a temporary folder, Roots puts it behind the data
 * folder in the list handed to the host or the autoplay, and Dispose removes it. One test inspects
 * the logged errors and the pixels of the substitutes; the other plays eight levels with them.
 */
using Tessel3.Platform;
using Tessel3.Tests.Desktop;

namespace Tessel3.Tests.Levelplay;

/// <summary>Tile pictures that are missing, empty or cut short get numbered stand-ins, and the levels stay winnable.</summary>
public sealed class MissingPictureTests : IDisposable
{
    private readonly string _resources = Directory.CreateTempSubdirectory("tessel3-res-").FullName;

    /// <summary>The game's resources with picture 7 gone, picture 3 empty and picture 5 cut in half.</summary>
    public MissingPictureTests()
    {
        // The other folders are linked, but Icon is copied file by file, because the damage below
        // would otherwise reach the real pictures through the link.
        foreach (var dir in Directory.GetDirectories(TestPaths.Resources))
        {
            var name = Path.GetFileName(dir);
            if (name != "Icon") Directory.CreateSymbolicLink(Path.Combine(_resources, name), dir);
        }
        var icons = Directory.CreateDirectory(Path.Combine(_resources, "Icon")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(TestPaths.Resources, "Icon")))
            File.Copy(file, Path.Combine(icons, Path.GetFileName(file)));
        File.Delete(Path.Combine(icons, "7.png"));
        File.WriteAllBytes(Path.Combine(icons, "3.png"), Array.Empty<byte>());
        var five = File.ReadAllBytes(Path.Combine(icons, "5.png"));
        File.WriteAllBytes(Path.Combine(icons, "5.png"), five[..(five.Length / 2)]);
    }

    private string[] Roots => new[] { TestPaths.Data, _resources };

    /// <summary>
    /// The recursive delete removes the links themselves and does not descend into the folders they
    /// point to.
    /// </summary>
    public void Dispose() => Directory.Delete(_resources, recursive: true);

    [Fact]
    public void Each_bad_picture_is_logged_once_by_its_path_and_gets_a_numbered_stand_in_of_the_same_size()
    {
        using var log = new LogCapture();
        // The damaged pictures are logged as errors on purpose, so the host must not fail on them;
        // the test collects them with TakeErrors instead.
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = Roots, PixelsPerUnit = 128, FailOnError = false });
        StandInPanel.BuildUi(host.Engine);
        var board = LevelPlayScene.Build(host.Engine);
        host.StepFrames(2);

        var errors = host.TakeErrors();
        Assert.Equal(3, errors.Count);
        Assert.Contains("Tile picture \"Icon/7.png\" is missing from the resource folders; its tiles show a stand-in numbered 7", errors);
        Assert.Contains($"Tile picture \"{Path.Combine(_resources, "Icon", "3.png")}\" is empty or not a complete PNG; its tiles show a stand-in numbered 3", errors);
        Assert.Contains(errors, e => e.Contains(Path.Combine(_resources, "Icon", "5.png")));

        var pictures = board.all_characters;
        // The 20 pictures must be different sprites, since tiles are matched by picture and two
        // kinds sharing one would count as the same.
        Assert.Equal(20, pictures.Distinct().Count());
        var real = pictures[0]!;
        foreach (int number in new[] { 3, 5, 7 })
        {
            var standIn = pictures[number - 1]!;
            // Picture numbers start at 1 and the array at 0. Asking again returns the same sprite
            // even with a size of 1 by 1, so the first request decides the size.
            Assert.Same(standIn, host.Engine.Resources.StandInSprite(BoardManager.TilePicturePath(number), number, 1, 1));
            Assert.Equal((real.Width, real.Height, real.WorldWidth), (standIn.Width, standIn.Height, standIn.WorldWidth));
            // a real file that any host draws: a coloured face around a dark number
            var png = PngPixels.Read(standIn.FilePath!);
            Assert.Equal((real.Width, real.Height), (png.Width, png.Height));
            var face = StandInPicture.FaceColor(number);
            // This point, in the middle column an eighth of the way down, lies on the face above
            // the digit. The corner at (0, 0) is fully transparent.
            Assert.Equal(((int)(face.R * 255), (int)(face.G * 255), (int)(face.B * 255), 255), png[real.Width / 2, real.Height / 8]);
            Assert.Equal((0, 0, 0, 0), png[0, 0]);
            int ink = 0;
            // Scans the middle third of the centre row for dark pixels, which only the digit can
            // supply on the face.
            for (int x = real.Width / 3; x < real.Width * 2 / 3; x++) if (png[x, real.Height / 2].R < 60) ink++;
            Assert.True(ink > 0, $"no digit drawn on stand-in {number}");
        }
        Assert.NotEqual(pictures[2]!.FilePath, pictures[4]!.FilePath);
        // Indexes 2 and 6 are pictures 3 and 7, whose faces must differ in colour and not just in
        // number.
        Assert.NotEqual(Pixels(pictures[2]!)[real.Width / 2, real.Height / 8], Pixels(pictures[6]!)[real.Width / 2, real.Height / 8]);
        static PngPixels Pixels(Sprite s) => PngPixels.Read(s.FilePath!);
    }

    [Fact]
    public void The_autoplay_still_wins_levels_that_deal_the_stand_ins()
    {
        using var log = new LogCapture();
        var output = new StringWriter();
        Autoplay.Run(1, 8, 1, false, output, Roots);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The summary line reads "autoplay: 8 won", which does not contain ": won", so just the
        // level lines are counted.
        Assert.Equal(8, lines.Count(l => l.Contains(": won")));
        // the three pictures are the only errors of the run
        Assert.Contains("autoplay: 8 won, 0 lost, 3 errors", lines[^1]);
    }
}
