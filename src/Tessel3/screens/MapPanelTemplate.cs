using System.Globalization;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The chapter map: a title with the progress, ten chapter cards in two columns (the chapter's picture with its
/// star total and levels won when open, the same picture dimmed under a padlock when locked), and back and current-chapter buttons at the bottom.
/// </summary>
public static class MapPanelTemplate
{
    public const int ChapterCards = 10;
    public static readonly Vector2 CardSize = new(272, 181);
    /// <summary>The tint of a locked chapter's picture: its art still shows, clearly not open.</summary>
    public static readonly Color LockedDim = new(0.45f, 0.45f, 0.5f, 1f);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.MapPanel);
        var panel = root.AddComponent<MapPanel>();

        // the map replaces the board's background, and catches the presses that miss a card
        var backdrop = Skin.FullScreenBlocker(root, "Backdrop", UiTheme.Backdrop);
        backdrop.RaycastTarget = true;

        var ribbon = Skin.Anchor(Skin.Frame(root, "Ribbon", new Vector2(460, 100), UiTheme.Orange), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -24));
        // a toast ("finish chapter 1 ...") over the title, not over the chapter cards
        ribbon.SceneObject.AddComponent<ToastPlace>();
        Skin.Localized(Skin.Stretch(Skin.Label(ribbon.SceneObject, "Title", "Level Map", UiTheme.HeadingSize, UiTheme.TextLight), 8f), "map.title")
            .Outline = true;
        panel.Process = Skin.Anchor(Skin.Label(root, "Process", "1 - 1", UiTheme.BodySize, UiTheme.TextDark, size: new Vector2(400, 50)),
            UiAnchor.Top, UiAnchor.Top, new Vector2(0, -132));

        var grid = Skin.Anchor(Skin.Rect(root, "Chapters", new Vector2(CardSize.X * 2 + 26, CardSize.Y * 5 + 4 * 16)), UiAnchor.Center, new Vector2(0, -6));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.Columns = 2;
        layout.CellSize = CardSize;
        layout.Spacing = new Vector2(26, 16);

        for (int n = 1; n <= ChapterCards; n++)
        {
            string number = n.ToString(CultureInfo.InvariantCulture);
            var frame = Skin.Rect(grid.SceneObject, "Chapter" + number, CardSize);
            var hit = frame.SceneObject.AddComponent<Image>();
            hit.Color = Color.Clear;
            var button = frame.SceneObject.AddComponent<Button>();

            var bg = Skin.Stretch(Skin.Image(frame.SceneObject, "BG", "Chapter/" + number, CardSize));
            bg.PreserveAspect = false;
            button.TargetGraphic = bg;
            // a cream disc in an orange ring: the number reads dark on it, where white on orange would not
            var ring = Skin.Anchor(Skin.Frame(bg.SceneObject, "NumberRing", new Vector2(56, 56), UiTheme.Orange), UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(10, -10));
            ring.CornerRadius = 28;
            var badge = Skin.Stretch(Skin.Frame(ring.SceneObject, "Number", Vector2.Zero, UiTheme.PanelFill), 4f);
            badge.CornerRadius = 24;
            // one or two digits: shrinking them to the disc's height would only make them faint
            Skin.Stretch(Skin.Label(badge.SceneObject, "Value", number, UiTheme.BodySize, UiTheme.TextAccent)).BestFit = false;
            var name = Skin.Anchor(Skin.Frame(bg.SceneObject, "NamePill", new Vector2(CardSize.X - 80, 44), UiTheme.CaptionPill),
                UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-8, -10));
            name.CornerRadius = 22;
            var nameText = Skin.Stretch(Skin.Label(name.SceneObject, "ChapterName", "", UiTheme.CaptionSize - 4, UiTheme.TextLight), 4f);
            // the star total and the levels won, side by side along the lower edge
            var starPill = Skin.Anchor(Skin.Frame(bg.SceneObject, "StarPill", new Vector2(124, 46), UiTheme.ToastFill), UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(8, 8));
            starPill.CornerRadius = 23;
            Skin.Anchor(Skin.Image(starPill.SceneObject, "StarIcon", "Star", new Vector2(36, 36)), UiAnchor.Left, UiAnchor.Left, new Vector2(6, 0));
            var stars = Skin.Anchor(Skin.Label(starPill.SceneObject, "Stars", "", UiTheme.SmallSize - 2, UiTheme.TextLight, TextAnchor.MiddleCenter,
                new Vector2(80, 42)), UiAnchor.Right, UiAnchor.Right, new Vector2(-4, 0));
            var winPill = Skin.Anchor(Skin.Frame(bg.SceneObject, "WinPill", new Vector2(124, 46), UiTheme.ToastFill), UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-8, 8));
            winPill.CornerRadius = 23;
            var wins = Skin.Stretch(Skin.Label(winPill.SceneObject, "Wins", "", UiTheme.SmallSize - 2, UiTheme.TextLight), 6f);
            wins.BestFit = true;

            // a locked chapter shows its own picture, dimmed, with the padlock over it
            var locked = Skin.Stretch(Skin.Image(frame.SceneObject, "Lock", "Chapter/" + number, CardSize));
            locked.PreserveAspect = false;
            locked.Color = LockedDim;
            Skin.Anchor(Skin.Image(locked.SceneObject, "Padlock", "Padlock", new Vector2(72, 72)), UiAnchor.Center, new Vector2(0, 14));
            var lockedPill = Skin.Anchor(Skin.Frame(locked.SceneObject, "LockedPill", new Vector2(CardSize.X - 30, 44), UiTheme.CaptionPill),
                UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 8));
            lockedPill.CornerRadius = 22;
            var lockedText = Skin.Stretch(Skin.Label(lockedPill.SceneObject, "LockedCaption", "Chapter " + number + " – locked",
                UiTheme.CaptionSize - 4, UiTheme.TextLight), 4f);

            int chapter = n;
            button.OnClick.AddListener(() => panel.GotoActionPhase(chapter));
            button.OnRefusedClick.AddListener(() => panel.SayLocked(chapter));
            panel.BG.Add(bg.SceneObject);
            panel.Locks.Add(locked.SceneObject);
            panel.Buttons.Add(frame.SceneObject);
            panel.StarTexts.Add(stars);
            panel.WinTexts.Add(wins);
            panel.NameTexts.Add(nameText);
            panel.LockedTexts.Add(lockedText);
        }

        panel.Back = Skin.Anchor(Skin.CaptionButton(root, "Back", "map.back", "Back", ButtonStyle.Orange, new Vector2(220, 104)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(-175, 26));
        panel.Back.Tooltip = Skin.BackTooltip;
        panel.currentWorld = Skin.Anchor(Skin.CaptionButton(root, "currentWorld", "map.current", "Current chapter", ButtonStyle.Green,
            new Vector2(320, 104)), UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(125, 26));
        return root;
    }
}
