using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Rendering;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

/// <summary>A bare application with an event system, for widget trees built by each test.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        App.Screen.width = width;
        App.Screen.height = height;
        Scene = App.CreateScene("UI");
        Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }
    public Application App => Host.Application;
    public Scene Scene { get; }
    public UiSystem Ui => UiSystem.Of(App);

    /// <summary>Loads the scene and runs one frame, so everything built so far is awake and started.</summary>
    public UiFixture Start()
    {
        App.LoadScene(Scene);
        Host.Step();
        return this;
    }

    public Canvas ScreenCanvas(string name = "Canvas", bool takesTouches = true) =>
        Scene.CreateCanvas(name, CanvasRenderMode.ScreenSpace, takesTouches: takesTouches);

    /// <summary>A camera like the city's: looking down 30 degrees, turned 45, at the origin.</summary>
    public Camera Camera(float size = 20f)
    {
        var go = Scene.CreateObject("Camera");
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, MathF.PI / 6f, 0f);
        go.transform.position = -go.transform.forward * 50f;
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = size;
        App.MainCamera = camera;
        return camera;
    }

    /// <summary>A button of the given rectangle (canvas units, from the parent's top-left corner).</summary>
    public Button Button(Transform parent, string name, float x, float y, float width, float height)
    {
        var rt = Scene.CreateWidget(name, parent).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    public Vector2 CentreOf(Component widget)
    {
        Ui.UpdateLayout();
        return widget.gameObject.GetComponent<RectTransform>()!.screenRect.center;
    }

    public void Dispose() => Host.Dispose();
}
