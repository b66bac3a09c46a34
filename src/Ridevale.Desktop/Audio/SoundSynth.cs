namespace Ridevale.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code at start so nothing needs downloading: mono samples from -1 to 1 at
/// <see cref="SampleRate"/>. Each effect is a few tones or noise under a short envelope; the theme is a
/// 30 s loop whose note tails wrap around its end, so the loop point cannot click.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The effect for one of the game's effect names; every name the city uses has one.</summary>
    public static float[] Effect(string name)
    {
        // Peaks set by ear: clicks quieter than chimes, nothing near clipping when several overlap.
        var (samples, peak) = name switch
        {
            "popup_open" => (Sweep(0.11f, 420f, 880f), 0.5f),
            "popup_close" => (Sweep(0.10f, 760f, 360f), 0.45f),
            "purchase" => (CoinChime(), 0.6f),
            "refused" => (Buzz(), 0.5f),
            "collect_tap" => (Blip(), 0.45f),
            "reward" => (Arpeggio(), 0.6f),
            "tab" => (Tick(), 0.35f),
            "car_bought" => (Horn(), 0.5f),
            "building_rise" => (Rise(), 0.55f),
            "building_step" => (Thud(), 0.6f),
            "get_in_car" => (DoorAndDing(), 0.55f),
            _ => throw new ArgumentException($"No sound is made for \"{name}\".", nameof(name)),
        };
        Normalize(samples, peak);
        Fade(samples);
        return samples;
    }

    // A couple of milliseconds in and ten out, so no effect starts or stops with a click.
    private static void Fade(float[] samples)
    {
        var fadeIn = Math.Min(samples.Length / 4, Frames(0.002f));
        var fadeOut = Math.Min(samples.Length / 4, Frames(0.01f));
        for (var i = 0; i < fadeIn; i++)
            samples[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)i / fadeOut;
    }

    // A bubble pop: a sine gliding between two pitches, with a fast attack and an exponential fall.
    private static float[] Sweep(float seconds, float fromHz, float toHz)
    {
        var buffer = new float[Frames(seconds)];
        double phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (float)i / buffer.Length;
            var hz = fromHz * MathF.Pow(toHz / fromHz, t);
            phase += 2 * Math.PI * hz / SampleRate;
            buffer[i] = (float)Math.Sin(phase) * Attack(i, 0.004f) * MathF.Exp(-4f * t);
        }
        return buffer;
    }

    private static float[] CoinChime()
    {
        var buffer = new float[Frames(0.55f)];
        Bell(buffer, 0f, Note(88), 0.42f, 0.35f);   // E6
        Bell(buffer, 0.075f, Note(95), 0.45f, 0.42f); // B6
        return buffer;
    }

    // Two short low pulses of a soft square wave, a little out of tune with itself: a friendly "no".
    private static float[] Buzz()
    {
        var buffer = new float[Frames(0.32f)];
        for (var pulse = 0; pulse < 2; pulse++)
        {
            var start = Frames(pulse * 0.16f);
            var length = Frames(0.12f);
            for (var i = 0; i < length && start + i < buffer.Length; i++)
            {
                var t = (float)i / SampleRate;
                var s = SoftSquare(t * 146.8f) * 0.6f + SoftSquare(t * 155.6f) * 0.4f;
                var env = Attack(i, 0.005f) * Release(i, length, 0.03f);
                buffer[start + i] += 0.28f * s * env;
            }
        }
        return buffer;
    }

    private static float[] Blip()
    {
        var buffer = new float[Frames(0.16f)];
        Tone(buffer, 0f, 0.12f, 1320f, 0.35f, 18f);
        Tone(buffer, 0.03f, 0.12f, 1980f, 0.2f, 22f);
        return buffer;
    }

    // C, E, G, C rising, each a bell, the last held: the sound of getting something.
    private static float[] Arpeggio()
    {
        var buffer = new float[Frames(0.95f)];
        int[] keys = [76, 80, 83, 88];
        for (var k = 0; k < keys.Length; k++)
            Bell(buffer, k * 0.085f, Note(keys[k]), k == keys.Length - 1 ? 0.6f : 0.3f, 0.3f);
        return buffer;
    }

    private static float[] Tick()
    {
        var buffer = new float[Frames(0.05f)];
        var noise = new Noise(7);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var env = MathF.Exp(-t * 160f);
            buffer[i] = env * (0.25f * MathF.Sin(2 * MathF.PI * 2400f * t) + 0.15f * noise.Next());
        }
        return buffer;
    }

    // "Beep beep": two short notes of a major third, as a little car would greet.
    private static float[] Horn()
    {
        var buffer = new float[Frames(0.42f)];
        for (var b = 0; b < 2; b++)
        {
            var start = b * 0.19f;
            Tone(buffer, start, 0.14f, 523.3f, 0.18f, 0f, square: true);
            Tone(buffer, start, 0.14f, 659.3f, 0.14f, 0f, square: true);
        }
        return buffer;
    }

    // A whoosh that opens up while a tone climbs: a building growing out of the ground.
    private static float[] Rise()
    {
        var buffer = new float[Frames(0.8f)];
        var noise = new Noise(11);
        float low = 0f;
        double phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (float)i / buffer.Length;
            var cutoff = 0.02f + 0.25f * t;
            low += cutoff * (noise.Next() - low);
            var hz = 220f * MathF.Pow(2f, 1.5f * t);
            phase += 2 * Math.PI * hz / SampleRate;
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f));
            buffer[i] = env * (0.35f * low + 0.16f * (float)Math.Sin(phase));
        }
        return buffer;
    }

    private static float[] Thud()
    {
        var buffer = new float[Frames(0.3f)];
        double phase = 0;
        var noise = new Noise(3);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var hz = 60f + 110f * MathF.Exp(-t * 30f);
            phase += 2 * Math.PI * hz / SampleRate;
            var body = (float)Math.Sin(phase) * MathF.Exp(-t * 14f);
            var click = noise.Next() * MathF.Exp(-t * 300f);
            buffer[i] = 0.55f * body * Attack(i, 0.002f) + 0.12f * click;
        }
        return buffer;
    }

    private static float[] DoorAndDing()
    {
        var buffer = new float[Frames(0.7f)];
        var noise = new Noise(5);
        var low = 0f;
        for (var i = 0; i < Frames(0.09f); i++)
        {
            var t = (float)i / SampleRate;
            low += 0.08f * (noise.Next() - low);
            buffer[i] += (0.9f * low + 0.3f * MathF.Sin(2 * MathF.PI * 95f * t)) * MathF.Exp(-t * 45f);
        }
        Bell(buffer, 0.12f, Note(84), 0.5f, 0.3f); // C6
        return buffer;
    }

    /// <summary>The music track of the given name.</summary>
    public static float[] Music(string name) => name switch
    {
        "city_theme" => CityTheme(),
        _ => throw new ArgumentException($"No music is made for \"{name}\".", nameof(name)),
    };

    /// <summary>
    /// The city theme: 12 bars at 96 beats a minute (30 s) of C, A minor, F and G, with an electric-piano
    /// chord on every beat, a plucked bass, a light shaker and a melody over the last eight bars.
    /// </summary>
    public static float[] CityTheme()
    {
        const float bpm = 96f;
        const float beat = 60f / bpm;
        const int bars = 12;
        var buffer = new float[Frames(bars * 4 * beat)];

        // Root keys and chord tones (MIDI note numbers) of each bar.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bassRoots = [36, 33, 29, 31];

        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var barStart = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var start = barStart + b * beat;
                var accent = b == 0 ? 1f : 0.7f;
                foreach (var key in chord)
                    Piano(buffer, start, 0.9f * beat, Note(key), 0.055f * accent);
                // Bass on beats 1 and 3, a fifth on the "and" of 4 leading on.
                if (b is 0 or 2)
                    Pluck(buffer, start, beat * 1.6f, Note(bassRoots[bar % 4]), 0.2f);
                if (b == 3)
                    Pluck(buffer, start + beat / 2, beat * 0.5f, Note(bassRoots[bar % 4] + 7), 0.13f);
                Shaker(buffer, start + beat / 2, 0.018f, bar * 4 + b);
            }
        }

        // Eight bars of tune: (beat within the phrase, length in beats, MIDI key).
        (float at, float length, int key)[] tune =
        [
            (0, 1, 76), (1, 1, 79), (2, 1.5f, 84), (3.5f, 0.5f, 83), (4, 1, 81), (5, 1, 76), (6, 2, 72),
            (8, 1, 77), (9, 1, 81), (10, 1.5f, 84), (11.5f, 0.5f, 86), (12, 2, 83), (14, 1, 79), (15, 1, 74),
            (16, 1, 76), (17, 1, 79), (18, 1.5f, 84), (19.5f, 0.5f, 83), (20, 1, 81), (21, 1, 84), (22, 2, 88),
            (24, 1, 86), (25, 1, 84), (26, 1, 83), (27, 1, 81), (28, 3.5f, 79),
        ];
        var melodyStart = 4 * 4 * beat;
        foreach (var (at, length, key) in tune)
            Lead(buffer, melodyStart + at * beat, length * beat, Note(key), 0.12f);

        Normalize(buffer, 0.8f);
        return buffer;
    }

    private static float Note(int midiKey) => 440f * MathF.Pow(2f, (midiKey - 69) / 12f);

    private static int Frames(float seconds) => (int)(seconds * SampleRate);

    private static float Attack(int i, float seconds) => Math.Min(1f, i / (seconds * SampleRate));

    private static float Release(int i, int length, float seconds) =>
        Math.Clamp((length - i) / (seconds * SampleRate), 0f, 1f);

    private static float SoftSquare(float cycles)
    {
        var x = MathF.Sin(2 * MathF.PI * cycles);
        return MathF.Tanh(3f * x) * 0.8f;
    }

    // Adds a sample to a looping buffer: tails that run past the end come in again at the start.
    private static void Add(float[] buffer, int index, float value) => buffer[index % buffer.Length] += value;

    private static void Tone(float[] buffer, float startSeconds, float seconds, float hz, float gain, float decay, bool square = false)
    {
        var start = Frames(startSeconds);
        var length = Frames(seconds);
        for (var i = 0; i < length && start + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var s = square ? SoftSquare(hz * t) : MathF.Sin(2 * MathF.PI * hz * t);
            buffer[start + i] += gain * s * Attack(i, 0.004f) * Release(i, length, 0.02f) * MathF.Exp(-decay * t);
        }
    }

    // A struck bell: a fundamental with two inharmonic partials that die away faster.
    private static void Bell(float[] buffer, float startSeconds, float hz, float seconds, float gain)
    {
        var start = Frames(startSeconds);
        var length = Math.Min(Frames(seconds), buffer.Length - start);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var s = MathF.Sin(2 * MathF.PI * hz * t) * MathF.Exp(-t * 7f)
                + 0.45f * MathF.Sin(2 * MathF.PI * hz * 2.76f * t) * MathF.Exp(-t * 16f)
                + 0.2f * MathF.Sin(2 * MathF.PI * hz * 5.4f * t) * MathF.Exp(-t * 30f);
            buffer[start + i] += gain * s * Attack(i, 0.002f) * Release(i, length, 0.03f);
        }
    }

    private static void Piano(float[] buffer, float startSeconds, float seconds, float hz, float gain)
    {
        var start = Frames(startSeconds);
        var length = Frames(seconds + 0.25f);
        var hold = Frames(seconds);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var s = MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hz * t) * MathF.Exp(-t * 6f);
            var env = Attack(i, 0.006f) * MathF.Exp(-t * 2.2f) * (i < hold ? 1f : MathF.Exp(-(i - hold) / (0.06f * SampleRate)));
            Add(buffer, start + i, gain * s * env);
        }
    }

    private static void Pluck(float[] buffer, float startSeconds, float seconds, float hz, float gain)
    {
        var start = Frames(startSeconds);
        var length = Frames(seconds);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var s = MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(4 * MathF.PI * hz * t);
            Add(buffer, start + i, gain * s * Attack(i, 0.003f) * MathF.Exp(-t * 3.5f) * Release(i, length, 0.05f));
        }
    }

    private static void Lead(float[] buffer, float startSeconds, float seconds, float hz, float gain)
    {
        var start = Frames(startSeconds);
        var length = Frames(seconds);
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            // A gentle vibrato that arrives after the note has settled.
            var vibrato = 1f + 0.004f * MathF.Min(1f, t * 3f) * MathF.Sin(2 * MathF.PI * 5.2f * t);
            phase += 2 * Math.PI * hz * vibrato / SampleRate;
            var p = (float)(phase / (2 * Math.PI) % 1.0);
            var triangle = 4f * MathF.Abs(p - 0.5f) - 1f;
            var s = 0.35f * triangle + 0.65f * (float)Math.Sin(phase);
            Add(buffer, start + i, gain * s * Attack(i, 0.02f) * Release(i, length, 0.08f) * (0.75f + 0.25f * MathF.Exp(-t * 4f)));
        }
    }

    private static void Shaker(float[] buffer, float startSeconds, float gain, int seed)
    {
        var noise = new Noise((uint)(seed * 7919 + 1));
        var start = Frames(startSeconds);
        var length = Frames(0.06f);
        var previous = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var n = noise.Next();
            var high = n - previous; // a first difference keeps only the hiss
            previous = n;
            Add(buffer, start + i, gain * high * MathF.Exp(-t * 70f));
        }
    }

    private static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= k;
    }

    /// <summary>Small fixed-seed noise, so every start makes the same sounds.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
