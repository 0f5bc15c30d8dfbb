using Tessel3.Platform;

namespace Tessel3;

/// <summary>The save folder and the device identifier, cached for the running engine.</summary>
public static class TesselUtil
{
    public static string sDeviceUDID = "";
    public static string sSavePath = "";

    private static Engine? _owner;

    public static string GetUDID()
    {
        FollowEngine();
        if (string.IsNullOrEmpty(sDeviceUDID))
        {
            sDeviceUDID = Engine.Current is { } e
                ? e.Services.DeviceId
                : DataFolder.DeviceId(DataFolder.Resolve(null));
        }
        return sDeviceUDID;
    }

    public static string GetSavePath()
    {
        FollowEngine();
        if (string.IsNullOrEmpty(sSavePath))
        {
            var folder = Engine.Current is { } e ? e.Services.DataFolder : DataFolder.Resolve(null);
            sSavePath = folder + "/";
        }
        return sSavePath;
    }

    // A new engine (the next test, another run in this process) may bring another folder and identifier.
    private static void FollowEngine()
    {
        var current = Engine.Current;
        if (current is null || ReferenceEquals(current, _owner)) return;
        _owner = current;
        sDeviceUDID = "";
        sSavePath = "";
    }
}
