using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The tray warns as it fills: the halo behind it turns amber at five tiles and red at six, where it pulses
/// gently, or stays a steady red with reduced motion. Tiles still flying in count, as they do for the tap guard.
/// </summary>
public sealed class TrayWarning : Component
{
    public const int AmberAt = 5;
    public const int RedAt = 6;
    public const float PulseSeconds = 1.2f;
    public static readonly Color Amber = new(1f, 0.72f, 0.12f, 0.95f);
    public static readonly Color Red = new(0.95f, 0.2f, 0.16f, 1f);
    /// <summary>The low point of the pulse: the red halo never fades away.</summary>
    public const float PulseFloor = 0.45f;

    public BoardManager? board;
    public SpriteRenderer? glow;

    /// <summary>The halo's colour for this many tiles in the tray; clear below five.</summary>
    public static Color Tint(int tiles, double seconds, bool reducedMotion)
    {
        if (tiles < AmberAt) return Color.Clear;
        if (tiles < RedAt) return Amber;
        // a full tray has lost: no pulse over the lose screen
        if (reducedMotion || tiles >= StackInBoard.Capacity) return Red;
        float wave = 0.5f + 0.5f * MathF.Cos((float)(seconds % PulseSeconds / PulseSeconds * 2 * Math.PI));
        return Red with { A = PulseFloor + (1f - PulseFloor) * wave };
    }

    protected override void LateUpdate()
    {
        if (glow is null || board is null) return;
        var tint = Tint(board.bar.chosenTile.Count, Time.Time, Motion.Reduced(Engine));
        glow.Color = tint;
        glow.Enabled = tint.A > 0f;
    }
}
