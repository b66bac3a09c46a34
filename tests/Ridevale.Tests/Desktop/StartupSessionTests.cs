/*
 * Starts a CitySession behind its loading screen and calls Frame by hand until the city is loaded.
 * The hand-over callback notes how often it ran and whether music was already playing, which the
 * test compares with the state one frame after loading.
 */
using Ridevale.Desktop.Window;
using Ridevale.Game.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Desktop;

/// <summary>The window's start without the window: the same session, frames driven by hand.</summary>
public class StartupSessionTests
{
    [Fact]
    public void The_city_is_handed_over_before_its_first_frame_so_the_music_finds_its_output()
    {
        // Starts as true, so the check below fails unless the callback sets it to false.
        var musicPlayingAtHandOver = true;
        var handedOver = 0;
        var session = CitySession.StartBehindLoadingScreen(TestCity.MakeContent(), new InMemoryKeyValueStore(), 540, 960, null, true, game =>
        {
            handedOver++;
            musicPlayingAtHandOver = SoundManager.Instance!.musicSource.isPlaying;
        });
        Assert.False(session.IsCityLoaded);
        Assert.Throws<InvalidOperationException>(() => session.Game);

        var frames = 0;
        // Once loaded, the && stops before the increment, so frames is the number of frames run;
        // 600 caps the wait at ten seconds of session time.
        while (!session.IsCityLoaded && frames++ < 600)
            session.Application.Frame(1.0 / 60.0);
        Assert.True(session.IsCityLoaded, "the city never loaded");
        // The overlay holds the city back for its two seconds.
        Assert.InRange(frames, (int)((LoadingScreen.MIN_TIME_TO_SHOW + StartupSceneManager.delayBeforeLoadSeconds) * 60), 160);
        session.Application.Frame(1.0 / 60.0);

        Assert.Equal(1, handedOver);
        Assert.False(musicPlayingAtHandOver);
        Assert.True(SoundManager.Instance!.musicSource.isPlaying);
    }
}
