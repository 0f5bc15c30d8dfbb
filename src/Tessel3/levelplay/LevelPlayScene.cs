/*
 * Assembles the objects of level play in one pass and returns the board that ties them together.
 * The tile template is registered and the level texts are loaded before the board exists; the tray
 * picture and the background are made next and handed to it. Both of those start inactive, so
 * building the scene does not yet show them.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>Builds the board part of the game scene: camera, channel, level texts, tray picture, background and board.</summary>
public static class LevelPlayScene
{
    /// <summary>
    /// Half the height of the view in world units: the view is 14.22 units high.
    /// </summary>
    public const float CameraSize = 7.11f;
    public const float BarY = -4.7f;
    public const int BarSortingOrder = 29990;
    public const int BackgroundSortingOrder = -10000;

    public static BoardManager Build(Engine engine)
    {
        var tileTemplate = LevelPlayTemplates.Register(engine.Resources);

        var cameraObject = new SceneObject(engine, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;

        new SceneObject(engine, "GameEventSystem").AddComponent<GameEventSystem>();

        var levels = new SceneObject(engine, "LevelManager").AddComponent<LevelManager>();
        levels.LoadFrom(engine.Resources);
        // The chapter table is parsed once and then kept, so without this a table cached from an
        // earlier build would outlive the text just loaded.
        Tessel3Util.ResetChapterCache();

        var bar = new SceneObject(engine, "Bar");
        bar.Transform.Position = new Vector3(0, BarY, 0);
        var barRenderer = bar.AddComponent<SpriteRenderer>();
        barRenderer.Sprite = engine.Resources.LoadSprite("Board/Bar");
        barRenderer.SortingOrder = BarSortingOrder;
        // under the board's tiles, so the halo never tints the lowest row
        var glow = new SceneObject(engine, "TrayGlow", bar).AddComponent<SpriteRenderer>();
        glow.Sprite = engine.Resources.LoadSprite("Board/TrayGlow");
        glow.SortingOrder = BackgroundSortingOrder + 1;
        glow.Enabled = false;
        var warning = bar.AddComponent<TrayWarning>();
        warning.glow = glow;
        bar.SetActive(false);

        var background = new SceneObject(engine, "BGTessel");
        var bgRenderer = background.AddComponent<SpriteRenderer>();
        bgRenderer.Sprite = engine.Resources.LoadSprite("Board/BGTessel");
        bgRenderer.SortingOrder = BackgroundSortingOrder;
        if (bgRenderer.Sprite is { } bg)
        {
            // cover the view at the screen's aspect, and a portrait 9:16 view at least
            float viewH = CameraSize * 2f;
            // At 1080 by 1920 the width is 14.22 × 0.5625, about 8.0; at 1080 by 2400 the screen
            // gives only 6.4, so the 9:16 floor of 8.0 wins. A screen height of zero counts as 1,
            // which avoids a division by zero.
            float viewW = Math.Max(viewH * engine.Screen.Width / Math.Max(1, engine.Screen.Height), viewH * 9f / 16f);
            // The larger ratio fills both directions and keeps the picture's proportions, cropping
            // the other side; 2% is added beyond the exact fit.
            float scale = Math.Max(viewH / bg.WorldHeight, viewW / bg.WorldWidth) * 1.02f;
            background.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        background.SetActive(false);
        // the panel stack shows it with the start screen only
        Tessel3.UI.CanvasManager.BackgroundDecoration = () => background;

        var boardObject = new SceneObject(engine, "BoardManager");
        var board = boardObject.AddComponent<BoardManager>();
        boardObject.AddComponent<BoardFocus>();
        board.tile = tileTemplate;
        board.Bar = bar;
        board.BGTessel = background;
        // Joined last because the warning is made with the bar, before there is a board to point
        // to.
        warning.board = board;
        return board;
    }
}
