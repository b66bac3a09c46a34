using Ridevale.Game.Content;

namespace Ridevale.Game.Rewards;

/// <summary>One row of the quest list, rebuilt each time the panel is shown; the stage moves on with each claim.</summary>
public sealed class QuestScrollData
{
    public int id;
    public string nameQuest;
    /// <summary>The quest's own list, shared, not copied.</summary>
    public IReadOnlyList<int> listRequiredValue;
    public int diamondReward;
    /// <summary>Index of the current stage; the number of stages once every stage is claimed.</summary>
    public int currentRequiredValueIndex;
    /// <summary>The quest's live count when the row was built; it stays while the panel is open.</summary>
    public int currentRequiredValue;
    /// <summary>Position of the quest in the quest list, which is also its row.</summary>
    public int indexQuest;

    public QuestScrollData(Quest quest, int currentRequiredValueIndex, int currentRequiredValue, int indexQuest)
    {
        id = quest.id;
        nameQuest = quest.nameQuest;
        listRequiredValue = quest.listRequiredValue;
        diamondReward = quest.diamondReward;
        this.currentRequiredValueIndex = currentRequiredValueIndex;
        this.currentRequiredValue = currentRequiredValue;
        this.indexQuest = indexQuest;
    }

    public bool isDone => currentRequiredValueIndex >= listRequiredValue.Count;
}
