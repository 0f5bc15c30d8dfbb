using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The level grid over the map: a card with the chapter's star total and room for a whole chapter of up to
/// 54 levels in six columns, as tall as the chapter's rows, and a close button on its corner. The level buttons come from their own template.
/// </summary>
public static class MainPanelTemplate
{
    public const int Columns = 6;
    public static readonly Vector2 CellSize = new(96, 96);
    public static readonly Vector2 Spacing = new(12, 12);
    public static readonly Vector2 CardSize = new(720, 1220);

    public static readonly Template LevelButton = new("LevelButton", BuildLevelButton);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.MainPanel);
        var panel = root.AddComponent<MainPanel>();
        var card = Skin.DialogCard(root, CardSize, "levels.title", "Choose a Level", y: -10);
        panel.BG = card;

        var starRow = Skin.Anchor(Skin.Frame(card.SceneObject, "StarRow", new Vector2(260, 64)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -120));
        starRow.CornerRadius = 32;
        Skin.Anchor(Skin.Image(starRow.SceneObject, "StarIcon", "Star", new Vector2(52, 52)), UiAnchor.Left, UiAnchor.Left, new Vector2(14, 0));
        panel.Star = Skin.Anchor(Skin.Label(starRow.SceneObject, "Star", "0/60", UiTheme.BodySize, UiTheme.TextDark, size: new Vector2(180, 56)),
            UiAnchor.Right, UiAnchor.Right, new Vector2(-14, 0));

        float gridWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        var grid = Skin.Anchor(Skin.Rect(card.SceneObject, "Grid", new Vector2(gridWidth, 9 * CellSize.Y + 8 * Spacing.Y)),
            UiAnchor.Top, UiAnchor.Top, new Vector2(0, -206));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.Columns = Columns;
        layout.CellSize = CellSize;
        layout.Spacing = Spacing;
        panel.gridTsf = grid.Transform;
        panel.gridTopInset = 206;
        panel.gridBottomInset = 60;
        panel.buttonTemplate = LevelButton;

        panel.Exit = Skin.CornerClose(card.SceneObject, "Exit");
        return root;
    }

    /// <summary>A numbered tile button; the padlock covers it when the level is not reached yet.</summary>
    private static SceneObject BuildLevelButton(Engine engine)
    {
        var root = new SceneObject(engine, "LevelButton");
        root.AddComponent<RectTransform>().SizeDelta = CellSize;
        var face = root.AddComponent<Image>();
        var sprite = Skin.LoadSprite(engine, "LevelButton");
        if (sprite is not null) face.Sprite = sprite;
        else
        {
            face.Color = UiTheme.Green;
            face.CornerRadius = UiTheme.CornerRadius * 0.6f;
        }
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        var id = Skin.Stretch(Skin.Label(root, "Id", "1", UiTheme.HeadingSize, UiTheme.TextLight), 8f);
        id.Outline = true;
        var padlock = Skin.Stretch(Skin.Image(root, "Lock", "Padlock", CellSize), 18f);
        padlock.SceneObject.SetActive(false);

        var level = root.AddComponent<GamePlayButton>();
        level.btn = button;
        level.idText = id;
        level.lockImage = padlock;
        return root;
    }
}
