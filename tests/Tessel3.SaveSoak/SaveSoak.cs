using Tessel3.Platform;

namespace Tessel3.SaveSoak;

/// <summary>
/// Endless save loop for the crash test: loads the record, then adds one coin and saves, forever, printing
/// "saved N" after each save has returned. The test kills it at random moments.
/// Usage: Tessel3.SaveSoak DATA_DIR DEVICE_ID
/// </summary>
public static class SaveSoak
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Tessel3.SaveSoak DATA_DIR DEVICE_ID");
            return 2;
        }
        return Run(args[0], args[1]);
    }

    public static int Run(string dataDir, string deviceId)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = dataDir, DeviceId = deviceId, FailOnError = false });
        var player = GamePlayerData.I;
        player.RegisterSaveData();
        GameDataCtrl.I.Load(true, true, false);
        if (player.GetLevel() == 0) player.ResetPlayData();
        var stdout = Console.Out;
        while (true)
        {
            player.GetCoin(1);
            GameDataCtrl.I.Save(true, true, true);
            stdout.WriteLine("saved " + player.GetCoin());
            stdout.Flush();
        }
    }
}
