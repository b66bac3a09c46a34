using Ridevale.Game.City;
using Ridevale.Platform;

namespace Ridevale.Game.Rewards;

/// <summary>The touch-screen guide, shown at most once per run.</summary>
public sealed class UIGuideTouchScreen : Behaviour
{
    public UIManager uiManager = null!;

    public void SetEnable(bool isEnable) { }
}
