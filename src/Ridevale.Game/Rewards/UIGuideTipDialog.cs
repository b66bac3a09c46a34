using Ridevale.Game.City;
using Ridevale.Platform;

namespace Ridevale.Game.Rewards;

/// <summary>A tip with one acknowledge button.</summary>
public sealed class UIGuideTipDialog : Behaviour
{
    public UIManager uiManager = null!;

    public void ShowTip(string content, Action? callbackPressGotIt) => callbackPressGotIt?.Invoke();
}
