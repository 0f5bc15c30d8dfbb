/*
 * Creates pools on demand by name and parents their holders under one scene object made in the
 * constructor. ReleaseAll leaves that object in place, so the group can go on serving pools;
 * Destroy removes it too and ends the group's use.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>A named group of scene-object pools, each pool found by its name.</summary>
public sealed class SceneObjectPoolCtrl
{
    private readonly string m_name;
    private readonly SceneObject m_root;
    private readonly Dictionary<string, SceneObjectPool> m_poolDic = new();

    public SceneObjectPoolCtrl(string name, SceneObject parent)
    {
        m_name = name;
        m_root = new SceneObject(parent.Engine, name, parent);
        m_root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public string Name => m_name;
    public SceneObject Root => m_root;
    public int PoolCount => m_poolDic.Count;

    public SceneObjectPool? GetPool(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (m_poolDic.TryGetValue(name, out var pool)) return pool;
        pool = new SceneObjectPool(name, this, m_root);
        m_poolDic.Add(name, pool);
        return pool;
    }

    /// <summary>
    /// Empties the pool but leaves it registered, so GetPool returns the same one, which makes a
    /// new holder when next needed.
    /// </summary>
    public void ReleasePool(SceneObjectPool? pool) => pool?.Release();

    public void ReleasePool(string? name)
    {
        // Unregisters the pool as well, so the next GetPool with this name builds a new one with
        // the default size.
        if (name is null || !m_poolDic.Remove(name, out var pool)) return;
        pool.Release();
    }

    public void ReleaseAll()
    {
        foreach (var pool in m_poolDic.Values) pool.Release();
        m_poolDic.Clear();
    }

    public void Destroy()
    {
        ReleaseAll();
        m_root.Destroy();
    }
}
