/*
 * Checks that PrivacyHyperText turns a phrase inside its text into a clickable link, including one
 * that wraps. Both tests build a canvas and a text object with Make, set the text, register
 * phrases through OnClick, then press the link objects by name, "Link" plus the phrase. Make hands
 * the host over undisposed, so the test that called it must dispose it.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Startup;

public class PrivacyHyperTextTests
{
    /// <summary>
    /// The width decides the wrapping: at font size 30 a full-width character takes 30 units, so
    /// 180 holds six a line, while 1000 keeps a 15-character text on one line.
    /// </summary>
    private static (HeadlessHost Host, PrivacyHyperText Text) Make(float width)
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject(host.Engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(host.Engine, "Notice", canvas);
        o.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(width, 400);
        var text = o.AddComponent<PrivacyHyperText>();
        text.fontSize = 30;
        return (host, text);
    }

    [Fact]
    public void MarksOnlyTheFirstOccurrenceAndCallsBackWithTheString()
    {
        var (host, text) = Make(1000);
        using var _ = host;
        var clicked = new List<string>();
        text.text = "读《隐私政策》再读《隐私政策》";
        text.OnClick("《隐私政策》", new Color(0, 0, 1), clicked.Add);
        // Neither an empty phrase nor a null callback may add a link, though 读 does occur in the
        // text; the single link asserted next proves both.
        text.OnClick("", clicked.Add);
        text.OnClick("读", null);

        // Index 0 is 读, so the first match starts at 1; the second, at 9, stays plain text.
        Assert.Equal(1, Assert.Single(text.Links).Start);
        var links = text.SceneObject.Children.Where(c => c.GetComponent<Button>() is not null).ToList();
        Assert.Single(links);
        Assert.Equal(new Color(0, 0, 1), links[0].FindChild("Label")!.GetComponent<Text>()!.Color);

        host.ClickUi("Link《隐私政策》");
        Assert.Equal(new[] { "《隐私政策》" }, clicked);

        text.RemoveListeners();
        Assert.Empty(text.Links);
        Assert.DoesNotContain(text.SceneObject.Children, c => c.GetComponent<Button>() is not null);
    }

    [Fact]
    public void ALinkBrokenOverTwoLinesIsClickableOnBothAndOneButton()
    {
        // six full-width characters a line: the link starts at the fifth
        var (host, text) = Make(180);
        using var _ = host;
        int clicks = 0;
        text.text = "一二三四《用户协议》";
        text.OnClick("《用户协议》", _ => clicks++);

        var pieces = text.SceneObject.Children.Where(c => c.Name.StartsWith("Link", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Link《用户协议》", "Link《用户协议》+" }, pieces.Select(p => p.Name));
        Assert.Equal("《用", pieces[0].FindChild("Label")!.GetComponent<Text>()!.Value);
        host.ClickUi("Link《用户协议》");
        // The second piece carries no Button of its own, yet a click on it must still reach the
        // callback.
        host.ClickUi("Link《用户协议》+");
        Assert.Equal(2, clicks);
        // one button, so the keyboard stops at the link once
        Assert.Equal(new[] { true, false }, pieces.Select(p => p.GetComponent<Button>() is not null));
    }
}
