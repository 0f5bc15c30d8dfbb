using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Lets a decoration float gently round where the template put it (a slow loop of a few canvas units and a
/// slight sway); it stays still with reduced motion. Elements listed in <see cref="keepClear"/> are never
/// hidden by it: a decoration that would overlap one of them (a narrow window) is not shown.
/// </summary>
public sealed class Drift : Component
{
    public float amplitude = 10f;
    public float period = 6f;
    public float phase;
    public float sway = 5f;
    public float baseRotation;
    public List<RectTransform> keepClear = new();

    private RectTransform? _rect;
    private Image? _image;
    private Vector2 _home;
    private bool _homeTaken;
    private float _time;
    private int _screenVersion = -1;
    private bool _clear = true;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _image = GetComponent<Image>();
        if (_rect is null) return;
        _home = _rect.AnchoredPosition;
        _homeTaken = true;
    }

    protected override void LateUpdate()
    {
        if (_rect is null || !_homeTaken) return;
        // the window's size decides what is clear: judged at home, once per size
        if (_screenVersion != Engine.Screen.Version)
        {
            _screenVersion = Engine.Screen.Version;
            _rect.AnchoredPosition = _home;
            _clear = Clear();
        }
        bool still = Motion.Reduced(Engine);
        if (!still) _time += Time.DeltaTime;
        float a = _time * MathF.Tau / period + phase;
        _rect.AnchoredPosition = still ? _home : _home + new Vector2(MathF.Sin(a) * amplitude * 0.6f, MathF.Sin(a * 2f) * amplitude * 0.5f + MathF.Cos(a) * amplitude * 0.5f);
        Transform.LocalRotation = baseRotation + (still ? 0f : MathF.Sin(a * 0.5f) * sway);
        if (_image is not null) _image.Enabled = _clear;
    }

    /// <summary>True when the decoration, with the room its drift takes, lies clear of every listed element.</summary>
    public bool Clear()
    {
        if (_rect is null) return true;
        UiTree.RefreshLayout(Engine);
        var own = _rect.WorldRect;
        // the room the drift may take, in world units of the canvas
        float margin = amplitude * 1.2f * (own.MaxX - own.MinX) / Math.Max(1f, _rect.SizeDelta.X);
        var room = new Aabb(own.MinX - margin, own.MinY - margin, own.MaxX + margin, own.MaxY + margin);
        foreach (var other in keepClear)
            if (other.SceneObject.ActiveInHierarchy && room.Overlaps(other.WorldRect)) return false;
        return true;
    }
}
