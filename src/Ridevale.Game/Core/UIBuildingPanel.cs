using Ridevale.Game.City;
using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>The building panel with its building and car tabs.</summary>
public sealed class UIBuildingPanel : Behaviour
{
    public UIManager uiManager = null!;
}
