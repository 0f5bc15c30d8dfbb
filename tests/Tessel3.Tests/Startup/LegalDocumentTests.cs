/*
 * Checks how a legal page's HTML becomes a title and text blocks, how text is wrapped to a width,
 * and which page names load. Parse and Wrap work on plain strings, while Load needs a host with
 * the game's resource roots and a page name from which Split has already taken the anchor.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Startup;

public class LegalDocumentTests
{
    [Fact]
    public void APageIsReadAsItsTitleAndItsSectionsWithTheirAnchors()
    {
        var page = LegalDocument.Parse("<html><head><title>x</title><style>h1{}</style></head><body><h1>Tessel 3 &amp; you</h1>"
            + "<p class=\"updated\">Last updated</p><h1 id=\"privacy\">Privacy</h1><h2>What is <b>stored</b></h2>"
            + "<p>The game&#x27;s files.</p><h1 id=\"agreement\">Agreement</h1><p></p></body></html>");
        // The first h1 becomes the title and is not repeated as a block; the head's own title is
        // ignored. Later headings keep their id as anchor, entities are decoded, inline tags
        // vanish, and the empty paragraph gives no block.
        Assert.Equal("Tessel 3 & you", page.Title);
        Assert.Equal(new[] { "Last updated", "Privacy", "What is stored", "The game's files.", "Agreement" }, page.Blocks.Select(b => b.Text));
        Assert.Equal(new[] { null, "privacy", null, null, "agreement" }, page.Blocks.Select(b => b.Id));
        Assert.Equal(LegalDocument.BlockKind.Heading, page.Blocks[2].Kind);
    }

    [Theory]
    [InlineData("Coins and tools exist only inside the game. They have no money value, cannot be bought with real money.", 300f)]
    [InlineData("金币和道具只存在于游戏之中，没有任何货币价值，不能用真实货币购买，也不能兑换。", 240f)]
    [InlineData("遊玩 Tessel 3 即表示您接受本協議。如果您不接受，請不要遊玩。", 270f)]
    [InlineData("Questions about this policy: privacy@olvane.example.", 200f)]
    public void LinesKeepToTheirWidthAndLatinBreaksOnlyBetweenWords(string text, float width)
    {
        var lines = LegalLines.Wrap(text, width, 30f);
        // A text that fits on one line would prove nothing about wrapping.
        Assert.True(lines.Count > 1);
        // A line may exceed the width only when it holds no space, because a single long word is
        // not cut.
        Assert.All(lines, l => Assert.True(TextMetrics.Measure(l, 30f) <= width || !l.Contains(' '), $"'{l}' is wider than {width}"));
        // nothing lost, and a Latin word is never cut
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        // a Chinese closing mark never opens a line
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "，。、；：！？"));
        var words = text.Split(' ');
        // Texts with a character from 0x2E80 up, where the CJK blocks begin, are exempt, since
        // they may break between characters.
        Assert.All(lines.SelectMany(l => l.Split(' ')), w => Assert.True(text.Any(c => c >= 0x2E80) || words.Contains(w), $"'{w}' is cut"));
    }

    [Theory]
    [InlineData("../../data/build.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void OnlyAPlainPageNameIsLoaded(string file)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots });
        // A parent path, an absolute path and an empty name all give null, not an exception.
        Assert.Null(LegalDocument.Load(host.Engine, file, SystemLanguage.English));
    }

    [Fact]
    public void EveryShippedPageShowsInEveryLanguage()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots });
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.ChineseTraditional })
            foreach (var file in new[] { UConst.PrivacyUrl, UConst.UserAgreementUrl, UConst.AgeTipUrl, UConst.PrivacyUrl_Brelm, UConst.UserAgreementUrl_Brelm })
            {
                var (name, anchor) = LegalDocument.Split(file);
                var page = LegalDocument.Load(host.Engine, name, language);
                Assert.NotNull(page);
                Assert.NotEmpty(page!.Title);
                Assert.True(page.Blocks.Count >= 3, $"{name} in {language} has {page.Blocks.Count} blocks");
                // An anchor that matches no block would leave the link without a section to open
                // at.
                if (anchor is not null) Assert.Contains(page.Blocks, b => b.Id == anchor);
            }
    }
}
