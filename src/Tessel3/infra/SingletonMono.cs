using Tessel3.Platform;

namespace Tessel3;

/// <summary>Component singleton found in the scene, else made on a scene object named after the type.</summary>
public abstract class SingletonMono<T> : Component where T : Component, new()
{
    private static T? _instance;

    public static T instance
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            if (_instance is not null && !_instance.IsDestroyed && _instance.Engine == engine) return _instance;
            _instance = engine.FindObjectOfType<T>();
            if (_instance is null)
            {
                var holder = new SceneObject(engine, typeof(T).Name);
                _instance = holder.AddComponent<T>();
            }
            return _instance;
        }
    }

    public static T I => instance;
}
