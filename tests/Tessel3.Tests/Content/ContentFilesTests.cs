/*
 * Checks the content files the game ships: picture formats and sizes, the desktop entry,
 * nine-slice borders, the font's characters, the sounds and the SDK settings. The tests share no
 * state; each builds its paths from ContentPaths or the game's output folder and reads the files
 * afresh. Binary files go through three small parsers that pick out fields at fixed offsets:
 * PngSize, TrueTypeCmap.Read and Wav.ReadMono16. These assert the format while they read, so a
 * file of the wrong kind fails the test that opened it. The font test draws its characters from
 * LanguageTableTests.Read, so a new character in a translation can fail here.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessel3.Tests.Content;

public class ContentFilesTests
{
    /// <summary>
    /// The relative path includes the extension and keeps its case, which matters on a
    /// case-sensitive file system.
    /// </summary>
    private static string Res(string rel) => Path.Combine(ContentPaths.Resources, rel);

    /// <summary>Width and height from a PNG's IHDR chunk; fails on anything that is not a PNG.</summary>
    internal static (int W, int H) PngSize(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        byte[] sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The signature (8 bytes) and a whole IHDR chunk (4 length, 4 type, 13 data, 4 checksum)
        // make 33 bytes, so this length check keeps the reads below, which end at byte 23, inside
        // the array.
        Assert.True(b.Length > 33 && b.AsSpan(0, 8).SequenceEqual(sig), $"{path} is not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(b, 12, 4));
        // PNG integers are big-endian. The IHDR data starts at byte 16 with the width, and the
        // height follows at byte 20.
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    /// <summary>
    /// Each row becomes a test case of its own, so one wrong picture is reported by name and does
    /// not hide the others.
    /// </summary>
    public static TheoryData<string, int, int> SizedPictures()
    {
        var data = new TheoryData<string, int, int>();
        // The icons are numbered from 1 without gaps; a missing number fails when PngSize tries to
        // read the file.
        for (int i = 1; i <= 20; i++) data.Add($"Icon/{i}.png", 128, 128);
        data.Add("Tile/Face.png", 128, 128);
        // This size and the glow's below depend on each other: 960 + 2 * 40 = 1040 and 166 + 2 *
        // 40 = 246. If one changes, the other has to follow.
        data.Add("Board/Bar.png", 960, 166);
        // 40 pixels around the tray on every side, at the tray's scale
        data.Add("Board/TrayGlow.png", 1040, 246);
        data.Add("Board/BGTessel.png", 750, 1334);
        data.Add("Board/BGPlay.png", 750, 1334);
        foreach (var n in new[] { "BtnPause", "BtnShop", "BtnBack", "BtnSettings", "BtnClose", "ToolUndo", "ToolShuffle", "ToolHint", "LevelButton" })
            data.Add($"UI/{n}.png", 128, 128);
        data.Add("UI/Badge.png", 48, 48);
        data.Add("UI/SwitchOn.png", 160, 80);
        data.Add("UI/SwitchOff.png", 160, 80);
        data.Add("UI/AppIcon.png", 256, 256);
        data.Add("UI/FocusRing.png", 96, 96);
        data.Add("UI/Pointer.png", 96, 96);
        return data;
    }

    [Theory]
    [MemberData(nameof(SizedPictures))]
    public void Pictures_with_a_fixed_size_are_pngs_of_that_size(string rel, int w, int h) =>
        Assert.Equal((w, h), PngSize(Res(rel)));

    /// <summary>
    /// The desktop menu's entry, beside the executable: it starts "tessel3" with the icon installed under that
    /// name, and ties itself to the window by the window's class (its title).
    /// </summary>
    [Fact]
    public void The_desktop_entry_starts_the_game_with_its_icon_and_names_the_window()
    {
        // The entry is looked for in the folder of the game's built DLL, so the test also proves
        // that the build puts it there.
        var entry = Path.Combine(Path.GetDirectoryName(Desktop.WindowRun.GameDll)!, "tessel3.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splitting into two parts at most keeps any further "=" inside the value. A line without
        // "=" has no second part and a repeated key is refused by ToDictionary, so both end the
        // test with an exception.
        var keys = lines.Skip(1).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Tessel 3", keys["Name"]);
        Assert.Equal("tessel3", keys["Exec"]);
        Assert.Equal("tessel3", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        // Compared with the window's title constant and not a literal, so changing the title
        // without the entry fails here.
        Assert.Equal(Tessel3.Desktop.DesktopHost.Title, keys["StartupWMClass"]);
        // A list value in a desktop entry ends with a semicolon, even after its last item.
        Assert.EndsWith(";", keys["Categories"]);
        Assert.Equal("UI/AppIcon", GameSetup.WindowIcon);
    }

    [Fact]
    public void Every_other_picture_the_screens_use_is_a_png()
    {
        // These pictures have no exact size to keep; they only have to be PNGs of at least 32
        // pixels each way.
        var rels = new List<string> { "UI/Panel.png", "UI/Coin.png", "UI/Star.png", "UI/StarEmpty.png", "UI/Padlock.png",
            "UI/Video.png", "UI/Logo.png", "UI/ChapterLocked.png", "UI/Sparkle.png" };
        rels.AddRange(new[] { "Green", "Orange", "Blue", "Red" }.Select(c => $"UI/Button{c}.png"));
        rels.AddRange(Enumerable.Range(1, 10).Select(i => $"UI/Chapter/{i}.png"));
        foreach (var rel in rels)
        {
            var (w, h) = PngSize(Res(rel));
            Assert.True(w >= 32 && h >= 32, $"{rel} is only {w}x{h}");
        }
        Assert.True(File.Exists(Res("Icon/ATTRIBUTION.md")), "the emoji licence asks for attribution");
    }

    [Fact]
    public void Nine_slice_borders_fit_inside_their_pictures()
    {
        // Each line that is neither empty nor a "#" comment holds a picture name and four border
        // widths, separated by one or more spaces.
        var lines = File.ReadAllLines(Res("UI/slices.txt")).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var names = new List<string>();
        foreach (var line in lines)
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, f.Length);
            var (w, h) = PngSize(Res($"UI/{f[0]}.png"));
            // The order in the file is left, bottom, right, top. Swapping two fields can still
            // pass the checks below when the picture is large enough, so keep to this order when
            // editing.
            int left = int.Parse(f[1], CultureInfo.InvariantCulture), bottom = int.Parse(f[2], CultureInfo.InvariantCulture), right = int.Parse(f[3], CultureInfo.InvariantCulture), top = int.Parse(f[4], CultureInfo.InvariantCulture);
            // The sum must be strictly smaller than the picture, which leaves at least one pixel
            // to stretch: borders of 40 and 40 fail in a width of 80 and pass in 81.
            Assert.True(left > 0 && right > 0 && left + right < w, $"{f[0]}: horizontal borders {left}+{right} in {w}");
            Assert.True(bottom > 0 && top > 0 && bottom + top < h, $"{f[0]}: vertical borders {bottom}+{top} in {h}");
            names.Add(f[0]);
        }
        // Both sides are sorted, so the order of lines in the file is free, but a missing, extra
        // or repeated name fails.
        Assert.Equal(new[] { "Panel", "ButtonGreen", "ButtonOrange", "ButtonBlue", "ButtonRed", "FocusRing" }.Order(), names.Order());
    }

    [Fact]
    public void The_font_is_a_single_truetype_font_that_has_every_character_of_the_language_tables()
    {
        string path = Res("Font/wqy-microhei.ttf");
        Assert.True(File.Exists(Res("Font/LICENSE-wqy-microhei.txt")));
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(path));
        // Collects each missing code point once and in ascending order, so one run lists the whole
        // gap instead of stopping at the first character.
        var missing = new SortedSet<int>();
        // Values are walked by rune, so a character stored as a surrogate pair is looked up as one
        // code point. Codes below 0x20 need no glyph; Read produces such a code when it turns a
        // written backslash-n into a line feed.
        foreach (var table in LanguageTableTests.TableNames)
            foreach (var (_, value) in LanguageTableTests.Read(table))
                foreach (Rune r in value.EnumerateRunes())
                    if (r.Value >= 0x20 && !cmap.Contains(r.Value)) missing.Add(r.Value);
        Assert.True(missing.Count == 0, "missing glyphs: " + string.Join(" ", missing.Select(c => $"U+{c:X4}")));
    }

    [Fact]
    public void The_music_is_a_loop_of_at_least_20_seconds_with_no_step_at_the_seam()
    {
        var (rate, samples) = Wav.ReadMono16(Res("Sound/BGM1.wav"));
        Assert.Contains(rate, new[] { 22050, 44100 });
        // Multiplying the rate avoids a division: at 22050 Hz the loop needs at least 441000
        // samples.
        Assert.True(samples.Length >= 20 * rate, $"{samples.Length / (double)rate} s");
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart in 16 bits.
        Assert.True(samples.Max(s => Math.Abs((int)s)) < 32000, "the music clips");
        // Neighbouring samples give one step fewer than there are samples. Sorted, they show how
        // large a jump is ordinary in this music.
        var steps = new int[samples.Length - 1];
        for (int i = 0; i + 1 < samples.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // When the loop restarts, the last sample is followed directly by the first, so their
        // difference is the step heard at the seam.
        int seam = Math.Abs(samples[0] - samples[^1]);
        // Picks the step at the 99% rank: 441000 samples give 440999 steps and index 436589. A
        // seam no larger than that is hidden among the jumps the music already has.
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam step {seam} is larger than 99% of the steps inside");
    }

    [Theory]
    [InlineData("Match", 0.1, 0.4)]
    [InlineData("Tap", 0.04, 0.15)]
    [InlineData("Button", 0.06, 0.2)]
    [InlineData("Win", 0.6, 1.6)]
    [InlineData("Lose", 0.6, 1.6)]
    public void The_effects_are_short_and_start_and_end_in_silence(string name, double shortest, double longest)
    {
        var (rate, samples) = Wav.ReadMono16(Res("Sound/" + name + ".wav"));
        // Without the cast this would be an integer division, and an effect shorter than a second
        // would come out as 0.
        double seconds = samples.Length / (double)rate;
        Assert.InRange(seconds, shortest, longest);
        // The first and last samples may be at most 200 away from zero, well under 1% of the
        // 16-bit range, so the effect neither starts nor stops with a click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        Assert.True(samples.Max(s => Math.Abs((int)s)) is > 8000 and < 32000, "the pop is inaudible or clips");
    }

    [Fact]
    public void The_sdk_data_has_every_field_with_its_type()
    {
        // Names are compared ordinally with those in the JSON, so spellings such as
        // gadInterteristalPosID have to stay exactly as they are on both sides.
        string[] bools = ["videoGadInterAds", "gadJuHe"];
        string[] ints = ["mtpGameId"];
        string[] strings =
        [
            "appName", "tdID", "admobAndroidAppID", "admobAndroidBannerID", "admobAndroidInterstitialID", "admobAndroidRewardVideoID",
            "admobAndroidNatieID", "admobIOSAppID", "admobIOSBannerID", "admobIOSInterstitialID", "admobIOSRewardVideoID",
            "admobIOSNatieID", "mtaAndroidAppKey", "mtaIOSAppKey", "motiveAdsAndroidGameId", "motiveAdsIOSGameId", "gadAPPID",
            "gadBannerPosID", "gadInterteristalPosID", "gadBannerPosIDV2", "gadInterteristalPosIDV2", "gadRewardVideoPosID",
            "gadSplashPosID", "gadNativeExpressPosId", "gadIOSAPPID", "gadIOSInterPosIDV2", "gadIOSBannerPosIDV2",
            "gadIOSReweardVideoPosID", "gadIOSNativeExpressPosID", "gad_JH_RewardVideoPosId", "gad_JH_InterPosId",
            "gad_JH_IOS_RewardVideoPosId", "gad_JH_IOS_InterPosId", "mtpAppKey", "umAndroidKey", "umIOSKey", "buglyAndroidId",
            "buglyIOSId", "ymAppid", "ymBannerId", "ymInterImageId", "ymInterVideoId", "ymRewardVideoId", "ttAppid",
            "ttBannerCodeId", "ttInterCodeId", "ttRewardVideoCodeId", "ttIOSAppid", "ttIOSBannerCodeId", "ttIOSInterCodeId",
            "ttIOSRewardVideoCodeId", "topOnAppKey", "topOnAndroidAppId", "topOnAndroidInterId", "topOnAndroidRewardVideoId",
            "topOnIOSAppId", "topOnIOSInterId", "topOnIOSRewardVideoId", "gameKey_4399", "ad4399Appid", "ad4399InterPosId",
            "ad4399RewardPosId", "ad4399FullScreenPosId", "game4399RateKey", "game4399ForumKey",
        ];
        // The root element reads from the document's buffers, so the document has to stay
        // undisposed until the last assertion.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Data, "SDKData.json")));
        var root = doc.RootElement;
        var expected = strings.Concat(bools).Concat(ints).Order(StringComparer.Ordinal);
        // Comparing the whole sorted lists catches missing, extra and repeated fields alike. It
        // comes first so that the GetProperty calls below find every name.
        Assert.Equal(expected, root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        // GetString returns null for a JSON null, which fails the assertion, and throws for a
        // number or a boolean, so this checks the type as well as the content.
        Assert.All(strings, k => Assert.False(string.IsNullOrEmpty(root.GetProperty(k).GetString()), k));
        Assert.All(bools, k => Assert.Contains(root.GetProperty(k).ValueKind, new[] { JsonValueKind.True, JsonValueKind.False }));
        // TryGetInt32 is false for a fraction or a number beyond 32 bits, and throws when the
        // value is not a number.
        Assert.All(ints, k => Assert.True(root.GetProperty(k).TryGetInt32(out _), k));
    }
}

/// <summary>Reads the character map of a TrueType font (formats 4 and 12).</summary>
internal static class TrueTypeCmap
{
    /// <summary>
    /// Returns the union of the code points found in the font's format 4 and 12 subtables, whatever
    /// platform they are meant for. Offsets are used as read, so a truncated font ends in an
    /// exception.
    /// </summary>
    public static HashSet<int> Read(byte[] f)
    {
        // A font collection starts with "ttcf" and a font with CFF outlines with "OTTO", so either
        // fails this check.
        uint version = BinaryPrimitives.ReadUInt32BigEndian(f);
        Assert.True(version == 0x00010000, $"not a single TrueType-outline font (sfnt version 0x{version:X8})");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            // The header takes 12 bytes and each table record 16: tag, checksum, offset and
            // length, 4 bytes each. The offset, at byte 8 of the record, counts from the start of
            // the file.
            int rec = 12 + 16 * i;
            tables[Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        Assert.True(tables.ContainsKey("glyf"), "no TrueType outlines");
        int cmap = tables["cmap"];
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        var set = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            // The encoding records start 4 bytes into the table and take 8 bytes each; the last 4
            // hold the subtable's offset, which counts from the start of cmap and not of the file.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 4 + 8 * i + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub));
            // Subtables in other formats are passed over; a font with nothing else would give an
            // empty set.
            if (format == 4) ReadFormat4(f, sub, set);
            else if (format == 12) ReadFormat12(f, sub, set);
        }
        return set;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

    private static void ReadFormat4(byte[] f, int sub, HashSet<int> set)
    {
        // The field holds twice the segment count, hence the halving.
        int segs = U16(f, sub + 6) / 2;
        // Four parallel arrays of 2-byte entries follow the 14-byte header, with 2 padding bytes
        // after the first. With 3 segments they start at sub + 14, 22, 28 and 34.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            // The delta is signed, while the range offset is not.
            int delta = (short)U16(f, deltas + 2 * s), ro = U16(f, offsets + 2 * s);
            // The closing segment of a format 4 table holds just 0xFFFF, which is no character, so
            // the loop stops before it.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With no range offset the glyph is the code plus the delta, modulo 65536: code 65
                // with delta -29 gives glyph 36. Otherwise the offset counts in bytes from its own
                // slot in the array to the glyph of the segment's first code.
                int glyph = ro == 0 ? (c + delta) & 0xFFFF : U16(f, offsets + 2 * s + ro + 2 * (c - start));
                // Glyph 0 means that the character is missing, so it must be tested before the
                // delta is added, or a gap would look like a real glyph.
                if (ro != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] f, int sub, HashSet<int> set)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(sub + 12));
        for (int g = 0; g < groups; g++)
        {
            // After a 16-byte header each group takes 12 bytes: first code, last code and first
            // glyph. Both ends of the range are inclusive.
            int at = sub + 16 + 12 * g;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at)), end = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 4));
            for (uint c = start; c <= end; c++) set.Add((int)c);
        }
    }
}

/// <summary>Reads a 16-bit mono PCM WAV file.</summary>
internal static class Wav
{
    /// <summary>
    /// Walks the chunks from byte 12 and returns at the data chunk, with the rate taken from the
    /// fmt chunk that a WAV file places before it. Other chunks are skipped by their size.
    /// </summary>
    public static (int Rate, short[] Samples) ReadMono16(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        int at = 12, rate = 0;
        while (at + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8)));   // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 10)));  // mono
                // The chunk's body starts at byte 8: format, channels, then the rate at 12. The
                // byte rate and block size lie between it and the sample width at 22.
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 22)));
            }
            else if (id == "data")
            {
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8 + 2 * i));
                return (rate, samples);
            }
            // Chunks are padded to an even length, and the padding is not counted in the size: a
            // size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
