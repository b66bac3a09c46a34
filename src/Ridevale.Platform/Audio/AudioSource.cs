namespace Ridevale.Platform.Audio;

/// <summary>A sound the program can play: effect or music, by its index in the game's lists.</summary>
public sealed record AudioClip(string name, float length);

/// <summary>Where sources send what they play; the desktop program speaks to the sound device, headless runs to nothing.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioSource source, AudioClip clip);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void SourceChanged(AudioSource source);
}

/// <summary>One voice: a current clip with pitch, volume and position, plus layered one-shot effects.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? clipValue;
    private float pitchValue = 1f;
    private float volumeValue = 1f;

    /// <summary>Where this source is heard; nothing when unset or the machine has no sound device.</summary>
    public IAudioOutput? output;

    public bool loop;

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the current clip when playback started or was last set.</summary>
    public float playbackTime { get; set; }

    /// <summary>One-shot effects started so far, for anything that wants to know what sounded.</summary>
    public int oneShotCount { get; private set; }

    public AudioClip? lastOneShot { get; private set; }

    public AudioClip? clip
    {
        get => clipValue;
        set { clipValue = value; output?.SourceChanged(this); }
    }

    public float pitch
    {
        get => pitchValue;
        set { pitchValue = value; output?.SourceChanged(this); }
    }

    public float volume
    {
        get => volumeValue;
        set { volumeValue = Math.Clamp(value, 0f, 1f); output?.SourceChanged(this); }
    }

    public void Play()
    {
        isPlaying = clipValue != null;
        if (isPlaying)
            output?.Play(this);
    }

    public void Stop()
    {
        isPlaying = false;
        output?.Stop(this);
    }

    public void Pause()
    {
        isPlaying = false;
        output?.Pause(this);
    }

    public void PlayOneShot(AudioClip clip)
    {
        oneShotCount++;
        lastOneShot = clip;
        output?.PlayOneShot(this, clip);
    }
}
