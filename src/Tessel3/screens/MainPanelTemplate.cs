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
    /// <summary>
    /// Also sets the row count: MainPanel.FitBackground reads it back from the layout and rounds
    /// up, so 20 levels take 4 rows.
    /// </summary>
    public const int Columns = 6;
    public static readonly Vector2 CellSize = new(96, 96);
    public static readonly Vector2 Spacing = new(12, 12);
    /// <summary>
    /// The height is a starting value, since FitBackground replaces it. For 20 levels it becomes
    /// 206 + (4 * 96 + 3 * 12) + 60 = 686.
    /// </summary>
    public static readonly Vector2 CardSize = new(720, 1220);

    public static readonly Template LevelButton = new("LevelButton", BuildLevelButton);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.MainPanel);
        var panel = root.AddComponent<MainPanel>();
        var card = Skin.DialogCard(root, CardSize, "levels.title", "Choose a Level", y: -10);
        panel.BG = card;
        // a toast ("win level 4 to unlock level 5") under the card, off its title and its level buttons
        card.SceneObject.AddComponent<ToastPlace>().Under = true;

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

    /// <summary>A numbered tile button; a small padlock under the number when the level is not reached yet.</summary>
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
        // the player's current level wears a gold marker on its corner
        var ring = Skin.Anchor(Skin.Frame(root, "Current", new Vector2(34, 34), UiTheme.Gold), UiAnchor.TopRight, UiAnchor.Center, new Vector2(-6, -6));
        ring.CornerRadius = 17;
        Skin.Anchor(Skin.Frame(ring.SceneObject, "Dot", new Vector2(14, 14), UiTheme.TextLight), UiAnchor.Center, Vector2.Zero).CornerRadius = 7;
        ring.SceneObject.SetActive(false);
        var id = Skin.Stretch(Skin.Label(root, "Id", "1", UiTheme.HeadingSize - 6, UiTheme.TextLight), 8f);
        id.Rect!.OffsetMin = new Vector2(8, 26);
        id.Outline = true;
        id.OutlineColor = UiTheme.StrokeOf(sprite is null ? ButtonStyle.Green : ButtonStyle.Blue);
        var stars = Skin.Anchor(Skin.Rect(root, "Stars", new Vector2(78, 26)), UiAnchor.Bottom, new Vector2(0, 8));
        var starImages = new List<Image>();
        for (int i = 0; i < 3; i++)
            starImages.Add(Skin.Anchor(Skin.Image(stars.SceneObject, "Star" + (i + 1), "StarEmpty", new Vector2(24, 24)), UiAnchor.Center,
                new Vector2((i - 1) * 26, 0)));
        var padlock = Skin.Anchor(Skin.Image(root, "Lock", "Padlock", new Vector2(30, 30)), UiAnchor.Bottom, new Vector2(0, 6));
        padlock.SceneObject.SetActive(false);

        var level = root.AddComponent<GamePlayButton>();
        level.btn = button;
        level.idText = id;
        level.lockImage = padlock;
        level.starImages = starImages;
        level.starsRow = stars.SceneObject;
        level.currentMark = ring.SceneObject;
        return root;
    }
}
