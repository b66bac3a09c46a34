/*
 * Checks generated sound as plain arrays of samples, without playing it. Length divided by
 * SampleRate gives seconds, Peak gives the loudest sample and Rms the average level. The effects
 * are those named in CityScene.sfxNames, so a name added there is tested without a change here.
 */
using Ridevale.Desktop.Audio;
using Ridevale.Game.Scenes;

namespace Ridevale.Tests.Desktop;

public class SoundSynthTests
{
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>
    /// Root of the mean square: 0.3 and -0.3 give 0.3. The floor of 1 on the length makes an empty
    /// span give 0 instead of dividing by zero.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
            sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Every_effect_the_game_plays_is_short_audible_and_never_clips()
    {
        foreach (var name in CityScene.sfxNames)
        {
            var samples = SoundSynth.Effect(name);
            var seconds = samples.Length / (double)SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.03, 1.5);
            Assert.All(samples, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(Peak(samples), 0.2f, 0.8f);
            // It ends in silence, so it does not click when cut.
            Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.02f);
        }
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        var sounds = CityScene.sfxNames.Select(SoundSynth.Effect).ToArray();
        for (var a = 0; a < sounds.Length; a++)
        {
            for (var b = a + 1; b < sounds.Length; b++)
            {
                var n = Math.Min(sounds[a].Length, sounds[b].Length);
                double dot = 0, na = 0, nb = 0;
                for (var i = 0; i < n; i++)
                {
                    dot += sounds[a][i] * sounds[b][i];
                    na += sounds[a][i] * sounds[a][i];
                    nb += sounds[b][i] * sounds[b][i];
                }
                // Cosine similarity over the shorter length: 1 means the same shape whatever the
                // loudness. If b is a doubled, dot is 2S, na is S and nb is 4S, so the result is
                // 2S / 2S = 1. The small term keeps silence from dividing by zero.
                var similarity = dot / Math.Sqrt(na * nb + 1e-12);
                Assert.True(similarity < 0.9, $"{CityScene.sfxNames[a]} and {CityScene.sfxNames[b]} are nearly the same sound ({similarity:F2})");
            }
        }
    }

    [Fact]
    public void The_theme_lasts_as_long_as_the_game_says_and_loops_without_a_jump()
    {
        var theme = SoundSynth.Music("city_theme");
        Assert.Equal(30.0, theme.Length / (double)SoundSynth.SampleRate, 1);
        Assert.InRange(Peak(theme), 0.2f, 0.95f);
        // Around the loop point the level is like the level elsewhere, and the two ends meet.
        var edge = SoundSynth.SampleRate / 10;
        // A tenth of a second from the middle serves as the normal level; the opening tenth needs
        // more than 5 percent of it.
        var middle = Rms(theme.AsSpan(theme.Length / 2, edge));
        Assert.True(Rms(theme.AsSpan(0, edge)) > middle * 0.05, "the theme starts from near silence");
        Assert.InRange(MathF.Abs(theme[^1] - theme[0]), 0f, 0.1f);
        Assert.Throws<ArgumentException>(() => SoundSynth.Music("unknown"));
        Assert.Throws<ArgumentException>(() => SoundSynth.Effect("unknown"));
    }
}
