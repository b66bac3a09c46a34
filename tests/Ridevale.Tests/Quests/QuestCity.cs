using Ridevale.Game.Content;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.UI;
using Ridevale.Tests.Hud;

namespace Ridevale.Tests.Quests;

/// <summary>A started city with short ways to the quest panel, its rows and the diamond total.</summary>
internal sealed class QuestCity : IDisposable
{
    public QuestCity(int buildings = 0, int[]? carsPerType = null, GameContent? content = null, IAnalyticsService? analytics = null)
    {
        Hud = new HudCity(buildings: [.. Enumerable.Repeat(new Owned(), buildings)], carsPerType: carsPerType, content: content, analytics: analytics);
    }

    public HudCity Hud { get; }
    public UIQuestPanel Panel => Hud.Game.uiManager.uiQuestPanel;
    public QuestScrollController Controller => Panel.questScrollController;
    public List<int> Stages => Hud.Game.listCurrentValueQuestIndex;
    public long Diamonds => (long)Hud.Game.diamondManager.totalDiamond.Value;
    public bool Dot => Hud.Row.goImgDotNotifyQuest.activeSelf;

    /// <summary>Taps the HUD's quest button and waits for the rows and the open animation.</summary>
    public void OpenPanel()
    {
        Hud.Tap(Hud.Row.btnQuest);
        Hud.City.RunGameSeconds(0.4);
        UiSystem.Of(Hud.City.App).UpdateLayout();
    }

    public QuestScrollView Row(int index) =>
        Controller.myScroller.GetRowObject(index)?.GetComponent<QuestScrollView>()
        ?? throw new InvalidOperationException($"Row {index} of the quest list is not shown.");

    public void TapClaim(int index) => Hud.Tap(Row(index).btnClaim);

    /// <summary>Lets the flying diamonds land.</summary>
    public void LetEffectsLand() => Hud.City.RunGameSeconds(3);

    public void Dispose() => Hud.Dispose();
}
