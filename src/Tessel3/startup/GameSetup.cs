using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// Composes the game: registers every template once, the opening scene and the game scene, and opens the first.
/// Both hosts call <see cref="Configure"/>.
/// </summary>
public static class GameSetup
{
    public const string GameScene = "Game";
    public const float LogoSeconds = 1.5f;
    public const float PixelsPerUnit = 128f;
    /// <summary>The window's icon: the star tile of the logo.</summary>
    public const string WindowIcon = "UI/AppIcon";

    public static void Configure(Engine engine)
    {
        engine.Resources.PixelsPerUnit = PixelsPerUnit;
        engine.App.WindowIcon = WindowIcon;
        engine.App.OpenScreens = () => OpenScreens.Names(engine);
        BuildConfig.Apply(engine);
        // the executable refuses such a table before it starts; a host that skipped that check ends here
        if (ChapterTable.Refusal(engine.Resources, LevelManager.ShippedLevels) is { } unusable)
        {
            Log.Error(unusable);
            engine.App.Quit();
            return;
        }
        RegisterTemplates(engine.Resources);
        StartupSetup.RegisterLogoScene(engine, GameScene, LogoSeconds);
        engine.RegisterScene(GameScene, BuildGameScene);
        if (DirectLevel.Requested(engine) is not null)
        {
            DirectLevel.SkipConsent(engine);
            engine.LoadSceneNow(GameScene);
        }
        else engine.LoadSceneNow(StartupSetup.LogoScene);
    }

    public static void RegisterTemplates(ResourceStore resources)
    {
        LevelPlayTemplates.Register(resources);
        PopupTemplates.Register(resources);
        PlayScreenTemplates.Register(resources);
        MenuScreenTemplates.Register(resources);
        StartupTemplates.Register(resources);
        EditorTemplates.Register(resources);
    }

    /// <summary>
    /// The game scene: one object per manager. They wake as they are made and start on the first frame;
    /// none relies on another's order.
    /// </summary>
    public static void BuildGameScene(Engine engine)
    {
        StartupSetup.AddManagers(engine);
        if (!Olvane.Singleton<SoundManager>.Exists) new SceneObject(engine, "SoundManager").AddComponent<SoundManager>();
        new SceneObject(engine, "ButtonSounds").AddComponent<ButtonSounds>();
        new SceneObject(engine, "EventManager").AddComponent<OlvaneEvent.EventManager>();

        var board = LevelPlayScene.Build(engine);
        var camera = Camera.Main!;
        // a hidden tile-sized picture gives the camera sizer its unit of measure
        var unit = new SceneObject(engine, "TileUnit", camera.SceneObject);
        unit.AddComponent<SpriteRenderer>().Sprite = engine.Resources.LoadSprite("Tile/Face");
        unit.SetActive(false);
        var sizer = camera.SceneObject.AddComponent<GameCamera>();
        sizer.board = unit;

        // a calm picture behind the board; the start screen's own background lies over it while it is open
        var backdrop = new SceneObject(engine, "BGPlay");
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.Sprite = engine.Resources.LoadSprite("Board/BGPlay");
        backdropRenderer.SortingOrder = LevelPlayScene.BackgroundSortingOrder - 1;
        backdrop.AddComponent<WorldBackdrop>();
        board.BGTessel?.AddComponent<WorldBackdrop>();

        var ui = UiSetup.CreateUiRoot(engine);
        ui.GetComponent<UIManager>()!.portraitLayouts = true;
        ui.AddComponent<UICanvasScaler>().portraitLayouts = true;
        ScreenFade.Create(engine);
        KeyboardFocus.Create(engine);
        ToastPlace.Install(engine);
        Guide.Create(engine);

        new SceneObject(engine, "Localization").AddComponent<Localization>();
        new SceneObject(engine, "GamePlayerData").AddComponent<GamePlayerData>();
        new SceneObject(engine, "GameManager").AddComponent<GameManager>();
        new SceneObject(engine, "IdleSignal").AddComponent<IdleSignal>();
        new SceneObject(engine, "DroppedLevels").AddComponent<DroppedLevels>();
    }
}
