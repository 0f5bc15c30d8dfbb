using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Idle scene objects of one kind, handed out oldest first. Holds up to one more than <see cref="Size"/>;
/// objects recycled beyond that are destroyed.
/// </summary>
public sealed class SceneObjectPool
{
    private readonly string m_name;
    private readonly SceneObjectPoolCtrl m_poolCtrl;
    private readonly SceneObject m_rootParent;
    private readonly LinkedList<SceneObject> m_sceneObjectList = new();
    private int m_size = PoolManager.SceneObjectPoolSize;
    private SceneObject? m_root;

    public SceneObjectPool(string name, SceneObjectPoolCtrl poolCtrl, SceneObject rootParent)
    {
        m_name = name;
        m_poolCtrl = poolCtrl;
        m_rootParent = rootParent;
    }

    public string Name => m_name;
    public SceneObjectPoolCtrl PoolCtrl => m_poolCtrl;
    public int Size { get => m_size; set => m_size = value; }
    public int IdleCount => m_sceneObjectList.Count;

    /// <summary>Holder of the idle objects, made on first use.</summary>
    public SceneObject Root
    {
        get
        {
            if (m_root is null || m_root.IsDestroyed)
            {
                m_root = new SceneObject(m_rootParent.Engine, m_name, m_rootParent);
                m_root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            }
            return m_root;
        }
    }

    public SceneObject? Get()
    {
        // Someone may have destroyed an idle object behind the pool's back; never hand that out.
        while (m_sceneObjectList.First is { } node)
        {
            m_sceneObjectList.RemoveFirst();
            var obj = node.Value;
            if (obj.IsDestroyed) continue;
            obj.SetActive(true);
            return obj;
        }
        return null;
    }

    public void Recycle(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj)) return;
        // Recycling twice would hand the same object to two users later.
        if (m_sceneObjectList.Contains(obj!)) return;
        if (m_sceneObjectList.Count > m_size)
        {
            obj!.Destroy();
            return;
        }
        obj!.SetActive(false);
        obj.SetParent(Root, keepWorldPosition: false);
        m_sceneObjectList.AddLast(obj);
    }

    public void Release()
    {
        foreach (var obj in m_sceneObjectList) obj.Destroy();
        m_sceneObjectList.Clear();
        m_root?.Destroy();
        m_root = null;
    }
}
