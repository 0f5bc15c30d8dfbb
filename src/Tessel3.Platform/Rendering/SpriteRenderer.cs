namespace Tessel3.Platform;

/// <summary>Draws a sprite in the world at the object's transform; higher sorting order on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    /// <summary>Draw order; ties go by creation order (later on top).</summary>
    public int SortingOrder { get; set; }
    /// <summary>This renderer's own tint; tinting one renderer tints no other.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Draws the picture this far (world units) from its object, for a look that trails the object for a moment;
    /// the object, its bounds and its hit tests stay where they are.
    /// </summary>
    public System.Numerics.Vector3 DrawOffset { get; set; }

    /// <summary>World-space bounds from the sprite's size in world units and the object's scale.</summary>
    public Aabb Bounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float w = (Sprite?.WorldWidth ?? 0) * MathF.Abs(s.X) * 0.5f;
            float h = (Sprite?.WorldHeight ?? 0) * MathF.Abs(s.Y) * 0.5f;
            return new Aabb(p.X - w, p.Y - h, p.X + w, p.Y + h);
        }
    }

    /// <summary>Creation order, which breaks ties of sorting order; hosts draw by it.</summary>
    public new long Order => base.Order;
}
