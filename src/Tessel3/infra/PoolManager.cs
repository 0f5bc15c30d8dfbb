/*
 * Builds three pool groups under one scene object in Init and tears them down in Release; the
 * group properties are null before the first and after the second.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Pools of scene objects by name, in three groups ("Model", "Effect", "UI") under the scene object "PoolManager".
/// </summary>
public sealed class PoolManager : Olvane.Singleton<PoolManager>
{
    /// <summary>
    /// Starting Size of each pool. Recycle destroys when the idle count exceeds it, so 10 lets an
    /// eleventh object stay and destroys the twelfth.
    /// </summary>
    public const int SceneObjectPoolSize = 10;
    public const string RootName = "PoolManager";

    private SceneObject? m_root;

    public SceneObjectPoolCtrl? ModelControler { get; private set; }
    public SceneObjectPoolCtrl? EffectControler { get; private set; }
    public SceneObjectPoolCtrl? UIControler { get; private set; }

    public SceneObject? Root => m_root;

    public void Init()
    {
        var root = Engine.Find(RootName);
        if (root is null)
        {
            Log.Error("PoolManager: scene object \"" + RootName + "\" not found");
            return;
        }
        m_root = root;
        // Groups that already exist are kept, so a repeated Init does not drop their pools.
        ModelControler ??= new SceneObjectPoolCtrl("Model", root);
        EffectControler ??= new SceneObjectPoolCtrl("Effect", root);
        UIControler ??= new SceneObjectPoolCtrl("UI", root);
    }

    public void Release()
    {
        ModelControler?.Destroy();
        ModelControler = null;
        EffectControler?.Destroy();
        EffectControler = null;
        UIControler?.Destroy();
        UIControler = null;
    }
}
