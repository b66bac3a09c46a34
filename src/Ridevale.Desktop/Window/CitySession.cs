using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Window;

/// <summary>The city scene running on real services: the machine's clock and network, chance seeded from the clock.</summary>
public sealed class CitySession
{
    private CitySession(Application application, GameManager game)
    {
        Application = application;
        Game = game;
    }

    public Application Application { get; }

    public GameManager Game { get; }

    /// <summary>Builds and loads the city; its start-up runs now, its first frame with the first <see cref="Platform.Application.Frame"/>.</summary>
    /// <param name="width">The drawing surface at load, in pixels; the window keeps it current after.</param>
    /// <param name="remoteConfig">Where the remote configuration comes from; nowhere when null.</param>
    public static CitySession Start(GameContent content, IKeyValueStore store, int width, int height, IRemoteConfigService? remoteConfig = null)
    {
        var application = new Application(new AppServices
        {
            Settings = store,
            WallClock = SystemClock.Instance,
            Random = SeededRandom.FromClock(SystemClock.Instance),
            Network = new SystemNetworkReachability(),
            RemoteConfig = remoteConfig ?? NoRemoteConfigService.Instance,
        });
        application.Screen.width = width;
        application.Screen.height = height;
        var scene = application.CreateScene(CityScene.sceneName);
        var game = CityScene.Build(scene, content);
        application.LoadScene(scene);
        return new CitySession(application, game);
    }
}
