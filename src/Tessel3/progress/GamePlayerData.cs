using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>The player's progress, coins and tools. Never saves by itself: callers save after changing it.</summary>
public class GamePlayerData : SingletonMono<GamePlayerData>, IPlayerData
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
