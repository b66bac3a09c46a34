using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>The quest panel: the HUD's quest button shows it, its close button and Escape close it through its popup.</summary>
public sealed class UIQuestPanel : Behaviour
{
    public UIManager uiManager = null!;
    public QuestScrollController questScrollController = null!;
    public Popup popup = null!;
    public Button btnClose = null!;

    protected override void Awake() => btnClose.AddListener(popup._Close);
}
