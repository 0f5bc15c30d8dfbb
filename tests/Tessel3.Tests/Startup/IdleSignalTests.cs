/*
 * Follows App.Idle through a level start, a tile's move and an ordinary start. It must be false
 * while something on the screen still runs, and turn true within a few seconds once that has
 * ended. The tests step the headless host frame by frame and compare the flag with the panels and
 * the tile.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Startup;

/// <summary>When the game tells the host that its screen has settled, so that frame timing may start.</summary>
public sealed class IdleSignalTests : IDisposable
{
    private readonly DirectStart _start = new();

    public void Dispose() => _start.Dispose();

    private HeadlessHost Start(string? level) => _start.Start(level, seed: 3);

    [Fact]
    public void A_level_settles_after_its_entry_animation_and_again_after_a_tile_lands()
    {
        using var host = Start("1");
        var app = host.Engine.App;
        host.StepFrames(2);
        Assert.True(CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is not null, "the entry animation runs under the cover");
        Assert.False(app.Idle);
        Assert.True(host.StepUntil(() => app.Idle, 5f));
        Assert.Null(CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel));

        // Picks a tile that nothing collides with and that is not on layer 2, since the press
        // below must set it moving.
        var free = BoardManager.instance.gameTiles!.Select(o => o.GetComponent<TileInGame>()!)
            .First(t => t.collisionCount == 0 && t.SceneObject.Layer != 2);
        host.PressWorld(free.Transform.Position.X, free.Transform.Position.Y);
        // One frame is enough for the press to take effect: the tile moves and the idle signal is
        // withdrawn at once.
        host.StepFrame();
        Assert.True(free.isMoving);
        Assert.False(app.Idle);
        Assert.True(host.StepUntil(() => app.Idle, 3f));
        Assert.False(free.isMoving);
    }

    [Fact]
    public void An_ordinary_start_is_not_settled_during_the_logo()
    {
        using var host = Start(null);
        var app = host.Engine.App;
        // Stops at nine tenths of the logo's time, while it is still on screen.
        host.StepSeconds(GameSetup.LogoSeconds * 0.9f);
        Assert.NotNull(host.Engine.Find("LogoCanvas"));
        Assert.False(app.Idle);
        Assert.True(host.StepUntil(() => app.Idle, 3f));
        Assert.NotNull(CanvasManager.IsSpecificPanelShown(UConst.StartPanel));
    }
}
