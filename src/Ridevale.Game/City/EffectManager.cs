using System.Numerics;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>Reward shows that fly to the header and pay on arrival, and the city's particle effects.</summary>
public sealed class EffectManager : Behaviour
{
    public void PlayEffectGetCoin(Transform trfStartPoint, Action? OnComplete) => OnComplete?.Invoke();

    public void PlayEffectGetCash(Transform trfStartPoint, Action? OnComplete) => OnComplete?.Invoke();

    public void PlayEffectGetDiamond(Transform trfStartPoint, Action? OnComplete) => OnComplete?.Invoke();

    public void PlayFXWorldSpace(int id, Vector3 position, Vector3? scaleRatio = null) { }

    public void PlayEffectUI(int id) { }
}
