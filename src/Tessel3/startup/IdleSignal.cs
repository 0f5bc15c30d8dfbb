using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// Tells the host when the screen has settled: a menu or the play screen has been on top for a moment, no cover
/// is up (the level's entry animation and the shuffle run under one), and no tile is flying. Frame timing starts there.
/// </summary>
public sealed class IdleSignal : Component
{
    /// <summary>Long enough for a screen's own opening motion to end.</summary>
    public const float SettleSeconds = 0.5f;

    private BoardManager? _board;
    private SceneObject[]? _tilesOf;
    private TileInGame?[] _tiles = [];

    protected override void LateUpdate() => Engine.App.Idle = Settled();

    protected override void OnDestroy() => Engine.App.Idle = false;

    private bool Settled()
    {
        var top = CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu);
        if (top is null || top.PanelActiveShowTime < SettleSeconds) return false;
        if (CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is not null) return false;
        if (_board is null || _board.IsDestroyed) _board = Engine.FindObjectOfType<BoardManager>();
        var objects = _board?.gameTiles;
        if (objects is null) return true;
        if (!ReferenceEquals(objects, _tilesOf))
        {
            // a new level: its tiles are looked up once
            _tilesOf = objects;
            _tiles = Array.ConvertAll(objects, o => o.GetComponent<TileInGame>());
        }
        foreach (var t in _tiles)
            if (t is { IsDestroyed: false, isMoving: true }) return false;
        return true;
    }
}
