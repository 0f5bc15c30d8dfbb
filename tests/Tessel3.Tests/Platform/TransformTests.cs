using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform;

/// <summary>World placements are kept between reads; every change above an object must reach it.</summary>
public class TransformTests
{
    /// <summary>
    /// grand at (1, 0); parent at local (2, 0) with scale 2; child at local (1, 1): the child stands at (5, 2).
    /// The child is read first, so a stale placement would show.
    /// </summary>
    [Theory]
    [InlineData("grand moves", 4f, 5f, 2f, 0f)]
    [InlineData("grand moves twice unread", 4f, 6f, 2f, 0f)]
    [InlineData("parent scales", 6f, 3f, 3f, 0f)]
    [InlineData("grand turns", -1f, 4f, 2f, 90f)]
    [InlineData("child moves", 7f, 2f, 2f, 0f)]
    [InlineData("child changes parent", 6f, 2f, 2f, 0f)]
    public void A_change_anywhere_up_the_chain_reaches_the_child(string change, float x, float y, float scale, float rotation)
    {
        using var host = new HeadlessHost();
        var grand = new SceneObject("grand");
        grand.Transform.Position = new Vector3(1, 0, 0);
        var parent = new SceneObject("parent", grand);
        parent.Transform.LocalPosition = new Vector3(2, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(10, 10, 0);
        Assert.Equal(new Vector3(5, 2, 0), child.Transform.Position);

        switch (change)
        {
            case "grand moves": grand.Transform.Position = new Vector3(0, 3, 0); break;
            case "grand moves twice unread":
                grand.Transform.Position = new Vector3(0, 3, 0);
                grand.Transform.Position = new Vector3(0, 4, 0);
                break;
            case "parent scales": parent.Transform.LocalScale = new Vector3(3, 3, 1); break;
            case "grand turns": grand.Transform.LocalRotation = 90f; break;
            case "child moves": child.Transform.LocalPosition = new Vector3(2, 1, 0); break;
            case "child changes parent":
                child.SetParent(other);
                other.Transform.Position = new Vector3(11, 10, 0);
                break;
        }

        var t = child.Transform;
        Assert.Equal(x, t.Position.X, 4);
        Assert.Equal(y, t.Position.Y, 4);
        Assert.Equal(scale, t.LossyScale.X, 4);
        Assert.Equal(rotation, t.Rotation, 4);
        // the round trip through the parent agrees with the kept placement
        Assert.Equal(t.Position.X, t.Parent!.TransformPoint(t.LocalPosition).X, 4);
    }

    [Fact]
    public void A_rectangle_child_follows_its_own_anchors_and_its_parents_size()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("panel");
        var pr = panel.AddComponent<RectTransform>();
        pr.SizeDelta = new Vector2(100, 100);
        var badge = new SceneObject("badge", panel);
        badge.Transform.LocalPosition = new Vector3(3, 4, 0);
        Assert.Equal(new Vector3(3, 4, 0), badge.Transform.Position);

        // with a rectangle of its own, the badge's place follows its anchors in the panel (the centre at first)
        var br = badge.AddComponent<RectTransform>();
        Assert.Equal(Vector3.Zero, badge.Transform.Position);
        br.AnchorMin = br.AnchorMax = Vector2.One;
        br.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(50, 50, 0), badge.Transform.Position);

        pr.SizeDelta = new Vector2(200, 100);
        Assert.Equal(new Vector3(100, 50, 0), badge.Transform.Position);
        pr.Pivot = Vector2.Zero;
        Assert.Equal(new Vector3(200, 100, 0), badge.Transform.Position);
    }
}
