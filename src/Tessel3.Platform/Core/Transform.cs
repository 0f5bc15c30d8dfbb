using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Position, rotation (degrees about z) and scale of a scene object relative to its parent.
/// Objects with a <see cref="RectTransform"/> derive their local position from their rectangle.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private RectTransform? _rect;

    // The world placement, kept until this transform or a parent changes. A known transform always has a known
    // parent, so an unknown one stands for its whole subtree and a change can stop there.
    private Vector3 _worldPosition, _worldScale;
    private float _worldRotation;
    private bool _worldKnown;
    // trigger boxes on this object, told when its world placement goes stale
    private readonly List<TriggerBox> _boxes = new(1);

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>The rectangle of a UI object, or null for a world object.</summary>
    public RectTransform? Rect
    {
        get => _rect;
        internal set { _rect = value; Moved(); }
    }

    public Vector3 LocalPosition
    {
        get
        {
            if (_rect is null) return _localPosition;
            var p = _rect.ComputeLocalPivot();
            return new Vector3(p.X, p.Y, _localPosition.Z);
        }
        set
        {
            if (_rect is null)
            {
                if (_localPosition == value) return;
                _localPosition = value;
                Moved();
                return;
            }
            var current = _rect.ComputeLocalPivot();
            _rect.AnchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            bool depth = _localPosition.Z != value.Z;
            _localPosition = new Vector3(0, 0, value.Z);
            if (depth) Moved();
        }
    }

    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Moved(); } }
    public float LocalRotation { get => _localRotation; set { if (_localRotation == value) return; _localRotation = value; Moved(); } }

    public Vector3 Position
    {
        get
        {
            if (!_worldKnown) FindWorld();
            return _worldPosition;
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public float Rotation
    {
        get
        {
            if (!_worldKnown) FindWorld();
            return _worldRotation;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            if (!_worldKnown) FindWorld();
            return _worldScale;
        }
    }

    /// <summary>
    /// This transform or a parent changed (placement, rectangle or parent): the world placement of the whole
    /// subtree goes stale, and the trigger boxes in it are looked at again in the next physics step.
    /// </summary>
    internal void Moved()
    {
        if (!_worldKnown) return;
        _worldKnown = false;
        foreach (var box in _boxes) box.PlacementChanged();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Moved();
    }

    internal void AddBox(TriggerBox box) => _boxes.Add(box);
    internal void RemoveBox(TriggerBox box) => _boxes.Remove(box);

    /// <summary>World position, scale and rotation from the parent's, which is found first if it is stale too.</summary>
    private void FindWorld()
    {
        var parent = Parent;
        if (parent is null)
        {
            _worldPosition = LocalPosition;
            _worldScale = _localScale;
            _worldRotation = _localRotation;
        }
        else
        {
            if (!parent._worldKnown) parent.FindWorld();
            _worldPosition = Apply(parent._worldPosition, parent._worldScale, parent._worldRotation, LocalPosition);
            _worldScale = parent._worldScale * _localScale;
            _worldRotation = parent._worldRotation + _localRotation;
        }
        _worldKnown = true;
    }

    private static Vector3 Apply(Vector3 origin, Vector3 scale, float rotation, Vector3 local)
    {
        float x = local.X * scale.X, y = local.Y * scale.Y;
        if (rotation != 0f)
        {
            float r = rotation * MathF.PI / 180f;
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            (x, y) = (x * c - y * sn, x * sn + y * c);
        }
        return new Vector3(origin.X + x, origin.Y + y, origin.Z + local.Z * scale.Z);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        if (!_worldKnown) FindWorld();
        return Apply(_worldPosition, _worldScale, _worldRotation, local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!_worldKnown) FindWorld();
        Vector3 p = _worldPosition, s = _worldScale;
        var d = new Vector2(world.X - p.X, world.Y - p.Y);
        var r = -_worldRotation * MathF.PI / 180f;
        if (r != 0f)
        {
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            d = new Vector2(d.X * c - d.Y * sn, d.X * sn + d.Y * c);
        }
        return new Vector3(
            s.X == 0 ? 0 : d.X / s.X,
            s.Y == 0 ? 0 : d.Y / s.Y,
            s.Z == 0 ? 0 : (world.Z - p.Z) / s.Z);
    }

    public int SiblingIndex => SceneObject.SiblingIndex;
    public void SetAsLastSibling() => SceneObject.SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SceneObject.SetSiblingIndex(0);
    public void SetSiblingIndex(int index) => SceneObject.SetSiblingIndex(index);
    public int ChildCount => SceneObject.Children.Count;
    public Transform GetChild(int i) => SceneObject.Children[i].Transform;

    /// <summary>Re-parents, keeping the world position unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true) =>
        SceneObject.SetParent(parent?.SceneObject, keepWorldPosition);
}
