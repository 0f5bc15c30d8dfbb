/*
 * Computes a UI rectangle from its parent's rectangle and its own anchors, pivot and offsets. Only
 * those inputs are stored; sizes and corners are worked out on each read, going up through the
 * parents, so a parent's new size shows at once. Changed inputs notify the Transform.
 */
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors, pivot, anchored position and size.
/// The object's local position follows from these; setting the position moves the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    /// <summary>
    /// Writing an equal value returns early, so a repeated layout pass doesn't notify the Transform
    /// again.
    /// </summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Transform.Moved(); } }
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Transform.Moved(); } }
    private Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Transform.Moved(); } }
    private Vector2 _anchoredPosition;
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Transform.Moved(); } }
    private Vector2 _sizeDelta = new(100, 100);
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Transform.Moved(); } }

    /// <summary>
    /// Publishes this rectangle as Transform.Rect, which children read to find their parent's
    /// rectangle.
    /// </summary>
    internal void Bind() => Transform.Rect = this;

    /// <summary>Lower-left corner relative to the anchors.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            // Read before SizeDelta changes, because OffsetMax derives from it; this keeps the
            // upper-right corner in place.
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    private RectTransform? ParentRect => SceneObject.Parent?.Transform.Rect;

    /// <summary>Size of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect?.Size ?? Vector2.Zero;
            // With anchors 0 to 1, a parent 200 wide and a SizeDelta of -20 give 180; without a
            // parent rectangle, SizeDelta alone is the size.
            return parent * (AnchorMax - AnchorMin) + SizeDelta;
        }
        set
        {
            var parent = ParentRect?.Size ?? Vector2.Zero;
            SizeDelta = value - parent * (AnchorMax - AnchorMin);
        }
    }

    internal Vector2 ComputeLocalPivot()
    {
        var parent = ParentRect;
        if (parent is null) return AnchoredPosition;
        var ps = parent.Size;
        // Parent coordinates start at its pivot: a 200 by 100 parent with a centred pivot has its
        // lower-left corner at (-100, -50), so an anchor of (0, 1) lands at (-100, 50).
        var parentMin = -parent.Pivot * ps;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return parentMin + ps * anchor + AnchoredPosition;
    }

    /// <summary>The rectangle in canvas units (rotation ignored).</summary>
    public Aabb WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            // Absolute scale keeps the size from turning negative on a mirrored object.
            var size = Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            float x0 = p.X - Pivot.X * size.X, y0 = p.Y - Pivot.Y * size.Y;
            return new Aabb(x0, y0, x0 + size.X, y0 + size.Y);
        }
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        Transform.LocalScale = Vector3.One;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        // With the anchors at the parent's corners, zero offsets leave SizeDelta at zero, so the
        // size equals the parent's.
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }
}
