using Tessel3.Platform;

namespace Olvane;

/// <summary>
/// Component singleton: the stored instance; without one the first T in the loaded scene; without that a new
/// scene object named "Singleton of " + the type's full name carrying a fresh T.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            if (_instance is not null && !_instance.IsDestroyed && _instance.Engine == engine) return _instance;
            _instance = engine.FindObjectOfType<T>();
            if (_instance is null)
            {
                var holder = new SceneObject(engine, "Singleton of " + typeof(T).FullName);
                _instance = holder.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True when an instance exists now, without creating one.</summary>
    public static bool Exists => Engine.Current is { } e && ((_instance is not null && !_instance.IsDestroyed && _instance.Engine == e) || e.FindObjectOfType<T>() is not null);
}
