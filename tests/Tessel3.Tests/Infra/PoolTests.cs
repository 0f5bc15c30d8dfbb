/*
 * Checks two kinds of pool: scene object pools, arranged as manager, group and named pool, and the
 * typed ObjectPool for plain objects and lists. Recycled scene objects are switched off and parked
 * under their pool's root until Get wakes them. The two kinds hand objects out in opposite order
 * and also differ when empty: a scene pool returns null, while ObjectPool creates a new object.
 * Scene tests need a running HeadlessHost; the ObjectPool tests clear the Bullet pool before they
 * use it.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Infra;

public class PoolTests
{
    private sealed class Bullet { public int Id; }

    /// <summary>
    /// Builds root, group and pool without the manager. GetPool creates the pool on the first
    /// request for a name, and the size is set before anything is recycled. Its callers make their
    /// host first.
    /// </summary>
    private static SceneObjectPool MakePool(out SceneObjectPoolCtrl group, int size = PoolManager.SceneObjectPoolSize)
    {
        var root = new SceneObject("PoolManager");
        group = new SceneObjectPoolCtrl("Effect", root);
        var pool = group.GetPool("Spark")!;
        pool.Size = size;
        return pool;
    }

    [Fact]
    public void Scene_pool_hands_out_oldest_first_while_object_pool_hands_out_newest_first()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out _);
        var objs = Enumerable.Range(0, 3).Select(i => new SceneObject("o" + i)).ToList();
        foreach (var o in objs) pool.Recycle(o);
        // The scene pool works as a queue: o0, o1, o2 come back in the order they were recycled.
        Assert.Equal(objs, new[] { pool.Get(), pool.Get(), pool.Get() });
        Assert.Null(pool.Get());

        // This pool is not tied to an instance made here, so bullets left by another test would
        // upset the order checked below.
        Core.ObjectPool.ReleaseAll<Bullet>();
        var bullets = Enumerable.Range(0, 3).Select(i => new Bullet { Id = i }).ToList();
        foreach (var b in bullets) Core.ObjectPool.Return(b);
        // The object pool works as a stack: ids returned as 0, 1, 2 are taken as 2, 1, 0.
        Assert.Equal(new[] { 2, 1, 0 }, new[] { Core.ObjectPool.Take<Bullet>().Id, Core.ObjectPool.Take<Bullet>().Id, Core.ObjectPool.Take<Bullet>().Id });
        var fresh = Core.ObjectPool.Take<Bullet>();
        Assert.DoesNotContain(fresh, bullets);
    }

    /// <summary>
    /// The limit lets one extra object in. With Size 2 the third is kept because only two are idle
    /// when it arrives; the fourth finds three and is destroyed. Do not read Size as the highest
    /// possible IdleCount.
    /// </summary>
    [Fact]
    public void Pool_of_size_two_keeps_a_third_idle_object_and_destroys_a_fourth()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out _, size: 2);
        var objs = Enumerable.Range(0, 4).Select(i => new SceneObject("o" + i)).ToList();
        foreach (var o in objs) pool.Recycle(o);

        Assert.Equal(3, pool.IdleCount);
        Assert.All(objs.Take(3), o => Assert.False(o.IsDestroyed));
        Assert.True(objs[3].IsDestroyed);
    }

    [Fact]
    public void Recycled_object_sleeps_under_the_pool_root_keeping_its_local_placement_and_wakes_on_get()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out var group);
        var holder = new SceneObject("holder");
        // The offset parent makes local and world placement differ: local (1, 2, 0) is (6, 7, 0)
        // in the world. Moving the object under the pool root must keep the local value.
        holder.Transform.LocalPosition = new Vector3(5, 5, 0);
        var obj = new SceneObject("spark", holder);
        obj.Transform.LocalPosition = new Vector3(1, 2, 0);

        pool.Recycle(obj);
        pool.Recycle(obj);   // twice: still one idle entry
        pool.Recycle(null);

        Assert.Equal(1, pool.IdleCount);
        Assert.False(obj.ActiveSelf);
        Assert.Same(pool.Root, obj.Parent);
        Assert.Same(group.Root, pool.Root.Parent);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.LocalPosition);

        Assert.Same(obj, pool.Get());
        Assert.True(obj.ActiveSelf);
        // A second null here confirms that recycling the object twice did not queue it twice,
        // which would have given it to two users.
        Assert.Null(pool.Get());
    }

    [Fact]
    public void Idle_object_destroyed_from_outside_is_skipped()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out _);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        pool.Recycle(a);
        pool.Recycle(b);
        // The pool is not told about this destruction, so Get has to check each idle entry and
        // pass over dead ones. It returns b at once instead of null.
        a.Destroy();
        Assert.Same(b, pool.Get());
        Assert.Null(pool.Get());
    }

    [Fact]
    public void Group_finds_pools_by_name_and_releasing_destroys_idle_objects_and_roots()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out var group);
        Assert.Same(pool, group.GetPool("Spark"));
        // An empty or null name gives no pool. The later PoolCount of 0 shows that these calls did
        // not create one either.
        Assert.Null(group.GetPool(""));
        Assert.Null(group.GetPool(null));

        var idle = new SceneObject("idle");
        pool.Recycle(idle);
        // Taken before the release so that the root can still be checked afterwards.
        var poolRoot = pool.Root;
        group.ReleasePool("Spark");
        Assert.True(idle.IsDestroyed);
        Assert.True(poolRoot.IsDestroyed);
        Assert.Equal(0, group.PoolCount);
        // A released name can be used again, but it gets a new pool. References to the old one
        // must not be kept.
        Assert.NotSame(pool, group.GetPool("Spark"));

        var other = group.GetPool("Smoke")!;
        var smoke = new SceneObject("smoke");
        other.Recycle(smoke);
        group.Destroy();
        Assert.True(smoke.IsDestroyed);
        Assert.True(group.Root.IsDestroyed);
    }

    [Fact]
    public void Manager_without_its_scene_object_logs_an_error_and_makes_no_groups()
    {
        // Init is expected to log an error here, so the host must not fail on it.
        using var host = new HeadlessHost(new HeadlessOptions { FailOnError = false });
        var manager = PoolManager.Instance;
        manager.Init();
        Assert.Single(host.Errors);
        Assert.Null(manager.ModelControler);
        Assert.Null(manager.Root);
    }

    [Fact]
    public void Manager_makes_three_groups_once_under_its_root_and_release_destroys_them()
    {
        using var host = new HeadlessHost();
        // Init depends on a scene object with this name being there already; the groups become its
        // children.
        var root = new SceneObject(PoolManager.RootName);
        var manager = PoolManager.Instance;
        manager.Init();
        var model = manager.ModelControler;
        // A second Init must keep the groups, since new ones would lose the objects idle in the
        // first set.
        manager.Init();

        Assert.Same(model, manager.ModelControler);
        Assert.Equal(new[] { "Model", "Effect", "UI" }, root.Children.Select(c => c.Name));
        Assert.Equal(PoolManager.SceneObjectPoolSize, manager.UIControler!.GetPool("Toast")!.Size);

        manager.Release();
        Assert.Null(manager.ModelControler);
        Assert.Null(manager.EffectControler);
        Assert.Null(manager.UIControler);
        // Release destroys the groups and clears the references, and the root is left without
        // children.
        Assert.Empty(root.Children);
    }

    [Fact]
    public void Object_pool_ignores_none_and_double_returns_and_gives_emptied_lists()
    {
        Core.ObjectPool.ReleaseAll<Bullet>();
        var b = new Bullet();
        Core.ObjectPool.Return(b);
        // Returning the same object again is ignored. Otherwise two later Take calls would share
        // one bullet.
        Core.ObjectPool.Return(b);
        Core.ObjectPool.Return<Bullet>(null);
        Assert.Equal(1, Core.ObjectPool.IdleCount<Bullet>());
        Core.ObjectPool.ReleaseAll<Bullet>();
        Assert.Equal(0, Core.ObjectPool.IdleCount<Bullet>());

        var ints = Core.ObjectPool.TakeListInt();
        ints.AddRange(new[] { 1, 2, 3 });
        Core.ObjectPool.Return(ints);
        var again = Core.ObjectPool.TakeListInt();
        // The same list comes back emptied, so a caller must not go on using a list after
        // returning it.
        Assert.Same(ints, again);
        Assert.Empty(again);

        var longs = Core.ObjectPool.TakeListLong();
        longs.Add(7);
        Core.ObjectPool.Return(longs);
        Assert.Empty(Core.ObjectPool.TakeListLong());
    }
}
