namespace Ridevale.Platform;

public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A value animation. Runs in game time unless <see cref="TweenSettings.SetUpdate"/> asks for real time;
/// its first step comes in the frame after the one that created it, so a tween of d seconds made at game
/// time t completes in the first frame at or after t + d. A delay is waited once, before the first loop.
/// Killed tweens stay where they stand and call no completion.
/// </summary>
public abstract class Tween
{
    internal TweenRunner? runner;
    internal Tween? parentSequence;
    internal int createdFrame;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool unscaled;
    internal Func<float, float>? customEase;
    internal Ease ease = Ease.Default;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onKill;

    private double elapsed;
    private int completedLoops;
    private bool startedUp;

    public bool isActive { get; private set; } = true;

    public bool isComplete { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double TotalDuration => loops < 0 ? double.PositiveInfinity : delay + (double)Duration * loops;

    public double Elapsed => elapsed;

    public int CompletedLoops => completedLoops;

    public bool IsPlaying() => isActive && !isComplete && !isPaused;

    public void Pause() => isPaused = true;

    public void Play() => isPaused = false;

    /// <summary>Stops the tween where it stands; with complete true it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
            return;
        if (complete && !isComplete)
        {
            Complete();
            return;
        }
        isActive = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end (of the last loop; of the current one for endless loops), then completes.</summary>
    public void Complete()
    {
        if (!isActive || isComplete)
            return;
        if (!startedUp)
            StartUp();
        var loopEnd = loops < 0 ? completedLoops : loops - 1;
        AdvanceLoopsTo(loopEnd);
        ApplyLoopPosition(Duration, completedLoops);
        Finish();
    }

    internal float Shape(float t) => customEase?.Invoke(t) ?? Easing.Evaluate(ease, t);

    /// <summary>Advances by dt seconds of this tween's own time.</summary>
    internal void Step(double dt)
    {
        if (!isActive || isComplete || isPaused)
            return;
        GoTo(elapsed + dt);
    }

    /// <summary>Moves forwards to a total time (delay included), applying the value and the callbacks.</summary>
    internal void GoTo(double total)
    {
        if (isComplete)
            return;
        elapsed = total;
        if (total < delay - Routine.TimeEpsilon)
            return;
        if (!startedUp)
            StartUp();
        var local = total - delay;
        var duration = (double)Duration;
        var finished = false;
        if (duration <= 0)
        {
            AdvanceLoopsTo(loops < 0 ? completedLoops : loops - 1);
            ApplyLoopPosition(0f, completedLoops);
            finished = loops >= 0;
        }
        else if (loops >= 0 && local >= duration * loops - Routine.TimeEpsilon)
        {
            AdvanceLoopsTo(loops - 1);
            ApplyLoopPosition(Duration, completedLoops);
            finished = true;
        }
        else
        {
            var loopIndex = (int)Math.Floor((local + Routine.TimeEpsilon) / duration);
            AdvanceLoopsTo(loopIndex);
            ApplyLoopPosition((float)Math.Max(0, local - loopIndex * duration), completedLoops);
        }
        onUpdate?.Invoke();
        if (finished)
            Finish();
    }

    /// <summary>Rewinds to the start of the first loop, as a restarting sequence does with its children.</summary>
    internal void Rewind()
    {
        if (!startedUp)
            return;
        completedLoops = 0;
        elapsed = 0;
        isComplete = false;
        RewindToStart();
    }

    private void AdvanceLoopsTo(int loopIndex)
    {
        while (completedLoops < loopIndex)
        {
            ApplyLoopPosition(Duration, completedLoops);
            completedLoops++;
            OnLoopRestart(completedLoops);
        }
    }

    private void StartUp()
    {
        startedUp = true;
        OnStartUp();
    }

    private void Finish()
    {
        isComplete = true;
        onComplete?.Invoke();
        // A sequence's child completes again on the sequence's next loop, so only the sequence ends it.
        if (parentSequence != null)
            return;
        isActive = false;
        onKill?.Invoke();
    }

    /// <summary>Called once, when the delay is over: capture the start values.</summary>
    protected abstract void OnStartUp();

    /// <summary>Shows the state at a position within a loop (0 to <see cref="Duration"/>).</summary>
    protected abstract void ApplyLoopPosition(float position, int loopIndex);

    /// <summary>A new loop begins.</summary>
    protected virtual void OnLoopRestart(int loopIndex) { }

    protected virtual void RewindToStart() => ApplyLoopPosition(0f, 0);
}

/// <summary>A tween of one value from its value at start-up to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly float duration;
    private T from = default!;
    private T to;
    private bool hasFrom;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.duration = duration;
        to = endValue;
    }

    public override float Duration => duration;

    /// <summary>Starts from the given value instead of the value found at start-up.</summary>
    public ValueTween<T> From(T value)
    {
        from = value;
        hasFrom = true;
        return this;
    }

    public T StartValue => from;

    public T EndValue => to;

    protected override void OnStartUp()
    {
        if (!hasFrom)
            from = getter();
    }

    protected override void ApplyLoopPosition(float position, int loopIndex)
    {
        var t = duration <= 0f ? 1f : position / duration;
        if (loopType == LoopType.Yoyo && loopIndex % 2 == 1)
            t = 1f - t;
        setter(lerp(from, to, Shape(t)));
    }
}
