using Tessel3.Platform;
using Tessel3.Tests.Progress;

namespace Tessel3.Tests.Platform.Services;

/// <summary>
/// The open itself, past the look at the path: what sits at the name when the file is opened (a pipe or a link
/// put there after the look) is refused at once, never waited on.
/// </summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-regular-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("pipe", false, "it is empty or not a regular file")]
    [InlineData("pipe", true, "it is empty or not a regular file")]
    [InlineData("device", true, "it is empty or not a regular file")]
    [InlineData("empty", false, "it is empty or not a regular file")]
    [InlineData("folder", false, "it is a folder")]
    [InlineData("link", false, "it cannot be read: ")]
    [InlineData("link", true, null)]
    [InlineData("file", false, null)]
    public void Only_a_regular_file_with_something_in_it_is_opened_and_nothing_waits(string kind, bool followLinks, string? refused)
    {
        string path = Path.Combine(_dir, "entry");
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "level");
        switch (kind)
        {
            case "pipe": SaveFiles.MakeFifo(path); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "empty": File.WriteAllText(path, ""); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link": File.CreateSymbolicLink(path, file); break;
            default: path = file; break;
        }
        string problem = "";
        FileStream? stream = null;
        // a pipe without a writer would block a plain open for ever
        var open = new Thread(() => stream = RegularFile.OpenForReading(path, followLinks, out problem)) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(10)), "the open waited");
        using (stream)
        {
            if (refused is null)
            {
                Assert.NotNull(stream);
                Assert.Equal("level", new StreamReader(stream!).ReadToEnd());
            }
            else
            {
                Assert.Null(stream);
                Assert.StartsWith(refused, problem);
            }
        }
    }
}
