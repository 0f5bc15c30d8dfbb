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

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>Bumped by every change of any placement, so a pass can tell that nothing moved.</summary>
    public static long Generation { get; private set; }

    internal static void Moved() => Generation++;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;
    /// <summary>The rectangle of a UI object, or null for a world object.</summary>
    public RectTransform? Rect { get; internal set; }

    public Vector3 LocalPosition
    {
        get
        {
            if (Rect is null) return _localPosition;
            var p = Rect.ComputeLocalPivot();
            return new Vector3(p.X, p.Y, _localPosition.Z);
        }
        set
        {
            if (Rect is null)
            {
                if (_localPosition == value) return;
                _localPosition = value;
                Generation++;
                return;
            }
            var current = Rect.ComputeLocalPivot();
            Rect.AnchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            _localPosition = new Vector3(0, 0, value.Z);
        }
    }

    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Generation++; } }
    public float LocalRotation { get => _localRotation; set { if (_localRotation == value) return; _localRotation = value; Generation++; } }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent is null) return LocalPosition;
            parent.World(out var p, out var sc, out var rot);
            return Apply(p, sc, rot, LocalPosition);
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public float Rotation => (Parent?.Rotation ?? 0f) + _localRotation;

    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    /// <summary>World position, scale and rotation in one walk up the parents.</summary>
    private void World(out Vector3 position, out Vector3 scale, out float rotation)
    {
        var parent = Parent;
        if (parent is null)
        {
            position = LocalPosition;
            scale = _localScale;
            rotation = _localRotation;
            return;
        }
        parent.World(out var p, out var sc, out var rot);
        position = Apply(p, sc, rot, LocalPosition);
        scale = sc * _localScale;
        rotation = rot + _localRotation;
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
        World(out var p, out var sc, out var rot);
        return Apply(p, sc, rot, local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        World(out var p, out var s, out var rot);
        var d = new Vector2(world.X - p.X, world.Y - p.Y);
        var r = -rot * MathF.PI / 180f;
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
