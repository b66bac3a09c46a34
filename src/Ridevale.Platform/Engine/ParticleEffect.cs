namespace Ridevale.Platform;

/// <summary>
/// Stands in for a particle effect: after <see cref="Play"/> it waits its start delay, then emits for its
/// duration (game time), then stops unless it loops. The window draws it while it emits.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private double playTime;

    public float duration { get; set; } = 1f;

    public float startDelay { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the effect started emitting, or -1 before its start delay is over.</summary>
    public float emittingTime => isPlaying && playTime >= startDelay ? (float)(playTime - startDelay) : -1f;

    public bool isEmitting => emittingTime >= 0f;

    public int playCount { get; private set; }

    public void Play()
    {
        isPlaying = true;
        playTime = 0;
        playCount++;
    }

    public void Stop() => isPlaying = false;

    protected override void Awake()
    {
        if (playOnAwake)
            Play();
    }

    protected override void Update()
    {
        if (!isPlaying)
            return;
        playTime += time.deltaTime;
        if (!loop && playTime >= startDelay + duration)
            isPlaying = false;
    }

    protected override void OnDisable() => isPlaying = false;
}
