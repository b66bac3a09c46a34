using System.Collections;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.Services;

/// <summary>
/// Drives the start: switches the log, starts the remote configuration's fetch, and after a short pause
/// has the city loaded behind the loading screen.
/// </summary>
public sealed class StartupSceneManager : Behaviour
{
    /// <summary>Lets the overlay draw its first frame before the city's building starts.</summary>
    public const float delayBeforeLoadSeconds = 0.2f;

    public bool isEnableLog = true;

    /// <summary>Starts building the city scene in the background; set by the scene's builder.</summary>
    public Func<SceneLoadOperation> loadCityScene = null!;

    protected override void Start()
    {
        Log.Enabled = isEnableLog;
        RemoteConfig.GetInstance();
        StartCoroutine(IELoadCity());
    }

    private IEnumerator IELoadCity()
    {
        yield return new WaitForSecondsRealtime(delayBeforeLoadSeconds);
        var overlay = LoadingScreen.Instance
            ?? throw new InvalidOperationException("The start-up scene has no loading screen.");
        overlay.Show(loadCityScene());
    }
}

/// <summary>The install-attribution service. The desktop has none: it says so and does nothing else.</summary>
public sealed class AttributionInit : Behaviour
{
    protected override void Start() => InitAttribution("");

    public void InitAttribution(string appToken) =>
        Log.Game("No install-attribution service on the desktop; installs are not attributed.");
}
