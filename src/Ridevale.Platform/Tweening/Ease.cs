/*
 * Turns a tween's linear progress into shaped progress with closed-form curves chosen by an enum
 * value. Tween.Shape calls it when no custom curve gives the answer, and ValueTween uses the
 * result as the blend factor between its start and end values. It keeps no state, so a rewound or
 * repeated loop gets the same shape again.
 */
namespace Ridevale.Platform;

public enum Ease
{
    /// <summary>The facility's default: out-quadratic.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
    InCirc,
    OutCirc,
    InOutCirc,
}

public static class Easing
{
    /// <summary>Maps the linear progress t in [0, 1] through the easing; 0 and 1 map to themselves.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Clamping comes before the switch, so the circular roots below get no negative operand,
        // and an undefined ease throws only for progress strictly between 0 and 1.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.Default:
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // The halves meet at t = 0.5, where both formulas give 0.5.
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                    return 4f * t * t * t;
                // u falls from 1 at the midpoint to 0 at the end; t = 0.75 gives u = 0.5 and a
                // result of 0.9375.
                var u = -2f * t + 2f;
                return 1f - u * u * u / 2f;
            }
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
            {
                var u = t - 1f;
                return MathF.Sqrt(1f - u * u);
            }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
