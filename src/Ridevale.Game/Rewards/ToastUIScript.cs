using Ridevale.Platform;

namespace Ridevale.Game.Rewards;

/// <summary>The single toast line for short messages; one per run.</summary>
public sealed class ToastUIScript : Behaviour
{
    [ThreadStatic] private static ToastUIScript? live;

    public static ToastUIScript? Instance =>
        live is { } t && !t.gameObject.isDestroyed && t.application == Application.Current ? t : null;

    protected override void Awake() => live ??= this;

    public void ShowToast(string sToast) { }
}
