/*
 * Keeps the scene as a tree in which parent and child refer to each other, and an object without a
 * parent is held by the engine as a root. Creating, re-parenting, switching and destroying an
 * object each update these links here and tell the engine, which runs the activation and component
 * work. An object's own switch is kept apart from its effective state, which also needs an active
 * parent. Lookups walk the same child and component lists, in list order.
 */
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>A node of the scene: name, tag, layer, active flag, children and components.</summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
        : this(Engine.Current ?? throw new InvalidOperationException("No engine is running."), name, parent) { }

    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        CreationId = engine.NextId();
        if (parent is not null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else engine.AddRoot(this);
        // Needs the parent to be settled first. A new child of an inactive parent starts with
        // ActiveSelf true but ActiveInHierarchy false; a root counts as having an active parent.
        ActiveInHierarchy = _activeSelf && (parent?.ActiveInHierarchy ?? true);
        engine.OnObjectCreated(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    /// <summary>Scene layer; pointer hits ignore layer 2.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    /// <summary>
    /// A live view of the list, not a copy, so adding or removing children during a foreach over it
    /// throws.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public long CreationId { get; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>Survives scene loads.</summary>
    public bool Persistent { get; private set; }

    public int SiblingIndex => Parent is null ? Engine.RootIndex(this) : Parent._children.IndexOf(this);

    /// <summary>True when the reference names an object that has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? o) => o is not null && !o.IsDestroyed;

    public void DontDestroyOnLoad()
    {
        // The mark goes on the topmost ancestor only: called on C in A/B/C it sets A.Persistent
        // and leaves B and C false.
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        root.Persistent = true;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // A component belongs to one object for good, and it is attached and listed before the
        // engine hears of it.
        if (component.SceneObjectOrNull is not null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child hides its whole
        // subtree from the search.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first descendant (depth first, inactive ones included) with this name.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            // A child's subtree is searched before its next sibling: with children A and X, where
            // A also has a child X, the X under A is returned.
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Direct child by a "/"-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // The first match is final, with no going back: if two children are named A and only
            // the second has a B, "A/B" gives null.
            foreach (var c in current._children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        bool now = value && (Parent?.ActiveInHierarchy ?? true);
        // Under an inactive parent only the own switch changes, and the engine is not called.
        if (now == ActiveInHierarchy) return;
        if (now) Engine.Activate(this); else Engine.Deactivate(this);
    }

    internal void SetActiveInHierarchyFlag(bool v) => ActiveInHierarchy = v;

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed || parent == Parent) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("Cannot parent an object under itself.");
        // Read while the old parent is still linked; after the move these would be worked out from
        // the new parent.
        var world = Transform.Position;
        var worldScale = Transform.LossyScale;
        bool wasActive = ActiveInHierarchy;
        if (Parent is not null) Parent._children.Remove(this); else Engine.RemoveRoot(this);
        Parent = parent;
        // Drops the cached world placement of the subtree, which still reflects the old parent.
        Transform.Moved();
        if (parent is not null) parent._children.Add(this); else Engine.AddRoot(this);
        if (keepWorldPosition && Transform.Rect is null)
        {
            Transform.Position = world;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            // World scale 3 under a parent of scale 2 gives local scale 1.5; a parent axis of 0
            // gives 0 instead of dividing by zero.
            Transform.LocalScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        bool now = _activeSelf && (parent?.ActiveInHierarchy ?? true);
        if (now != wasActive) { if (now) Engine.Activate(this); else Engine.Deactivate(this); }
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list is null) { Engine.SetRootIndex(this, index); return; }
        list.Remove(this);
        // The index counts positions without this object: moving A to 2 in A, B, C inserts into B,
        // C and gives B, C, A. Clamping lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Destroys at once: routines end, trigger boxes report their ends, destroy callbacks run, children go too.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Deactivation comes before the destroyed mark, and unlinking comes last, so Parent's list
        // still holds the object while its components are destroyed.
        if (ActiveInHierarchy) Engine.Deactivate(this);
        MarkDestroyed();
        if (Parent is not null) Parent._children.Remove(this); else Engine.RemoveRoot(this);
    }

    private void MarkDestroyed()
    {
        // Set first, so a Destroy call on this object from a callback below returns at once.
        // Children finish before the object's own components.
        IsDestroyed = true;
        foreach (var child in _children.ToArray()) child.MarkDestroyed();
        // components only ever join the list, so the count at the start bounds the walk as a copy would
        for (int i = 0, n = _components.Count; i < n; i++) Engine.DestroyComponent(_components[i]);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
