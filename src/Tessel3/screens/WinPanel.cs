using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"WinPanel": stars and coins of the won level; pays, moves the progress front on, saves; next, replay or home.</summary>
public class WinPanel : BaseUIPanel
{
    public const string LastChapterLog = "最后一个章节了";
    public const string AllClearedMessage = "恭喜通关!";

    public List<SceneObject> Stars = new();
    public Button? _Next;
    public Button? _Replay;
    public Button? _Back;
    public Text? _Star;
    public Text? _Coin;
    /// <summary>Shown in the place of Next after the game's last level.</summary>
    public Text? _Finished;
    public int Level = 1;
    /// <summary>The player's coins, counting up as the won coins fly in from <see cref="CoinFrame"/>.</summary>
    public Text? Total;
    public RectTransform? CoinFrame;
    public RectTransform? TotalFrame;
    /// <summary>"Chapter 2 is open: Fruit Market!", when the win opened a chapter.</summary>
    public Text? ChapterOpen;
    /// <summary>Keeps the buttons from a press meant for the level's last tile.</summary>
    public PressDelay? pressDelay;

    public WinPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        _Back?.OnClick.AddListener(BackToMain);
        _Replay?.OnClick.AddListener(Replay);
        _Next?.OnClick.AddListener(NextLevel);
    }

    public override void InitUI(object[]? initParams)
    {
        Level = PanelParams.GetInt(initParams, 0, 1);
        var board = BoardManager.instance;
        if (_Star is not null) _Star.Value = GameText.Stars(board.star);
        for (int i = 0; i < 3 && i < Stars.Count; i++)
            if (SceneObject.IsAlive(Stars[i])) Stars[i].SetActive(i < board.star);
        RevealStars(Math.Min(board.star, Math.Min(3, Stars.Count)));
        SoundManager.Instance.PlayAudio(UConst.Audio_Win, false, 1f);
        PopWithCover();

        var chapters = Tessel3Util.InitChapterData();
        var player = GamePlayerData.I;
        int world = board.world, level = board.level;
        int coins = world >= 1 && world <= chapters.ChapterLevelAddCoinCount.Count ? chapters.ChapterLevelAddCoinCount[world - 1] : 0;
        if (_Coin is not null) _Coin.Value = coins.ToString(CultureInfo.InvariantCulture);
        int before = player.GetCoin();
        player.GetCoin(coins);
        StoreStars(player, Level, board.star);
        Celebrate(before, player.GetCoin());
        ChapterOpen?.SceneObject.SetActive(false);

        // after the last level there is no next one: the screen says the game is finished instead
        var counts = chapters.ChapterLevelCount;
        bool finished = Level >= LevelManager.Instance.LevelCount || (world == counts.Count && level == counts[^1]);
        _Next?.SceneObject.SetActive(!finished);
        _Finished?.SceneObject.SetActive(finished);
        pressDelay?.Begin();

        bool lastChapterDone = false;
        if (world == player.GetChapter() && level == player.GetLevel())
        {
            int nextWorld = world, nextLevel = level + 1;
            if (world >= 1 && world <= chapters.ChapterLevelCount.Count && level == chapters.ChapterLevelCount[world - 1])
            {
                nextWorld = world + 1;
                nextLevel = 1;
                lastChapterDone = nextWorld > chapters.ChapterLevelCount.Count;
            }
            // the front stays on the last level once the last chapter is done
            if (!lastChapterDone)
            {
                player.LevelUp(nextWorld, nextLevel);
                if (nextWorld != world) CelebrateChapter(nextWorld, chapters);
            }
        }
        // the coins and stars of the last level are kept too, before the line that says it was the last;
        // finishing the game is no fault, so the line is a normal one
        GameDataCtrl.I.Save(true, true, true);
        if (lastChapterDone) Log.Info(LastChapterLog);
    }

    private CoinFlight? _flight;
    private readonly List<Confetti> _confetti = new();

    /// <summary>Confetti over the card; the coins fly to the total once the stars are in.</summary>
    private void Celebrate(int before, int after)
    {
        if (_flight is not null && !_flight.IsDestroyed) _flight.SceneObject.Destroy();
        foreach (var c in _confetti) if (!c.IsDestroyed) c.SceneObject.Destroy();
        _confetti.Clear();
        var layer = Transform.Rect;
        if (layer is null || Total is null) return;
        var counter = CountingNumber.Attach(Total);
        if (CoinFrame is null || TotalFrame is null)
        {
            counter.Set(after);
            return;
        }
        float starsIn = Math.Min(BoardManager.instance.star, 3) * StarPopSeconds * 1.5f;
        _flight = CoinFlight.Start(layer, CoinFrame, TotalFrame, counter, before, after, starsIn);
        Burst(0f);
    }

    /// <summary>The win opened a chapter: its name on the card, and a second burst.</summary>
    private void CelebrateChapter(int chapter, ChapterData chapters)
    {
        if (ChapterOpen is null) return;
        ChapterOpen.Value = GameText.Format("win.chapter_open", "Chapter {0} is open: {1}!", chapter, GameText.ChapterName(chapter, chapters.ChapterNames));
        ChapterOpen.SceneObject.SetActive(true);
        Burst(-160f);
        Burst(160f);
    }

    private void Burst(float x)
    {
        if (Transform.Rect is not { } layer || CoinFrame is null) return;
        UiTree.RefreshLayout(Engine);
        var own = layer.WorldRect;
        var from = CoinFrame.WorldRect;
        var origin = new System.Numerics.Vector2((own.MinX + own.MaxX) / 2 + x - own.MinX, from.MaxY + 200f - own.MinY);
        if (Confetti.Burst(layer, origin, x == 0f ? 48 : 32) is { } confetti) _confetti.Add(confetti);
    }

    private ActSerial? _starReveal;
    private Routine? _starLine;

    /// <summary>The shown stars pop in one after another; the "N Star" line follows when the last has landed.</summary>
    private void RevealStars(int count)
    {
        // A reveal left over from an earlier opening must stop first, or its routine would show
        // the star line too early.
        if (_starLine is { IsDone: false }) StopRoutine(_starLine);
        _starReveal?.Release();
        _starReveal = null;
        if (Motion.Reduced(Engine))
        {
            // Scale is restored explicitly, since an animated reveal that was cut short can leave
            // stars at zero size.
            foreach (var s in Stars) if (SceneObject.IsAlive(s)) s.Transform.LocalScale = System.Numerics.Vector3.One;
            _Star?.SceneObject.SetActive(true);
            return;
        }
        _Star?.SceneObject.SetActive(false);
        // Each pop waits 0.125 s and runs 0.25 s, which is the factor 1.5: three stars take 1.125
        // s, and no stars means no wait.
        _starLine = StartRoutine(ShowStarLine(count * StarPopSeconds * 1.5f));
        _starReveal = new ActSerial();
        for (int i = 0; i < count; i++)
        {
            var star = Stars[i];
            if (!SceneObject.IsAlive(star)) continue;
            // Zeroed before the chain plays, otherwise later stars would stand at full size until
            // their turn.
            star.Transform.LocalScale = System.Numerics.Vector3.Zero;
            var pop = new UIActScale(star, 0f, 1f, StarPopSeconds);
            pop.SetEaseType(EaseType.OutBack);
            pop.SetDely(StarPopSeconds / 2f);
            _starReveal.AddChildAct(pop);
        }
        _starReveal.Play();
    }

    public const float StarPopSeconds = 0.25f;

    private System.Collections.IEnumerator ShowStarLine(float after)
    {
        yield return Wait.Seconds(after);
        if (_Star is null) yield break;
        _Star.SceneObject.SetActive(true);
        _Star.Transform.LocalScale = System.Numerics.Vector3.Zero;
        var pop = new UIActScale(_Star.SceneObject, 0f, 1f, StarPopSeconds);
        pop.SetEaseType(EaseType.OutBack);
        pop.Play();
    }

    /// <summary>The level's best stars in the star list (entry = global level − 1), grown with 0, never lowered.</summary>
    private static void StoreStars(GamePlayerData player, int globalLevel, int stars)
    {
        if (globalLevel < 1) return;
        // With the list [3, 1], global level 4 and 2 stars, the list grows to [3, 1, 0, 0] and
        // then becomes [3, 1, 0, 2].
        var list = player.mPlayerData.stars ??= new List<int>();
        while (list.Count < globalLevel) list.Add(0);
        if (list[globalLevel - 1] >= stars) return;
        list[globalLevel - 1] = stars;
        player.DataChanged = true;
    }

    public void NextLevel()
    {
        // After the last level only the message is pushed; the method returns before ShowUI, so
        // this panel stays open for replay or home.
        if (Level + 1 > LevelManager.Instance.LevelCount)
        {
            CanvasManager.PushPanel(UConst.MessagePanel, new object[] { GameText.Fixed("message.all_cleared", AllClearedMessage), 1.0f });
            return;
        }
        var board = BoardManager.instance;
        // Copied before RefreshMemory, so the step to the next level does not depend on what that
        // call leaves in the board.
        int world = board.world, level = board.level;
        board.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        var counts = Tessel3Util.InitChapterData().ChapterLevelCount;
        // Steps on from the level just played, not from the player's front, so replaying level 3
        // leads to level 4 even when the front is further on.
        if (world >= 1 && world <= counts.Count && level == counts[world - 1])
        {
            board.world = world + 1;
            board.level = 1;
        }
        else board.level = level + 1;
        GameEventSystem.current.TimeControl(3);
        // Pushed after the board's world and level are set, so the play panel opens with the
        // global number and the board position in agreement.
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Level + 1 });
    }

    public void Replay()
    {
        BoardManager.instance.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        // The same global level is pushed and the board's world and level are not reassigned here.
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Level });
        GameEventSystem.current.TimeControl(3);
    }

    public void BackToMain()
    {
        BoardManager.instance.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        CanvasManager.PushPanel(UConst.StartPanel, null);
        GameEventSystem.current.TimeControl(3);
    }
}
