/*
 * Checks four things that run on the clock or the sound switches: the speed boost, the day counter
 * and daily timer, the music and effects requests, and the header's counting coin label. The tests
 * build a TestCity, move its host forward by steps or game seconds, and read the game's fields
 * directly. Game time and real time differ while the boost runs, and the wall clock is moved
 * separately, so each test says which one it advances. SoundManager is reached through a static
 * Instance that outlives a scene reload, which one test relies on.
 */
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Economy;

public class TimeKeepingAndSoundTests
{
    [Fact]
    public void A_tap_restarts_the_boost_without_stacking_and_it_ends_after_its_game_time()
    {
        using var city = new TestCity();
        city.Host.Step();
        var boost = city.Game.boostGame;
        var music = SoundManager.Instance!.musicSource;

        boost.PressBoostGame();
        Assert.Equal((5f, 2.5f), (city.Host.Clock.timeScale, music.pitch));
        // One second of the 1.9 has gone by at the second tap. Reading exactly 1.9 afterwards
        // shows the countdown was reset; adding would have given about 2.8.
        city.RunGameSeconds(1.0);
        music.pitch = 1.7f; // a second tap must not set the pitch again
        boost.PressBoostGame();
        Assert.Equal(1.7f, music.pitch);
        Assert.Equal(1.9f, boost.timeElapse);

        // 1.9 s of game time after the last tap is 0.38 s of real time.
        var realStart = city.Host.Clock.unscaledTimeAsDouble;
        Assert.True(city.Host.RunUntil(() => !boost.isBoostGame, 5));
        // The boost can only be seen to end on a step, so the range allows more time above 0.38
        // than below it.
        Assert.InRange(city.Host.Clock.unscaledTimeAsDouble - realStart, 0.38 - 0.02, 0.38 + 0.04);
        Assert.Equal((1f, 1f), (city.Host.Clock.timeScale, music.pitch));
        Assert.Equal(2, boost.CountTimePressBoostGame);
    }

    [Fact]
    public void Days_since_the_first_play_are_counted_once_per_run()
    {
        var store = new InMemoryKeyValueStore();
        using (var city = new TestCity(store))
        {
            // The store keeps whole Unix seconds, so this equality also needs the test clock to
            // stand on a whole second.
            Assert.Equal(city.Host.WallClock.UtcNow, DateTimeOffset.FromUnixTimeSeconds(store.GetLong(DateTimePlayGame.DATE_INIT_KEY, 0)).UtcDateTime);
            Assert.Equal(0, DateTimePlayGame.GetDaysPassed());
            city.Host.JumpWallClock(TimeSpan.FromDays(3));
            // The count was already taken on the line before the jump, so three more days do not
            // change it within the same run.
            Assert.Equal(0, DateTimePlayGame.GetDaysPassed());
        }
        using (var later = new TestCity(store))
        {
            // This run has not asked for the count yet, so the jump still matters: 2.5 days are
            // cut down to 2 whole days.
            later.Host.JumpWallClock(TimeSpan.FromDays(2.5));
            Assert.Equal(2, DateTimePlayGame.GetDaysPassed());
        }
    }

    /// <summary>
    /// 3725 is 1 × 3600 + 2 × 60 + 5, and 86399 is the last second before a full day.
    /// </summary>
    [Theory]
    [InlineData(3725, "01 : 02 : 05")]
    [InlineData(86399, "23 : 59 : 59")]
    [InlineData(0, "00 : 00 : 00")]
    public void Countdown_texts_have_two_digit_parts(int seconds, string expected) =>
        Assert.Equal(expected, DailyTimer.ConvertToTimeString(seconds));

    [Fact]
    public void The_daily_timer_counts_down_once_per_game_second_from_the_stored_stamp()
    {
        using var city = new TestCity();
        var store = city.Store;
        var now = city.Host.WallClock.UnixSeconds();
        store.SetLong(DailyTimer.LAST_PLAY_TIME_KEY, now - 86400 - 100);
        var ticks = new List<string>();
        var nextDays = 0;
        var go = city.Scene.CreateObject("Timer");
        // The object stays inactive until the flag and callbacks are set, so that activation
        // already finds them and the next-day call is not missed.
        go.SetActive(false);
        var timer = go.AddComponent<DailyTimer>();
        timer.isCanEditLastTimePlay = true;
        timer.SetCallbacksUpdateTime(ticks.Add, () => nextDays++);
        go.SetActive(true);

        // A day and 100 s ago: the stamp moves to the last boundary and the next day is announced.
        Assert.Equal(86400 - 100, timer.currentTime);
        // The old stamp was now - 86500. One full day is added, which gives now - 100 and leaves
        // 86300 seconds to run.
        Assert.Equal(now - 100, store.GetLong(DailyTimer.LAST_PLAY_TIME_KEY, 0));
        Assert.Equal(1, nextDays);
        city.RunGameSeconds(3.01);
        // 86300 seconds read 23 : 58 : 20, so the first tick shows one second less. The extra 0.01
        // s of running makes sure the third tick is reached.
        Assert.Equal(["23 : 58 : 19", "23 : 58 : 18", "23 : 58 : 17"], ticks.Take(3));
    }

    [Fact]
    public void Sound_switches_are_read_at_each_request()
    {
        using var city = new TestCity();
        city.Host.Step();
        var sound = SoundManager.Instance!;
        // A new player hears both; the city's start plays track 0.
        Assert.True(sound.musicSource.isPlaying);
        sound.PlaySingleSfx(2, true);
        Assert.Equal("purchase", sound.sfxSource.lastOneShot!.name);

        // The switch is changed in the store alone and the manager is not told, so a manager that
        // remembered the setting would still play the next effect.
        city.Store.SetBool(SoundManager.IS_SETTING_SFX_ON_KEY, false);
        var before = sound.sfxSource.oneShotCount;
        sound.PlaySingleSfx(3, true);
        Assert.Equal(before, sound.sfxSource.oneShotCount);
        sound.musicSource.Stop();
        // Music has its own switch, so it must start again while effects are off.
        sound.PlayMusic(0, 0f);
        Assert.True(sound.musicSource.isPlaying);
        sound.PlaySingleSfx(3, false);
        Assert.Equal(before, sound.sfxSource.oneShotCount);
    }

    [Fact]
    public void With_music_off_the_city_starts_silent_and_a_second_manager_rewinds_the_first()
    {
        var store = new InMemoryKeyValueStore();
        store.SetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, false);
        using var city = new TestCity(store);
        city.Host.Step();
        var sound = SoundManager.Instance!;
        Assert.False(sound.musicSource.isPlaying);

        store.SetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, true);
        // Starting at 12 s gives the later check for position 0 something to prove.
        sound.PlayMusic(0, 12f);
        Assert.True(sound.musicSource.isPlaying);

        // The next city scene brings its own manager: it goes, and the live one stops and rewinds.
        city.Reload();
        Assert.Same(sound, SoundManager.Instance);
        // This is read before the next step, because the new scene starts the music again on that
        // step.
        Assert.Equal(0f, sound.musicSource.playbackTime);
        city.Host.Step();
        Assert.True(sound.musicSource.isPlaying);
        Assert.Single(city.App.PersistentScene.RootObjects, o => o.GetComponent<SoundManager>() != null);
    }

    /// <summary>The amount a header label stands for: "1.50a" is 1 500, "999" is 999.</summary>
    private static double ValueOf(string label)
    {
        var split = label.IndexOfAny("abcdefghijklmnopqrstuvwxyz".ToCharArray());
        if (split < 0)
            return double.Parse(label, System.Globalization.CultureInfo.InvariantCulture);
        // The suffix gives the power of 1000: "a" is 1 and "b" is 2, so "2.10b" becomes 2.10 ×
        // 1000² = 2 100 000.
        var group = BigNumber.GetSuffixGroup(label[split..]);
        return double.Parse(label[..split], System.Globalization.CultureInfo.InvariantCulture) * Math.Pow(1000, group);
    }

    /// <summary>
    /// The 999 999 row also pins the rounding: the label is cut to 999.99a and not rounded up to
    /// 1000.00a.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, "1.00a")]
    [InlineData(1000, 999, "999")]
    [InlineData(1500, 2_100_000, "2.10b")]
    [InlineData(2_100_000, 1500, "1.50a")]
    [InlineData(250, 999_999, "999.99a")]
    [InlineData(5_000_000_000, 12, "12")]
    public void The_header_counts_in_the_larger_suffix_and_never_shows_more_than_the_larger_total(long from, long to, string last)
    {
        using var city = new TestCity();
        var header = city.Game.uiManager.uiHeaderBar;
        header.UpdateTotalCoinUI(from);
        city.RunGameSeconds(1.0);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(from), header.txtTotalCoin.text);

        header.UpdateTotalCoinUI(to);
        var shown = new List<string>();
        for (var i = 0; i < 50; i++)
        {
            city.Host.Step();
            shown.Add(header.txtTotalCoin.text);
        }

        var values = shown.Select(ValueOf).ToList();
        // Each step within the two totals (999 to 1 000 once read 999.00a), moving one way only.
        Assert.All(values, v => Assert.InRange(v, 0, Math.Max(from, to)));
        // A list equal to its own sorted copy never turns back. Repeated labels are allowed, since
        // several steps may show the same text.
        Assert.Equal(from < to ? values.Order() : values.OrderDescending(), values);
        Assert.Equal(last, shown[^1]);
        Assert.Equal(last, BigNumber.ConvertBigNumberWithSuffixes(to));
    }

    [Fact]
    public void An_update_in_mid_count_starts_from_the_value_reached()
    {
        using var city = new TestCity();
        var header = city.Game.uiManager.uiHeaderBar;
        city.RunGameSeconds(1.0);
        Assert.Equal("100", header.txtTotalCoin.text);

        header.UpdateTotalCoinUI(500);
        // 0.2 s stops the count on its way from 100 to 500; the later check on reached proves that
        // it was still moving.
        city.RunGameSeconds(0.2);
        var reached = header.currentPrefixCoin;
        header.UpdateTotalCoinUI(100);
        city.Host.Step();
        // One step after the new target the value may have fallen but not risen, so the count
        // neither finished the old run to 500 nor restarted from there.
        Assert.InRange(header.currentPrefixCoin, 100f, reached);
        Assert.True(reached > 100f && reached < 500f);
        city.RunGameSeconds(1.0);
        Assert.Equal("100", header.txtTotalCoin.text);
    }
}
