using System.Globalization;
using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>The player's progress, coins and tools. Never saves by itself: callers save after changing it.</summary>
public class GamePlayerData : SingletonMono<GamePlayerData>, IPlayerData, ICheckedData
{
    public const string SaveKey = "gamedata";

    /// <summary>The stored record; the field order is the key order of its JSON text.</summary>
    public class PlayerData
    {
        public int level;
        public int coin;
        public int chapter;
        public List<int>? stars;
        public int undo;
        public int shuffle;
        public int hint;
    }

    public PlayerData mPlayerData = new();

    public bool DataChanged { get; set; }

    public void RegisterSaveData() => GameDataCtrl.I.RegisterMandatoryData(SaveKey, this);

    public object GetData() => mPlayerData;

    public void SetData(string? text)
    {
        // Parse first, so text that does not parse leaves the record as it was.
        mPlayerData = string.IsNullOrEmpty(text) ? new PlayerData() : JsonText.Deserialize<PlayerData>(text);
    }

    public void OnDataLoadFinish() => Log.Info("OnAllDataLoaded");

    /// <summary>A level below 1 means that no progress was stored: the store then looks for a better copy.</summary>
    public bool HasUsableData(out string found)
    {
        int level = mPlayerData.level;
        found = level == 0 ? "its record holds no progress (level 0)" : "its record holds level " + Number(level);
        return level >= 1;
    }

    /// <summary>
    /// A front that names no level of the chapter table moves to the nearest level that exists, so the start
    /// screen always offers a real one; coins and tools below 0 become 0.
    /// </summary>
    public string? RepairData()
    {
        var d = mPlayerData;
        var found = new List<string>();
        if (ChapterCounts() is { Count: > 0 } counts)
        {
            var (chapter, level) = NearestLevel(d.chapter, d.level, counts);
            if (chapter != d.chapter || level != d.level)
            {
                found.Add($"chapter {Number(d.chapter)}, level {Number(d.level)} is not a level of the game, so chapter {Number(chapter)}, level {Number(level)} is used");
                d.chapter = chapter;
                d.level = level;
            }
        }
        if (d.coin < 0) { found.Add($"coins {Number(d.coin)} became 0"); d.coin = 0; }
        if (d.undo < 0) { found.Add($"undo {Number(d.undo)} became 0"); d.undo = 0; }
        if (d.shuffle < 0) { found.Add($"shuffle {Number(d.shuffle)} became 0"); d.shuffle = 0; }
        if (d.hint < 0) { found.Add($"hint {Number(d.hint)} became 0"); d.hint = 0; }
        if (found.Count == 0) return null;
        DataChanged = true;
        return string.Join("; ", found);
    }

    /// <summary>Before the first chapter: its first level; beyond the last: the last level; else clamped into its chapter.</summary>
    public static (int Chapter, int Level) NearestLevel(int chapter, int level, IReadOnlyList<int> counts)
    {
        if (chapter < 1) return (1, 1);
        if (chapter > counts.Count) return (counts.Count, Math.Max(1, counts[^1]));
        return (chapter, Math.Clamp(level, 1, Math.Max(1, counts[chapter - 1])));
    }

    // Without a chapter table (a store used on its own) there is nothing to judge the front against.
    private static List<int>? ChapterCounts()
    {
        if (!Olvane.Singleton<LevelManager>.Exists) return null;
        if (Tessel3Util.ChapterLevel is null && string.IsNullOrEmpty(LevelManager.Instance.chapterData)) return null;
        return Tessel3Util.InitChapterData().ChapterLevelCount;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public int GetLevel() => mPlayerData.level;
    public int GetChapter() => mPlayerData.chapter;
    public int GetCoin() => mPlayerData.coin;
    public int GetUndo() => mPlayerData.undo;
    public int GetShuffle() => mPlayerData.shuffle;
    public int GetHint() => mPlayerData.hint;
    public List<int>? GetStar() => mPlayerData.stars;

    public void SetLevel(int newLevel)
    {
        mPlayerData.level = newLevel;
        DataChanged = true;
    }

    public void LevelUp(int chapter, int level)
    {
        mPlayerData.level = level;
        mPlayerData.chapter = chapter;
        DataChanged = true;
    }

    public void ResetPlayData()
    {
        mPlayerData.level = 1;
        mPlayerData.chapter = 1;
        mPlayerData.coin = 0;
        mPlayerData.stars = new List<int> { 0 };
        mPlayerData.undo = 1;
        mPlayerData.shuffle = 1;
        mPlayerData.hint = 1;
        DataChanged = true;
    }

    public void GetCoin(int amount)
    {
        if (amount <= 0) return;
        mPlayerData.coin += amount;
        DataChanged = true;
        EventManager.Instance.PushEvent(UConst.Event_CoinChange, null, Array.Empty<object>());
    }

    /// <summary>Does not check the balance: callers check that the total covers the price.</summary>
    public void UseCoin(int amount)
    {
        if (amount <= 0) return;
        mPlayerData.coin -= amount;
        DataChanged = true;
        EventManager.Instance.PushEvent(UConst.Event_CoinChange, null, Array.Empty<object>());
    }

    public void UseUndo()
    {
        mPlayerData.undo = Math.Max(0, mPlayerData.undo - 1);
        DataChanged = true;
    }

    public void UseShuffle()
    {
        mPlayerData.shuffle = Math.Max(0, mPlayerData.shuffle - 1);
        DataChanged = true;
    }

    public void UseHint()
    {
        mPlayerData.hint = Math.Max(0, mPlayerData.hint - 1);
        DataChanged = true;
    }

    public void BuyUndo()
    {
        mPlayerData.undo++;
        DataChanged = true;
    }

    public void BuyShuffle()
    {
        mPlayerData.shuffle++;
        DataChanged = true;
    }

    public void BuyHint()
    {
        mPlayerData.hint++;
        DataChanged = true;
    }
}
