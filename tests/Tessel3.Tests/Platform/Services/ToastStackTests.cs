using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Services;

/// <summary>How the window stacks toasts of one line and of several: never one over another, never past the window's bottom.</summary>
public sealed class ToastStackTests
{
    private const float Height = 480f;
    private static readonly float Px = ToastService.TextSize(Height);

    private static (float Top, float Bottom)[] Boxes(float[] heights, float first)
    {
        var centres = ToastService.Stack(heights, first, Height);
        return centres.Select((c, i) => (c - heights[i] / 2, c + heights[i] / 2)).ToArray();
    }

    [Theory]
    // one line each: a step apart
    [InlineData(200f, 1, 1)]
    // two lines over one, one over three
    [InlineData(200f, 2, 1)]
    [InlineData(200f, 1, 3)]
    // low in the window: the stack moves up
    [InlineData(450f, 2, 2)]
    public void Pills_follow_each_other_with_a_gap_inside_the_window(float first, int linesA, int linesB)
    {
        float[] heights = { (linesA * 1.2f + 0.8f) * Px, (linesB * 1.2f + 0.8f) * Px };
        var boxes = Boxes(heights, first);
        Assert.True(boxes[1].Top - boxes[0].Bottom >= Px * 0.4f - 0.01f, $"{boxes[0]} and {boxes[1]} touch");
        Assert.InRange(boxes[1].Bottom, 0f, Height);
        if (linesA == 1 && linesB == 1) Assert.Equal(ToastService.Step(Height), boxes[1].Top - boxes[0].Top, 3);
        // the stack moves only as far as it must
        if (boxes[1].Bottom < Height - Px) Assert.Equal(first, (boxes[0].Top + boxes[0].Bottom) / 2, 3);
    }

    [Fact]
    public void A_stack_taller_than_the_window_keeps_its_top_in_view()
    {
        var heights = Enumerable.Repeat(5f * Px, 4).ToArray();
        var boxes = Boxes(heights, 300f);
        Assert.True(boxes[0].Top >= 0, $"the first toast starts at {boxes[0].Top}");
        Assert.Empty(ToastService.Stack(Array.Empty<float>(), 100f, Height));
    }
}
