using Ridevale.Game.Content;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The scene the game opens on: the start-up manager, the attribution stub and the loading overlay,
/// which loads the city behind it and outlives this scene.
/// </summary>
public static class StartupScene
{
    public const string sceneName = "Startup";

    // Above every panel, toast and dialog of the city.
    private const int overlayOrder = 1000;

    /// <param name="loadCity">Starts the city's background load; called once, 0.2 s after the start.</param>
    public static StartupSceneManager Build(Scene scene, bool isEnableLog, Func<SceneLoadOperation> loadCity)
    {
        BuildLoadingScreen(scene);
        scene.CreateObject(nameof(AttributionInit)).AddComponent<AttributionInit>();
        var manager = scene.CreateObject(nameof(StartupSceneManager)).AddComponent<StartupSceneManager>();
        manager.isEnableLog = isEnableLog;
        manager.loadCityScene = loadCity;
        return manager;
    }

    /// <summary>
    /// The city built in steps a frame apart (its content, then its objects); activation wakes it, which
    /// runs its start-up, and unloads the start-up scene.
    /// </summary>
    /// <param name="loaded">Told the city's root once it is active.</param>
    public static SceneLoadOperation LoadCity(Scene startup, Func<GameContent> content, Action<GameManager> loaded)
    {
        var app = startup.application;
        GameContent? authored = null;
        Scene? city = null;
        GameManager? game = null;
        return new SceneLoadOperation(
        [
            () => authored = content(),
            () =>
            {
                city = app.CreateScene(CityScene.sceneName);
                game = CityScene.Build(city, authored!);
            },
        ], () =>
        {
            app.LoadScene(city!);
            if (startup.isLoaded)
                app.UnloadScene(startup);
            loaded(game!);
        });
    }

    public static LoadingScreen BuildLoadingScreen(Scene scene)
    {
        var canvas = scene.CreateCanvas("LoadingScreen", CanvasRenderMode.ScreenSpace);
        canvas.sortingOrder = overlayOrder;
        var root = canvas.gameObject.Rect();

        var backRect = scene.CreateWidget("Background", root.transform).Stretch();
        var back = backRect.gameObject.AddComponent<Image>();
        back.color = Artwork.LoadingSky;
        // Taps during the load must not reach the city starting behind.
        back.raycastTarget = true;

        var titleRect = scene.CreateWidget("Title", root.transform)
            .Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 200f));
        var title = Parts.Label(titleRect, "Ridevale", 150f, Role.None, bold: true, TextAlignment.Center);
        title.color = Artwork.LoadingLetters;
        title.outlineColor = Artwork.LoadingOutline;

        var barRect = scene.CreateWidget("Bar", root.transform)
            .Place(new Vector2(0.5f, 0.75f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 64f));
        var bar = barRect.gameObject.AddComponent<Image>();
        bar.color = Artwork.LoadingBarBack;
        bar.cornerRadius = 32f;
        bar.outlineColor = Artwork.LoadingBarRim;
        bar.outlineWidth = 5f;
        var fillRect = scene.CreateWidget("Fill", barRect.transform).Stretch(8f, 8f, 8f, 8f);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.color = Artwork.LoadingBarFill;
        fill.cornerRadius = 24f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;

        var percentRect = scene.CreateWidget("Percent", root.transform)
            .Place(new Vector2(0.5f, 0.75f), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(400f, 80f));
        var percent = Parts.Label(percentRect, "0%", 56f, Role.None, bold: true, TextAlignment.Center);
        percent.color = Artwork.LoadingLetters;
        percent.outlineColor = Artwork.LoadingOutline;

        var overlay = canvas.gameObject.AddComponent<LoadingScreen>();
        overlay.barFillImage = fill;
        overlay.barFillImageParent = barRect.gameObject;
        overlay.percentLoadedText = percent;
        overlay.listFadeGraphic = [back, title, bar, fill, percent];
        return overlay;
    }
}
