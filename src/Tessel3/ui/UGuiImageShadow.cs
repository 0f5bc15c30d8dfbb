using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A drop shadow behind a picture: a sibling copy tinted dark, placed at an offset and following the picture's
/// position, rotation and scale every frame. Its sprite, size and colour are taken once, at start.
/// </summary>
public class UGuiImageShadow : Component
{
    public Vector3 offset = new(3, 3, 0);
    public Color shadowColor = new(0, 0, 0, 0.3f);
    public Image? curImage;
    public Image? shadowImage;

    protected override void Start()
    {
        curImage = GetComponent<Image>();
        if (curImage is null) return;
        var shadow = new SceneObject(Engine, SceneObject.Name + "_shadow", SceneObject.Parent);
        var rect = shadow.AddComponent<RectTransform>();
        shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = curImage.Sprite;
        shadowImage.Type = curImage.Type;
        // The shadow is only drawn; it must not take presses meant for what lies behind it.
        shadowImage.RaycastTarget = false;
        if (curImage.Rect is { } source)
        {
            // Same pivot, so that the same position covers the same rectangle.
            rect.Pivot = source.Pivot;
            rect.Size = source.Size;
        }
        Follow();
        shadowImage.Color = shadowColor;
        shadow.Transform.SetAsFirstSibling();
    }

    protected override void LateUpdate() => Follow();

    // A hidden picture must not leave its shadow behind: the shadow is a sibling, not a child.
    protected override void OnEnable() => SetShadowActive(true);

    protected override void OnDisable() => SetShadowActive(false);

    protected override void OnDestroy()
    {
        Log.Info("Script was destroyed");
        if (shadowImage is not null && SceneObject.IsAlive(shadowImage.SceneObject)) shadowImage.SceneObject.Destroy();
    }

    private void Follow()
    {
        if (shadowImage is null || shadowImage.IsDestroyed) return;
        var shadow = shadowImage.Transform;
        shadow.Position = Transform.Position + offset;
        shadow.LocalRotation = Transform.LocalRotation;
        shadow.LocalScale = Transform.LocalScale;
    }

    private void SetShadowActive(bool active)
    {
        if (shadowImage is not null && !shadowImage.IsDestroyed) shadowImage.SceneObject.SetActive(active);
    }
}
