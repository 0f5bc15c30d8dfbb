/*
 * Checks the command line from raw arguments to what a run uses: the typed options, the settings
 * handed to the game and the list of options a recording may carry. Parse takes the game's own
 * option table beside the arguments, and Usage and MayCarry are given the same table so that they
 * agree with it. A result is either Ok with Options set, a refusal with a message in Error, or a
 * stop for help or version. The second class covers game options whose value may be left out.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Hosting;

public class HostOptionsTests
{
    /// <summary>
    /// The flags decide the expectations below: --tools and --level leave ShapesGame at its default
    /// and count as shaping the game, while the three that set it to false are kept out of
    /// recordings. WritesData on --level is what turns on the parsed WritesData.
    /// </summary>
    private static readonly HostOptions.ExtraOption[] GameOptions =
    {
        new("--autoplay", TakesValue: true, ShapesGame: false), new("--tools", TakesValue: false), new("--quiet", TakesValue: false, ShapesGame: false),
        new("--save-soak", TakesValue: true, ShapesGame: false), new("--level", TakesValue: true, WritesData: true),
    };

    [Fact]
    public void Every_option_is_read_and_game_options_pass_through()
    {
        // Mixes a separate value with the --name=value form, and gives --seed a negative number,
        // which must be read as its value and not as another option.
        var r = HostOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--channel", "HYKB", "--seed", "-5", "--size", "720x1280", "--frames", "10",
            "--screenshot", "a.png", "--script", "s.txt", "--headless", "--tools", "--autoplay=12", "--quiet",
        }, GameOptions);
        // The parser's message is passed along so that a failed parse shows its reason in the test
        // output.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(("/tmp/x", "HYKB", -5, 720, 1280, 10), (o.DataDir, o.Channel, o.Seed, o.Width, o.Height, o.Frames));
        Assert.Equal(("a.png", "s.txt", true, false), (o.Screenshot, o.Script, o.Headless, o.Demo));
        // Extra keeps command line order and splits the joined form, so --autoplay=12 arrives as
        // two entries.
        Assert.Equal(new[] { "--tools", "--autoplay", "12", "--quiet" }, o.Extra);
        var settings = o.ToSettings();
        Assert.Equal("HYKB", settings["channel"]);
        // Setting keys drop the leading dashes. An option with a value stores that text, and a
        // plain switch stores "true".
        Assert.Equal("12", settings["autoplay"]);
        Assert.Equal("true", settings["tools"]);
    }

    [Fact]
    public void Defaults_are_the_portrait_window_without_a_channel_setting()
    {
        var r = HostOptions.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        Assert.Equal((540, 960, null, null, false), (r.Options!.Width, r.Options.Height, r.Options.Seed, r.Options.Frames, r.Options.Headless));
        // The key must be absent, not present with an empty value, when no channel was given.
        Assert.False(r.Options.ToSettings().ContainsKey("channel"));
    }

    /// <summary>
    /// Each message is matched as a part of Error, so a case may give just its beginning. A
    /// following option is not swallowed as a value: --data-dir --seed 3 is refused at --data-dir.
    /// A single dash does not count as an option, so -5x9 reaches the size check and fails there.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seed x", "--seed needs a whole number, got 'x'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 0x960", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size -5x9", "--size needs WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames needs a whole number above 0, got '0'")]
    [InlineData("--frames 2.5", "--frames needs a whole number above 0")]
    // the times of every benchmark frame are kept, and every demo tile is an object
    [InlineData("--bench-frames 2000000000", "--bench-frames needs a whole number from 1 to 1000000, got 2000000000")]
    [InlineData("--bench-baseline 1000001", "--bench-baseline needs a whole number from 1 to 1000000, got 1000001")]
    [InlineData("--demo-tiles 2000000000", "--demo-tiles needs a whole number from 1 to 100000, got 2000000000")]
    [InlineData("--autoplay", "--autoplay needs a value")]
    [InlineData("--autoplay --tools", "--autoplay needs a value, got the option '--tools'")]
    [InlineData("--tools=yes", "--tools takes no value")]
    [InlineData("--headless=no", "--headless takes no value")]
    [InlineData("--data-dir --seed 3", "--data-dir needs a value, got the option '--seed'")]
    [InlineData("--data-dir --frames 60", "--data-dir needs a value, got the option '--frames'")]
    [InlineData("--seed=", "--seed needs a whole number, got ''")]
    [InlineData("--save-soak", "--save-soak needs a value")]
    [InlineData("--channel   ", "--channel needs a value")]
    public void Wrong_command_lines_give_a_message(string line, string message)
    {
        // Splitting at spaces cannot produce an argument that is itself blank, so a line ending in
        // three spaces stands for --channel followed by " ". Without the replacement on the next
        // line the case would test a missing value instead of a blank one.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (line.EndsWith("   ", StringComparison.Ordinal)) args = new[] { "--channel", " " };
        var r = HostOptions.Parse(args, GameOptions);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void Game_options_unknown_to_the_game_are_refused_too()
    {
        // The same option parses when the table is passed, so acceptance depends on the table
        // given to Parse.
        Assert.Contains("unknown option '--autoplay'", HostOptions.Parse(new[] { "--autoplay", "3" }).Error);
    }

    [Fact]
    public void Help_lists_the_game_options()
    {
        var r = HostOptions.Parse(new[] { "--help" }, GameOptions);
        Assert.True(r.HelpRequested);
        var usage = HostOptions.Usage(GameOptions);
        Assert.Contains("--screenshot FILE", usage);
        // A game option that takes a value is shown with the general word VALUE, unlike the
        // built-in --screenshot with its FILE.
        Assert.Contains("--save-soak VALUE", usage);
        Assert.Contains("--version", usage);
    }

    [Fact]
    public void Version_stops_the_parse_as_help_does()
    {
        // The unknown option after --version must not be reported, because parsing has already
        // stopped. Ok is false while Error is null here, so a caller has to look at
        // VersionRequested before it treats the result as a failure.
        var r = HostOptions.Parse(new[] { "--headless", "--version", "--no-such-option" }, GameOptions);
        Assert.True(r.VersionRequested);
        Assert.False(r.Ok);
        Assert.Null(r.Error);
    }

    /// <summary>
    /// MayCarry accepts a bare name or one joined to its value, and must give the same answer for
    /// both, as --size and --size=9x9 show. The answer for a game option comes from ShapesGame in
    /// the table.
    /// </summary>
    [Theory]
    [InlineData("--seed", true)]
    [InlineData("--channel", true)]
    [InlineData("--size", true)]
    [InlineData("--size=9x9", true)]
    [InlineData("--level", true)]
    [InlineData("--tools", true)]
    [InlineData("--data-dir", false)]
    [InlineData("--data-dir=/home/someone", false)]
    [InlineData("--record", false)]
    [InlineData("--replay", false)]
    [InlineData("--script", false)]
    [InlineData("--screenshot", false)]
    [InlineData("--frames", false)]
    [InlineData("--headless", false)]
    [InlineData("--demo-tiles", false)]
    [InlineData("--bench-frames", false)]
    [InlineData("--bench-baseline", false)]
    [InlineData("--autoplay", false)]
    [InlineData("--quiet", false)]
    [InlineData("--save-soak", false)]
    [InlineData("--help", false)]
    public void A_recording_may_carry_only_the_options_that_shape_the_game(string option, bool carried) =>
        Assert.Equal(carried, HostOptions.MayCarry(option, GameOptions));

    [Fact]
    public void The_options_that_shape_the_game_are_kept_with_their_values_and_a_writing_one_is_marked()
    {
        // The arguments are passed as an array, so "My Store" stays one value despite its space.
        // --quiet is dropped from the shaping list, and --tools appears there with null because it
        // has no value.
        var o = HostOptions.Parse(new[] { "--channel", "My Store", "--level", "3", "--tools", "--quiet" }, GameOptions).Options!;
        Assert.Equal(new (string, string?)[] { ("--channel", "My Store"), ("--level", "3"), ("--tools", null) }, o.GameShaping());
        Assert.True(o.WritesData);
        Assert.False(HostOptions.Parse(new[] { "--tools" }, GameOptions).Options!.WritesData);
    }
}

public class OptionalValueTests
{
    private static readonly HostOptions.ExtraOption[] Edit = { new("--edit", TakesValue: true, ValueOptional: true), new("--tools", TakesValue: false) };

    /// <summary>
    /// A left-out value reads as "" in the settings but as null in GameShaping, so the two must not
    /// be compared directly. In the second case --tools follows --edit and must be read as the next
    /// option, not as its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edit" }, "", null)]
    [InlineData(new[] { "--edit", "--tools" }, "", null)]
    [InlineData(new[] { "--edit", "12", "--tools" }, "12", "12")]
    [InlineData(new[] { "--edit=7" }, "7", "7")]
    public void An_optional_value_may_follow_or_be_left_out(string[] args, string setting, string? shaped)
    {
        var r = HostOptions.Parse(args, Edit);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(setting, r.Options!.ToSettings()["edit"]);
        // Index 0 holds --edit because it comes first in each case's arguments.
        Assert.Equal(("--edit", shaped), r.Options.GameShaping()[0]);
        Assert.Contains("--edit [VALUE]", HostOptions.Usage(Edit));
    }
}
