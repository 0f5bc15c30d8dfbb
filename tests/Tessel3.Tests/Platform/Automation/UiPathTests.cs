/*
 * Checks that UiPath.Of writes a path from which UiPath.Find gets the same object back. A name may
 * carry a number that counts earlier siblings of the same name from zero, and zero is left out.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Automation;

public class UiPathTests
{
    [Fact]
    public void A_path_names_an_object_again_among_siblings_of_the_same_name()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var other = new SceneObject(engine, "Canvas");
        var root = new SceneObject(engine, "Canvas");
        var first = new SceneObject(engine, "Tile", root);
        var between = new SceneObject(engine, "Label", root);
        var second = new SceneObject(engine, "Tile", root);
        var leaf = new SceneObject(engine, "Label", second);

        // The label between the two tiles does not count, so the second tile is Tile#1.
        Assert.Equal("Canvas#1/Tile#1/Label", UiPath.Of(leaf));
        Assert.Same(leaf, UiPath.Find(engine, UiPath.Of(leaf)));
        Assert.Same(first, UiPath.Find(engine, "Canvas#1/Tile"));
        Assert.Same(between, UiPath.Find(engine, "Canvas#1/Label"));
        Assert.Same(other, UiPath.Find(engine, "Canvas"));
        Assert.Null(UiPath.Find(engine, "Canvas#1/Tile#2"));
        // A plain "Canvas" means the first one, which has no children. The search does not move on
        // to the second Canvas.
        Assert.Null(UiPath.Find(engine, "Canvas/Tile"));
    }
}
