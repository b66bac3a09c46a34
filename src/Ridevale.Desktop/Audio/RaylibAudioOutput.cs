using System.Runtime.InteropServices;
using Ridevale.Platform.Audio;
using Ridevale.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Audio;

/// <summary>
/// The sound device behind the game's audio sources. Effects are raylib sounds with a few voices each,
/// so the same effect can sound over itself; music is a looping raylib stream of a generated WAV. On a
/// machine without a sound device (<see cref="IsReady"/> false) every call does nothing. Main thread only;
/// <see cref="Update"/> once per frame keeps the music fed.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int voicesPerEffect = 4;
    // Big enough that music at the boost's pitch 2.5 is fed in time even at 30 frames per second.
    private const int musicBufferFrames = 8192;

    private sealed class Effect(Sound[] voices)
    {
        public readonly Sound[] voices = voices;
        public int next;
    }

    private sealed class Track(Music music, nint data)
    {
        public Music music = music;
        public readonly nint data = data;
    }

    // What one source is sounding: its current clip (an effect or a track) and its one-shot voices.
    private sealed class SourceState
    {
        public Track? track;
        public Sound? main;
        public readonly HashSet<Effect> oneShotEffects = [];
    }

    private readonly Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Track> tracks = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, SourceState> sources = [];
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private bool suspended;
    private bool disposed;

    private RaylibAudioOutput(bool ready) => IsReady = ready;

    /// <summary>False when the machine has no sound device: the game then runs silent.</summary>
    public bool IsReady { get; }

    public int EffectCount => effects.Count;

    public int TrackCount => tracks.Count;

    /// <summary>Every sound the game plays, made from code; the theme takes a few tenths of a second, so start early.</summary>
    public sealed record Sounds(IReadOnlyDictionary<string, float[]> effects, IReadOnlyDictionary<string, float[]> tracks)
    {
        public static Task<Sounds> MakeAsync(IReadOnlyList<string> effectNames, IReadOnlyList<string> trackNames) => Task.Run(() =>
            new Sounds(effectNames.ToDictionary(n => n, SoundSynth.Effect), trackNames.ToDictionary(n => n, SoundSynth.Music)));
    }

    /// <summary>Opens the sound device and loads every effect and track; silent when there is no device.</summary>
    public static RaylibAudioOutput Open(Sounds sounds)
    {
        // Without a device both raylib and ALSA have much to say; one line of ours says it all.
        AlsaErrors.Hold();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var alsa = AlsaErrors.Release();
        if (!IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs without sound.");
            return new RaylibAudioOutput(false);
        }
        foreach (var line in alsa)
            Log.Warning(line);
        var output = new RaylibAudioOutput(true);
        foreach (var (name, samples) in sounds.effects)
        {
            if (LoadEffect(samples) is { } effect)
                output.effects[name] = effect;
            else
                Log.Warning($"The sound \"{name}\" could not be loaded; it stays silent.");
        }
        SetAudioStreamBufferSizeDefault(musicBufferFrames);
        foreach (var (name, samples) in sounds.tracks)
        {
            if (LoadTrack(samples) is { } track)
                output.tracks[name] = track;
            else
                Log.Warning($"The music \"{name}\" could not be loaded; it stays silent.");
        }
        SetAudioStreamBufferSizeDefault(0);
        return output;
    }

    private static Effect? LoadEffect(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = WavFile.ToPcm(samples[i]);
        Sound sound;
        fixed (short* data = pcm)
        {
            // The sound copies the samples into its own buffer.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound))
            return null;
        var voices = new Sound[voicesPerEffect];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
            voices[i] = LoadSoundAlias(sound);
        return new Effect(voices);
    }

    private static Track? LoadTrack(float[] samples)
    {
        var wav = WavFile.Encode(samples, SoundSynth.SampleRate);
        // The stream decodes from this memory while it plays, so it lives as long as the track.
        var data = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        var fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = LoadMusicStreamFromMemory(fileType, (byte*)data, wav.Length);
        if (!IsMusicValid(music))
        {
            NativeMemory.Free((void*)data);
            return null;
        }
        music.Looping = true;
        return new Track(music, data);
    }

    /// <summary>Keeps the music stream fed; call once per frame.</summary>
    public void Update()
    {
        if (!IsReady || suspended)
            return;
        foreach (var state in sources.Values)
        {
            if (state.track is { } track)
                UpdateMusicStream(track.music);
        }
    }

    /// <summary>Holds the music while the game is paused (window in the background) and lets it go on after.</summary>
    public void SetSuspended(bool value)
    {
        if (!IsReady || suspended == value)
            return;
        suspended = value;
        foreach (var state in sources.Values)
        {
            if (state.track is not { } track)
                continue;
            if (value)
                PauseMusicStream(track.music);
            else
                ResumeMusicStream(track.music);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (!IsReady || Find(effects, clip.name) is not { } effect)
            return;
        State(source).oneShotEffects.Add(effect);
        PlaySound(NextVoice(effect, source));
    }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.clip is not { } clip)
            return;
        var state = State(source);
        StopState(state);
        if (tracks.TryGetValue(clip.name, out var track))
        {
            // One source plays one track at a time; another source playing the same track stops it.
            foreach (var other in sources.Values)
            {
                if (other.track == track)
                    StopState(other);
            }
            track.music.Looping = source.loop;
            PlayMusicStream(track.music);
            if (source.playbackTime > 0f)
                SeekMusicStream(track.music, source.playbackTime % Math.Max(0.01f, GetMusicTimeLength(track.music)));
            SetMusicPitch(track.music, source.pitch);
            SetMusicVolume(track.music, source.volume);
            if (suspended)
                PauseMusicStream(track.music);
            state.track = track;
        }
        else if (Find(effects, clip.name) is { } effect)
        {
            var voice = NextVoice(effect, source);
            state.main = voice;
            PlaySound(voice);
        }
    }

    public void Stop(AudioSource source)
    {
        if (IsReady && sources.TryGetValue(source, out var state))
            StopState(state);
    }

    public void Pause(AudioSource source)
    {
        if (!IsReady || !sources.TryGetValue(source, out var state))
            return;
        if (state.track is { } track)
            PauseMusicStream(track.music);
        if (state.main is { } main)
            PauseSound(main);
    }

    public void SourceChanged(AudioSource source)
    {
        if (!IsReady || !sources.TryGetValue(source, out var state))
            return;
        if (state.track is { } track)
        {
            SetMusicPitch(track.music, source.pitch);
            SetMusicVolume(track.music, source.volume);
        }
        if (state.main is { } main)
        {
            SetSoundPitch(main, source.pitch);
            SetSoundVolume(main, source.volume);
        }
    }

    /// <summary>Seconds into the track the source is playing, or null when it plays none.</summary>
    public float? MusicTime(AudioSource source) =>
        IsReady && sources.TryGetValue(source, out var state) && state.track is { } track ? GetMusicTimePlayed(track.music) : null;

    private SourceState State(AudioSource source)
    {
        if (!sources.TryGetValue(source, out var state))
            sources[source] = state = new SourceState();
        return state;
    }

    private static Sound NextVoice(Effect effect, AudioSource source)
    {
        var voice = effect.voices[effect.next];
        effect.next = (effect.next + 1) % effect.voices.Length;
        SetSoundPitch(voice, source.pitch);
        SetSoundVolume(voice, source.volume);
        return voice;
    }

    private static void StopState(SourceState state)
    {
        if (state.track is { } track)
            StopMusicStream(track.music);
        state.track = null;
        if (state.main is { } main)
            StopSound(main);
        state.main = null;
        foreach (var effect in state.oneShotEffects)
        {
            foreach (var voice in effect.voices)
                StopSound(voice);
        }
        state.oneShotEffects.Clear();
    }

    private T? Find<T>(Dictionary<string, T> table, string name) where T : class
    {
        if (table.TryGetValue(name, out var found))
            return found;
        if (reportedMissing.Add(name))
            Log.Warning($"No sound is loaded for \"{name}\"; it stays silent.");
        return null;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!IsReady)
            return;
        foreach (var state in sources.Values)
            StopState(state);
        foreach (var effect in effects.Values)
        {
            for (var i = effect.voices.Length - 1; i >= 1; i--)
                UnloadSoundAlias(effect.voices[i]);
            UnloadSound(effect.voices[0]);
        }
        foreach (var track in tracks.Values)
        {
            UnloadMusicStream(track.music);
            NativeMemory.Free((void*)track.data);
        }
        effects.Clear();
        tracks.Clear();
        CloseAudioDevice();
    }
}
