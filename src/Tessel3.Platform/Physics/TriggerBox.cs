using System.Numerics;

namespace Tessel3.Platform;

/// <summary>A 2D axis-aligned trigger box: reports overlaps, never blocks.</summary>
public sealed class TriggerBox : Component
{
    /// <summary>Size in the object's local units (scaled by its world scale).</summary>
    private Vector2 _size = Vector2.One, _offset;
    public Vector2 Size { get => _size; set { if (_size == value) return; _size = value; PlacementChanged(); } }
    public Vector2 Offset { get => _offset; set { if (_offset == value) return; _offset = value; PlacementChanged(); } }
    internal int Slot { get; set; } = -1;
    /// <summary>Place in the world's list of boxes.</summary>
    internal int Index { get; set; } = -1;
    /// <summary>Registration order: the physics step looks at changed boxes in this order.</summary>
    internal long Registration { get; set; }
    /// <summary>Waiting for the next physics step to look at it again.</summary>
    internal bool Queued { get; set; }

    public Aabb WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float hx = MathF.Abs(Size.X * s.X) * 0.5f, hy = MathF.Abs(Size.Y * s.Y) * 0.5f;
            float cx = p.X + Offset.X * s.X, cy = p.Y + Offset.Y * s.Y;
            return new Aabb(cx - hx, cy - hy, cx + hx, cy + hy);
        }
    }

    /// <summary>The box's world bounds may have changed: size, offset or a placement in its object's chain.</summary>
    internal void PlacementChanged()
    {
        if (Slot >= 0) Engine.Physics.Queue(this);
    }

    protected internal override void OnEnable() => Engine.Physics.Queue(this);

    /// <summary>Disabling delivers the end reports of all pairs at once, during this call.</summary>
    protected internal override void OnDisable() => Engine.Physics.EndAllPairs(this);
}
