/*
 * Builds position and scale tweens by giving the application's tween runner a getter and a setter
 * that capture the transform. The getter runs at the tween's start-up, after any delay, so unless
 * From was called the motion begins where the transform stands then.
 */
using System.Numerics;

namespace Ridevale.Platform;

/// <summary>Tweens of a transform's position and scale, on the transform's application.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        t.gameObject.application.Tweens.To(() => t.position, v => t.position = v, endValue, duration);

    public static ValueTween<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        t.gameObject.application.Tweens.To(() => t.localPosition, v => t.localPosition = v, endValue, duration);

    /// <summary>
    /// The setter rereads the position at each step and replaces only Y, so X and Z can be moved by
    /// other code meanwhile.
    /// </summary>
    public static ValueTween<float> DOMoveY(this Transform t, float endValue, float duration) =>
        t.gameObject.application.Tweens.To(() => t.position.Y, y => t.position = t.position with { Y = y }, endValue, duration);

    public static ValueTween<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        t.gameObject.application.Tweens.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, endValue, duration);

    public static ValueTween<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        t.gameObject.application.Tweens.To(() => t.localScale, v => t.localScale = v, endValue, duration);

    /// <summary>
    /// Uses the number for all three axes, so 1.5 ends at (1.5, 1.5, 1.5).
    /// </summary>
    public static ValueTween<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);
}
