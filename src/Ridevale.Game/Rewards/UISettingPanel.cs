using Ridevale.Game.City;
using Ridevale.Platform;

namespace Ridevale.Game.Rewards;

/// <summary>The settings panel: music and effects switches and the rate button.</summary>
public sealed class UISettingPanel : Behaviour
{
    public UIManager uiManager = null!;
}
