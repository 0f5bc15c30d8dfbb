using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// Loads the player's data and opens the first panel when the game scene starts; a direct level start writes a
/// fresh record instead and opens that level.
/// </summary>
public sealed class GameManager : ManualSingletonMono<GameManager>
{
    protected override void Start()
    {
        GamePlayerData.I.RegisterSaveData();
        if (DirectLevel.Requested(Engine) is { } level)
        {
            DirectLevel.WriteFreshRecord(level);
            DirectLevel.Open(level);
            SoundManager.Instance.PlayMusic(UConst.Audio_Bgm, true, 1f);
            return;
        }
        GameDataCtrl.I.Load(true, true, true);
        Log.Info("save path : " + Engine.Services.DataFolder);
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
        CanvasManager.Init(UConst.UIDefaultPath, UConst.StartPanel);
        SoundManager.Instance.PlayMusic(UConst.Audio_Bgm, true, 1f);
    }
}
