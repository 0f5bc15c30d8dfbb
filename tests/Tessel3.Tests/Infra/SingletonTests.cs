/*
 * Checks four singleton bases that differ in who creates the instance and how long it lives.
 * CompSingle looks in the scene before making a holder, MonoSingle makes its own object, Manual
 * waits for a component to wake, and Plain is an ordinary object made on first use. Tests open
 * HeadlessHosts one after another to see what survives a change of engine.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Infra;

public class SingletonTests
{
    public sealed class CompSingle : Olvane.Singleton<CompSingle> { }
    public sealed class MonoSingle : SingletonMono<MonoSingle> { }
    public sealed class Manual : ManualSingletonMono<Manual> { }
    public sealed class Plain : Tessel3.Singleton<Plain> { public int Value { get; set; } }

    [Fact]
    public void Component_singleton_finds_the_scene_one_else_creates_a_named_holder()
    {
        using (var host = new HeadlessHost())
        {
            var made = CompSingle.Instance;
            Assert.Equal("Singleton of " + typeof(CompSingle).FullName, made.SceneObject.Name);
            Assert.Same(made, CompSingle.Instance);
        }
        using (var host = new HeadlessHost())
        {
            var placed = new SceneObject("placed").AddComponent<CompSingle>();
            Assert.Same(placed, CompSingle.Instance);
            placed.SceneObject.Destroy();
            // The destroyed component must not be returned again, so the lookup has to notice that
            // its cached instance is dead.
            Assert.NotSame(placed, CompSingle.Instance);
        }
    }

    [Fact]
    public void Mono_singleton_is_made_on_an_object_named_after_the_type()
    {
        using var host = new HeadlessHost();
        Assert.Equal("MonoSingle", MonoSingle.I.SceneObject.Name);
        Assert.Same(MonoSingle.instance, MonoSingle.I);
    }

    [Fact]
    public void Manual_singleton_is_the_first_to_wake_and_clears_when_destroyed()
    {
        using var host = new HeadlessHost();
        Assert.Null(Manual.Instance);
        var first = new SceneObject("a").AddComponent<Manual>();
        var second = new SceneObject("b").AddComponent<Manual>();
        Assert.Same(first, Manual.Instance);
        first.SceneObject.Destroy();
        // The second component is still in the scene, yet it does not take over. Instance stays
        // null after the first one goes.
        Assert.Null(Manual.Instance);
        _ = second;
    }

    [Fact]
    public void Plain_singleton_is_made_on_first_use_and_fresh_for_a_new_engine()
    {
        Plain a;
        using (new HeadlessHost())
        {
            a = Plain.I;
            // Marks this instance, so the 0 read under the next host shows that its state was not
            // carried over.
            a.Value = 5;
            Assert.Same(a, Plain.instance);
        }
        using (new HeadlessHost())
        {
            Assert.NotSame(a, Plain.I);
            Assert.Equal(0, Plain.I.Value);
        }
    }
}
