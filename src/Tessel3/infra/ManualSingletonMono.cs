using Tessel3.Platform;

namespace Tessel3;

/// <summary>The first T to wake becomes the instance; later ones are left alone; cleared when it is destroyed.</summary>
public abstract class ManualSingletonMono<T> : Component where T : ManualSingletonMono<T>
{
    private static T? _instance;

    public static T? Instance => _instance is not null && !_instance.IsDestroyed ? _instance : null;
    public static T? I => Instance;

    protected override void Wake()
    {
        if (Instance is null) _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
