using Ridevale.Game.City;
using Ridevale.Platform;

namespace Ridevale.Game.Rewards;

/// <summary>The row of HUD buttons under the header, the quest dot and the chest-button queue.</summary>
public sealed class UIHeaderButtonHUD : Behaviour
{
    public UIManager uiManager = null!;

    public void RefreshQuestDotNotification() { }
}
