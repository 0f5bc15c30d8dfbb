using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Coins that fly from where they were won to the counter, one after another in an arc; each that lands moves
/// the counter on by its share, and the last leaves it at the new total. With reduced motion no coin flies and
/// the counter simply counts.
/// </summary>
public sealed class CoinFlight : Component
{
    public const int Coins = 8;
    public const float FlightSeconds = 0.55f;
    public const float Stagger = 0.07f;

    private readonly List<(Image Coin, float Start)> _coins = new();
    private RectTransform? _from, _to;
    private CountingNumber? _counter;
    private int _fromValue, _toValue, _landed;
    private float _age;

    /// <summary>
    /// Starts a flight over <paramref name="layer"/> (a rectangle filling the canvas) after <paramref name="delay"/>
    /// seconds; the counter shows <paramref name="fromValue"/> until the first coin lands.
    /// </summary>
    public static CoinFlight Start(RectTransform layer, RectTransform from, RectTransform to, CountingNumber counter, int fromValue, int toValue,
        float delay)
    {
        var root = Skin.FullRect(layer.SceneObject, "CoinFlight");
        var flight = root.SceneObject.AddComponent<CoinFlight>();
        flight._from = from;
        flight._to = to;
        flight._counter = counter;
        flight._fromValue = fromValue;
        flight._toValue = toValue;
        flight._age = -delay;
        counter.Set(fromValue);
        if (Motion.Reduced(layer.Engine))
        {
            counter.CountTo(toValue);
            return flight;
        }
        for (int i = 0; i < Coins; i++)
        {
            var coin = Skin.Image(root.SceneObject, "FlyingCoin", "Coin", new Vector2(56, 56));
            coin.Rect!.AnchorMin = coin.Rect.AnchorMax = Vector2.Zero;
            coin.Enabled = false;
            flight._coins.Add((coin, i * Stagger));
        }
        return flight;
    }

    /// <summary>Coins still in the air (or waiting to leave).</summary>
    public bool Flying => _landed < _coins.Count;

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        if (_coins.Count == 0)
        {
            SceneObject.Destroy();
            return;
        }
        if (_from is null || _to is null || _from.IsDestroyed || _to.IsDestroyed) return;
        UiTree.RefreshLayout(Engine);
        var own = Transform.Rect!.WorldRect;
        var a = Centre(_from) - new Vector2(own.MinX, own.MinY);
        var b = Centre(_to) - new Vector2(own.MinX, own.MinY);
        // a low arc up over the row, under whatever the card shows above it
        var lift = new Vector2(0, 100f);
        int landed = 0;
        for (int i = 0; i < _coins.Count; i++)
        {
            var (coin, start) = _coins[i];
            float k = (_age - start) / FlightSeconds;
            coin.Enabled = k > 0f && k < 1f;
            if (k >= 1f) landed++;
            if (!coin.Enabled) continue;
            // a small fan at the start, so the coins do not leave as one
            var fan = new Vector2((i % 3 - 1) * 18f, (i % 2) * 14f);
            var p0 = a + fan;
            float e = k * k * (3f - 2f * k);
            var p = (1 - e) * (1 - e) * p0 + 2 * (1 - e) * e * ((p0 + b) / 2 + lift) + e * e * b;
            coin.Rect!.AnchoredPosition = p;
            float size = 56f * (1f - 0.3f * e);
            coin.Rect.SizeDelta = new Vector2(size, size);
        }
        if (landed != _landed)
        {
            _landed = landed;
            _counter?.Set(_fromValue + (_toValue - _fromValue) * landed / _coins.Count);
        }
        if (landed == _coins.Count) SceneObject.Destroy();
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var r = rect.WorldRect;
        return new Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2);
    }
}
