using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"MapPanel": one card per chapter, open up to the player's chapter with its star total, locked beyond.</summary>
public class MapPanel : BaseUIPanel
{
    public const string BuggedStarText = "Bugged";

    public Button? Back;
    public Button? currentWorld;
    public Text? Process;
    public List<SceneObject> BG = new();
    public List<SceneObject> Locks = new();
    public List<SceneObject> Buttons = new();
    /// <summary>Where each open card shows its entry of <see cref="memo"/>; same order as <see cref="BG"/>.</summary>
    public List<Text> StarTexts = new();
    /// <summary>How many of its levels an open chapter has won ("5/20 won"); same order as <see cref="BG"/>.</summary>
    public List<Text> WinTexts = new();
    /// <summary>The chapter's name on an open card, and which chapter a locked card is; same order as <see cref="BG"/>.</summary>
    public List<Text> NameTexts = new();
    public List<Text> LockedTexts = new();
    public ChapterData? lv;
    public List<string> memo = new();

    public MapPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        Back?.OnClick.AddListener(BackToFront);
        // the chapter is read at the click: the player may have moved on since the map opened
        currentWorld?.OnClick.AddListener(() => GotoActionPhase(GamePlayerData.I.GetChapter()));
        lv = Tessel3Util.InitChapterData();
    }

    // The first push comes before Start: the table is taken here as well, or the first map would show no stars.
    private ChapterData Table => lv ??= Tessel3Util.InitChapterData();

    public override void InitUI(object[]? initParams)
    {
        if (BG.Count != Locks.Count) return;
        memo = new List<string>();
        var player = GamePlayerData.I;
        int chapter = player.GetChapter();
        for (int i = 0; i < BG.Count; i++)
        {
            bool open = i < chapter;
            BG[i].SetActive(open);
            Locks[i].SetActive(!open);
            if (i < Buttons.Count && Buttons[i].GetComponent<Button>() is { } button) button.Interactable = open;
            if (open) SetStar(i);
        }
        for (int i = 0; i < StarTexts.Count; i++)
            StarTexts[i].Value = i < memo.Count ? memo[i] : "";
        var counts = Table.ChapterLevelCount;
        for (int i = 0; i < WinTexts.Count && i < counts.Count; i++)
        {
            // every level behind the front is won
            int won = i + 1 < chapter ? counts[i] : i + 1 == chapter ? Math.Min(counts[i], player.GetLevel() - 1) : 0;
            WinTexts[i].Value = GameText.Format("map.wins", "{0}/{1} won", won, counts[i]);
        }
        ShowNames();
        if (Process is not null)
            Process.Value = LevelLabel.Of(chapter, player.GetLevel());
    }

    /// <summary>Adds the star text of chapter index <paramref name="n"/> (0-based), when the star list reaches into it.</summary>
    public void SetStar(int n)
    {
        var counts = Table.ChapterLevelCount;
        if (n < 0 || n >= counts.Count) return;
        int k = counts[n];
        int s = 0;
        for (int c = 0; c < n; c++) s += counts[c];
        var stars = GamePlayerData.I.GetStar();
        if (stars is null || s >= stars.Count) return;
        int total = 0;
        for (int i = s; i < s + k && i < stars.Count; i++) total += stars[i];
        memo.Add(total.ToString(CultureInfo.InvariantCulture) + "/" + (k * 3).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the level grid of chapter <paramref name="world"/> (from 1) over the map.</summary>
    public void GotoActionPhase(int world)
    {
        var counts = Table.ChapterLevelCount;
        int levelCount = counts[world - 1];
        int first = 1;
        for (int c = 0; c < world - 1 && c < counts.Count; c++) first += counts[c];
        string star = world - 1 < memo.Count ? memo[world - 1] : BuggedStarText;
        CanvasManager.PushPanel(UConst.MainPanel, new object[] { world, levelCount, first, star });
    }

    private void ShowNames()
    {
        var names = Table.ChapterNames;
        for (int i = 0; i < NameTexts.Count; i++) NameTexts[i].Value = GameText.ChapterName(i + 1, names);
        for (int i = 0; i < LockedTexts.Count; i++)
            LockedTexts[i].Value = GameText.Format("map.locked_chapter", "Chapter {0} – locked", i + 1);
    }

    /// <summary>A press on a locked chapter's card: what unlocks it.</summary>
    public void SayLocked(int chapter) =>
        Engine.Toasts.Show(GameText.Format("toast.chapter_locked_n", "Finish chapter {0} to unlock chapter {1}", chapter - 1, chapter), 2f);

    public void BackToFront()
    {
        ShowUI();
        CanvasManager.PushPanel(UConst.StartPanel, null);
    }

    protected override void Update()
    {
        if (EscapePressed()) BackToFront();
    }
}
