using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>Builds the game's root canvas the same way for the game scene and for tests.</summary>
public static class UiSetup
{
    public const string RootName = "UIRootCanvas";

    /// <summary>
    /// "UIRootCanvas" with a rectangle, a scaler (750 x 1334), a canvas, the panel stack and the dialog
    /// manager. The panel stack builds its "UI" root and layer containers as it wakes.
    /// </summary>
    public static SceneObject CreateUiRoot(Engine engine)
    {
        var root = new SceneObject(engine, RootName);
        root.AddComponent<RectTransform>();
        // Scale with the height halfway: a desktop window is wider than a phone, and the layouts are portrait.
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasManager>();
        var ui = root.AddComponent<UIManager>();
        ui.rootCanvas = canvas;
        ui.canvasScaler = scaler;
        return root;
    }
}
