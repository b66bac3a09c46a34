using System.Runtime.CompilerServices;

namespace Ridevale.Game.Scenes;

/// <summary>
/// Builds the city again on the same application, as a new start does: for progress that was replaced
/// under it. The host learns of the new city through <see cref="OnReloaded"/>, to draw it.
/// </summary>
public static class CityReload
{
    private static readonly ConditionalWeakTable<Application, Action<GameManager>> listeners = new();

    /// <summary>Tells <paramref name="listener"/> each new city of the application, before its first frame.</summary>
    public static void OnReloaded(Application application, Action<GameManager> listener) =>
        listeners.AddOrUpdate(application, listener);

    /// <summary>
    /// Unloads the city without a pause, so nothing of it is saved over the store, and loads a new one
    /// from the same content, whose start-up reads the store afresh. Main thread.
    /// </summary>
    public static GameManager Reload(GameManager old)
    {
        var application = old.application;
        var content = old.content;
        application.UnloadScene(old.gameObject.scene);
        // A boost running at the moment ends with its city; the new one starts at normal speed.
        application.Clock.timeScale = 1f;
        Services.SoundManager.Instance?.SetMusicPitch(1f);
        var scene = application.CreateScene(CityScene.sceneName);
        var game = CityScene.Build(scene, content);
        application.LoadScene(scene);
        if (listeners.TryGetValue(application, out var listener))
            listener(game);
        return game;
    }
}
