namespace Ridevale.Platform;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline. Children are owned by the sequence and are
/// not stepped on their own. A restarting loop rewinds every child (last to first) to its start values,
/// so each loop, its leading interval included, runs exactly as the first.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double start, Tween tween)> children = new();
    private readonly List<(double at, Action callback)> callbacks = new();
    private double length;
    private double lastAppendStart;
    private double lastPosition = -1;

    internal Sequence() { }

    public override float Duration => (float)length;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        lastAppendStart = length;
        children.Add((length, tween));
        length += ChildLength(tween);
        return this;
    }

    /// <summary>Plays the tween at the same time as the one appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        children.Add((lastAppendStart, tween));
        length = Math.Max(length, lastAppendStart + ChildLength(tween));
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        Adopt(tween);
        children.Add((atPosition, tween));
        length = Math.Max(length, atPosition + ChildLength(tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        length += seconds;
        return this;
    }

    /// <summary>Puts a pause before everything already in the sequence.</summary>
    public Sequence PrependInterval(float seconds)
    {
        for (var i = 0; i < children.Count; i++)
            children[i] = (children[i].start + seconds, children[i].tween);
        for (var i = 0; i < callbacks.Count; i++)
            callbacks[i] = (callbacks[i].at + seconds, callbacks[i].callback);
        lastAppendStart += seconds;
        length += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        callbacks.Add((length, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        callbacks.Add((atPosition, callback));
        length = Math.Max(length, atPosition);
        return this;
    }

    private static double ChildLength(Tween tween)
    {
        if (tween.loops < 0)
            throw new ArgumentException("An endlessly looping tween cannot be placed in a sequence.", nameof(tween));
        return tween.TotalDuration;
    }

    private void Adopt(Tween tween)
    {
        if (tween.parentSequence != null)
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        tween.parentSequence = this;
        tween.runner?.Detach(tween);
    }

    protected override void OnStartUp() { }

    protected override void ApplyLoopPosition(float position, int loopIndex)
    {
        var pos = (double)position;
        for (var i = 0; i < children.Count; i++)
        {
            var (start, tween) = children[i];
            if (pos >= start - Routine.TimeEpsilon)
                tween.GoTo(Math.Min(pos - start, tween.TotalDuration));
        }
        for (var i = 0; i < callbacks.Count; i++)
        {
            var (at, callback) = callbacks[i];
            if (at > lastPosition && at <= pos + Routine.TimeEpsilon)
                callback();
        }
        lastPosition = pos + Routine.TimeEpsilon;
    }

    protected override void OnLoopRestart(int loopIndex) => RewindToStart();

    protected override void RewindToStart()
    {
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].tween.Rewind();
        lastPosition = -1;
    }
}
