/*
 * Checks which of two sources decides the channel: a build.json written to a temporary resource
 * root, or the "channel" setting that stands for the command line.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Startup;

public class BuildConfigTests
{
    [Theory]
    [InlineData(null, "None", EChannelType.None)]
    [InlineData(null, "TapIO", EChannelType.TapIO)]
    [InlineData("GooglePlay", "TapIO", EChannelType.GooglePlay)]  // the command line wins
    public void The_channel_comes_from_the_build_file_unless_the_command_line_names_one(string? option, string inFile, EChannelType expected)
    {
        var dir = Directory.CreateTempSubdirectory("build").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.json"), $"{{\"channel\":\"{inFile}\",\"isDebug\":true}}");
            var settings = new Dictionary<string, string>();
            // A null option leaves the key out altogether, which is the case where the file's
            // value counts.
            if (option is not null) settings["channel"] = option;
            using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = new[] { dir }, Settings = settings });
            // Apply runs before Main is added, so the component finds the channel already settled
            // when it wakes. The host is disposed on leaving the try block, before the folder is
            // deleted.
            BuildConfig.Apply(host.Engine);
            var main = new SceneObject("Main").AddComponent<Main>();
            Assert.Equal(expected, main.channelType);
        }
        finally { Directory.Delete(dir, true); }
    }
}
