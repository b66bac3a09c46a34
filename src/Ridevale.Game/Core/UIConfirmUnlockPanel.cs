using Ridevale.Game.City;
using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>The confirmation opened by the floating unlock button.</summary>
public sealed class UIConfirmUnlockPanel : Behaviour
{
    public UIManager uiManager = null!;

    public void RefreshButtonUnlockUI() { }
}
