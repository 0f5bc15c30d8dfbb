using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// Loads the player's data and opens the first panel when the game scene starts; a direct level start writes a
/// fresh record instead and opens that level.
/// </summary>
public sealed class GameManager : ManualSingletonMono<GameManager>
{
    public const string SaveFailedKey = "message.save_failed";

    private bool _screensReady;
    private string? _unsavableFolder;

    protected override void Start()
    {
        // the store reports only its first failed save; before the start screen is up the message waits for it
        GameDataCtrl.I.SaveFailed += OnSaveFailed;
        if (DirectLevel.Requested(Engine) is { } level)
        {
            GamePlayerData.I.RegisterSaveData();
            DirectLevel.WriteFreshRecord(level);
            DirectLevel.Open(level);
        }
        else
        {
            LoadPlayerData();
            CanvasManager.Init(UConst.UIDefaultPath, UConst.StartPanel);
            EditorStart.Open(Engine);
        }
        _screensReady = true;
        if (_unsavableFolder is not null) ShowSaveFailed();
        SoundManager.Instance.PlayMusic(UConst.Audio_Bgm, true, 1f);
    }

    /// <summary>
    /// Registers and loads the player's record; without stored progress (a first run, or nothing usable in either
    /// file) it starts from the starting values and saves them at once.
    /// </summary>
    public static void LoadPlayerData()
    {
        GamePlayerData.I.RegisterSaveData();
        GameDataCtrl.I.Load(true, true, true);
        Log.Info("save path : " + TesselUtil.GetSavePath().TrimEnd('/'));
        var data = GamePlayerData.I.mPlayerData;
        if (data.level != 0)
        {
            Log.Info("章节: " + data.chapter);
            Log.Info("关卡: " + data.level);
            Log.Info("不是第一次进入游戏");
        }
        else
        {
            Log.Info("第一次进入游戏啊啊啊啊啊啊");
            GamePlayerData.I.ResetPlayData();
            GameDataCtrl.I.Save(true, true, true);
        }
    }

    protected override void OnDestroy()
    {
        GameDataCtrl.I.SaveFailed -= OnSaveFailed;
        base.OnDestroy();
    }

    private void OnSaveFailed(string folder)
    {
        _unsavableFolder = folder;
        if (_screensReady) ShowSaveFailed();
    }

    /// <summary>A box the player has to acknowledge: a toast could pass unseen, and every later win is lost too.</summary>
    private void ShowSaveFailed()
    {
        var text = Localization.Instance.GetFormatString(SaveFailedKey, _unsavableFolder);
        UIManager.Instance.GetMessageBoxUI()?.ShowMessageOneBtn(text, null, Localization.Instance.GetString("common.ok"));
    }
}
