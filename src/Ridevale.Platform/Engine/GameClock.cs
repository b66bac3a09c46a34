namespace Ridevale.Platform;

/// <summary>
/// The application's time. A frame of real length r advances game time by min(r, maximumDeltaTime)
/// times <see cref="timeScale"/>; the fixed step keeps its length (0.02 s of game time), so time scale 5
/// runs five times as many fixed steps per real second. Seconds throughout; the float views are what
/// gameplay code reads, the double ones keep long sessions exact.
/// </summary>
public sealed class GameClock
{
    internal double fixedAccumulator;
    internal bool inFixedStep;
    private float timeScaleValue = 1f;

    public double timeAsDouble { get; private set; }

    public double unscaledTimeAsDouble { get; private set; }

    public double fixedTimeAsDouble { get; internal set; }

    public float time => inFixedStep ? (float)fixedTimeAsDouble : (float)timeAsDouble;

    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDeltaTime;

    public float unscaledTime => (float)unscaledTimeAsDouble;

    public float unscaledDeltaTime { get; private set; }

    public float fixedTime => (float)fixedTimeAsDouble;

    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame that counts in full; a longer hitch advances game time by this much only.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            timeScaleValue = value;
        }
    }

    public int frameCount { get; private set; }

    /// <summary>Fixed steps run since the start.</summary>
    public long fixedStepCount { get; internal set; }

    /// <summary>Frames per second the window aims for; -1 means the platform's default.</summary>
    public int targetFrameRate { get; set; } = -1;

    internal double scaledDelta { get; private set; }

    private float frameDeltaTime;

    internal void BeginFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "A frame cannot be negative.");
        frameCount++;
        unscaledDeltaTime = (float)realDeltaSeconds;
        unscaledTimeAsDouble += realDeltaSeconds;
        scaledDelta = Math.Min(realDeltaSeconds, maximumDeltaTime) * timeScaleValue;
        frameDeltaTime = (float)scaledDelta;
        timeAsDouble += scaledDelta;
        fixedAccumulator += scaledDelta;
    }
}
