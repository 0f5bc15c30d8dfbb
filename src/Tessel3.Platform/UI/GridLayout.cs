/*
 * Places children by writing their anchors, pivot, size and position whenever Arrange is called;
 * nothing here reacts to later changes.
 */
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>Lays its active children out in rows of a fixed number of columns, top left first, centred.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; } = new(10, 10);
    public int Columns { get; set; } = 5;
    public float PaddingTop { get; set; }

    public void Arrange()
    {
        var rect = Transform.Rect;
        if (rect is null) return;
        int cols = Math.Max(1, Columns);
        // Five columns of 100 with gaps of 10 take 540, so a 600-wide rectangle leaves 30 on the
        // left.
        float total = cols * CellSize.X + (cols - 1) * Spacing.X;
        float left = (rect.Size.X - total) / 2f;
        int i = 0;
        foreach (var child in SceneObject.Children)
        {
            // Skipped children use up no cell, so the rest close ranks.
            if (!child.ActiveSelf || child.Transform.Rect is not { } r) continue;
            int row = i / cols, col = i % cols;
            // Anchored to the parent's top left, so rows go down with negative y.
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = CellSize;
            r.AnchoredPosition = new Vector2(
                left + col * (CellSize.X + Spacing.X) + CellSize.X / 2f,
                -(PaddingTop + row * (CellSize.Y + Spacing.Y) + CellSize.Y / 2f));
            i++;
        }
    }
}
