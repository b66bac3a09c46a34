namespace Ridevale.Platform;

/// <summary>Steps the application's tweens once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly GameClock clock;
    private readonly Application application;

    internal TweenRunner(GameClock clock, Application application)
    {
        this.clock = clock;
        this.application = application;
    }

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.isActive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>A tween of a float from its value at start-up to the end value.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public ValueTween<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter,
        System.Numerics.Vector3 endValue, float duration) =>
        Add(new ValueTween<System.Numerics.Vector3>(getter, setter, endValue, duration, System.Numerics.Vector3.Lerp));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ValueTween<Color>(getter, setter, endValue, duration, Color.Lerp));

    public Sequence Sequence() => Add(new Sequence());

    private T Add<T>(T tween) where T : Tween
    {
        tween.runner = this;
        tween.createdFrame = clock.frameCount;
        tweens.Add(tween);
        return tween;
    }

    // A tween taken into a sequence leaves this list at the end of the next pass.
    internal void Detach(Tween tween)
    {
        tween.runner = null;
        detached = true;
    }

    private bool detached;

    internal void Update()
    {
        // Tweens created during this pass get their first step next frame.
        var count = tweens.Count;
        var scaled = (double)clock.deltaTime;
        var real = (double)clock.unscaledDeltaTime;
        // A tween that has ended never runs again, so it may stay listed until a pass finds it: the list
        // is compacted only after a pass that saw one end or one taken into a sequence, not every frame.
        var anyEnded = false;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.runner != this || !tween.isActive)
            {
                anyEnded = true;
                continue;
            }
            if (tween.createdFrame >= clock.frameCount)
                continue;
            try
            {
                tween.Step(tween.unscaled ? real : scaled);
            }
            catch (Exception e)
            {
                application.ReportException("Tween callback", e);
                tween.Kill();
            }
            if (!tween.isActive || tween.runner != this)
                anyEnded = true;
        }
        if (!anyEnded && !detached)
            return;
        detached = false;
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.isActive && tween.runner == this)
                tweens[kept++] = tween;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}

/// <summary>Chained settings, returning the tween itself so calls can follow one another.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.customEase = null;
        return tween;
    }

    /// <summary>An authored easing curve mapping progress 0..1 to 0..1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.customEase = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or at least 1.");
        tween.loops = loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs in real time, untouched by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween
    {
        tween.unscaled = realTime;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.onKill = action;
        return tween;
    }
}
