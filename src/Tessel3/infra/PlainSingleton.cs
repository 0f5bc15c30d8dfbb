using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Plain-object singleton made with its default constructor on first use. A new running engine (a new game
/// run, or the next test) gets a fresh instance.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;
    private static Engine? _owner;

    public static T instance
    {
        get
        {
            var engine = Engine.Current;
            if (_instance is null || (engine is not null && !ReferenceEquals(engine, _owner)))
            {
                _instance = new T();
                _owner = engine;
            }
            return _instance;
        }
    }

    public static T I => instance;
}
