using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>What the scenes need of start-up: the opening scene and the managers that live for the whole run.</summary>
public static class StartupSetup
{
    public const string LogoScene = "Logo";
    public const string LogoSprite = "UI/Logo";
    public static readonly Color LogoBackground = Color.FromHex("#fff8ec");

    /// <summary>The persistent Main and SDKManager objects, once per run (a reloaded game scene keeps the first).</summary>
    public static void AddManagers(Engine engine)
    {
        if (!Olvane.Singleton<Main>.Exists)
        {
            var main = new SceneObject(engine, "Main").AddComponent<Main>();
            main.SetCurGameType(EGameType.Tessel3);
        }
        if (!Olvane.Singleton<SDKManager>.Exists) new SceneObject(engine, "SDKManager").AddComponent<SDKManager>();
    }

    public static void RegisterLogoScene(Engine engine, string nextScene, float logoSeconds = 2f) =>
        engine.RegisterScene(LogoScene, e => BuildLogoScene(e, nextScene, logoSeconds));

    /// <summary>The logo centred on a bright background; <see cref="LogoPanel"/> loads the next scene.</summary>
    public static void BuildLogoScene(Engine engine, string nextScene, float logoSeconds)
    {
        var root = new SceneObject(engine, "LogoCanvas");
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>();

        var bg = new SceneObject(engine, "LogoBackground", root);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Color = LogoBackground;

        var logo = new SceneObject(engine, "Logo", root);
        var rect = logo.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(560, 280);
        var image = logo.AddComponent<Image>();
        image.Sprite = engine.Resources.LoadSprite(LogoSprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (image.Sprite is null) Log.Error("logo picture not found at " + LogoSprite);

        var panel = root.AddComponent<LogoPanel>();
        panel.logoDurTime = logoSeconds;
        panel.NextScene = nextScene;
    }
}
