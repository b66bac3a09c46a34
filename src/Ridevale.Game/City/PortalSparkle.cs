using System.Numerics;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// What the window shows of a portal's effect: a ring of sparks that rises through the arch and spreads
/// while the effect emits, hidden the rest of the time. Moves its own sparks only, so nothing is
/// gathered again or allocated while it plays.
/// </summary>
public sealed class PortalSparkle : Behaviour
{
    public const float riseHeight = 4f;
    public const float spreadRadius = 1.6f;

    public ParticleEffect psEffect = null!;
    public List<Transform> listSpark = [];

    private bool shown;

    protected override void Update()
    {
        var t = psEffect.emittingTime;
        var emitting = t >= 0f && psEffect.duration > 0f;
        if (emitting != shown)
        {
            shown = emitting;
            foreach (var spark in listSpark)
                spark.gameObject.SetActive(emitting);
        }
        if (!emitting)
            return;
        var progress = Math.Clamp(t / psEffect.duration, 0f, 1f);
        for (var i = 0; i < listSpark.Count; i++)
        {
            var angle = i * (MathF.Tau / listSpark.Count) + progress * MathF.PI;
            var radius = 0.4f + spreadRadius * progress;
            listSpark[i].localPosition = new Vector3(MathF.Cos(angle) * radius, 0.3f + riseHeight * progress, MathF.Sin(angle) * radius * 0.4f);
            // They shrink away as they rise.
            listSpark[i].localScale = new Vector3(1f - 0.7f * progress);
        }
    }
}
