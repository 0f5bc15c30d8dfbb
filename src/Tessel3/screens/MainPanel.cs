using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"MainPanel": the level grid of one chapter over the map; levels beyond the player's front are locked.</summary>
public class MainPanel : BaseUIPanel
{
    public Button? Exit;
    public Template? buttonTemplate;
    public Image? BG;
    public Text? Star;
    public Transform? gridTsf;
    public int World = -100;
    public int NumberOfLevel;
    public int StartLevel;
    /// <summary>Made on demand and never destroyed: a smaller chapter only hides the extra buttons.</summary>
    public List<SceneObject> buttonList = new();
    /// <summary>Room above the grid (title and star text) and below it, inside <see cref="BG"/>; the card grows with the rows.</summary>
    public float gridTopInset;
    public float gridBottomInset;

    public MainPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Wake() => Exit?.OnClick.AddListener(PopOut);

    public override void InitUI(object[]? initParams)
    {
        if (initParams is null) return;
        if (Star is not null) Star.Value = PanelParams.GetString(initParams, 3);
        World = PanelParams.GetInt(initParams, 0);
        NumberOfLevel = PanelParams.GetInt(initParams, 1);
        StartLevel = PanelParams.GetInt(initParams, 2);
        Log.Info("start level : " + StartLevel.ToString(CultureInfo.InvariantCulture));
        DeleteButton();
        DrawButton();
        PopWithCover();
    }

    public void DeleteButton()
    {
        foreach (var button in buttonList)
            if (SceneObject.IsAlive(button)) button.SetActive(false);
    }

    public void DrawButton()
    {
        if (gridTsf is null || buttonTemplate is null) return;
        var player = GamePlayerData.I;
        for (int i = 0; i < NumberOfLevel; i++)
        {
            if (buttonList.Count < i + 1) buttonList.Add(Instantiate(buttonTemplate, gridTsf.SceneObject));
            var obj = buttonList[i];
            obj.SetParent(gridTsf.SceneObject, keepWorldPosition: false);
            obj.SetActive(true);
            obj.Transform.SetAsLastSibling();
            // named by its place, so a press can be aimed at "Level7"
            obj.Name = "Level" + (i + 1).ToString(CultureInfo.InvariantCulture);

            int global = StartLevel + i;
            var button = obj.GetComponent<GamePlayButton>();
            if (button is null) continue;
            button.InitId((i + 1).ToString(CultureInfo.InvariantCulture));
            button.InitButton(() => GotoActionPhase(global));
            int inChapter = i + 1;
            button.InitRefused(() => SayLocked(inChapter));
            button.EnableBtn();
            var stars = player.GetStar();
            bool current = World == player.GetChapter() && i + 1 == player.GetLevel();
            button.ShowStars(stars is not null && global - 1 < stars.Count ? stars[global - 1] : 0, current);
            if (World == player.GetChapter() && i >= player.GetLevel()) button.DiableBtn();
        }
        FitBackground();
    }

    // A chapter of 20 levels gets a shorter card than one of 50, so no half-empty frame is shown.
    private void FitBackground()
    {
        if (gridTopInset <= 0f || BG?.Rect is not { } card || gridTsf?.SceneObject.GetComponent<GridLayout>() is not { } layout) return;
        int rows = (NumberOfLevel + Math.Max(1, layout.Columns) - 1) / Math.Max(1, layout.Columns);
        float gridHeight = rows * layout.CellSize.Y + Math.Max(0, rows - 1) * layout.Spacing.Y;
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, gridTopInset + gridHeight + gridBottomInset);
    }

    /// <summary>Plays global level <paramref name="Level"/>: closes grid and map and opens the play screen.</summary>
    public void GotoActionPhase(int Level)
    {
        ShowUI();
        var board = BoardManager.instance;
        board.world = World;
        board.level = Level - StartLevel + 1;
        CanvasManager.ShowPanel(UConst.MapPanel);
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Level });
    }

    /// <summary>A press on a locked level: the level before it unlocks it.</summary>
    public void SayLocked(int level) =>
        Engine.Toasts.Show(GameText.Format("toast.level_locked", "Win level {0} to unlock level {1}",
            LevelLabel.Of(World, level - 1), LevelLabel.Of(World, level)), 2f);

    public void PopOut() => PopWithCover(then: ShowUI);

    protected override void Update()
    {
        if (EscapePressed()) PopOut();
    }
}
