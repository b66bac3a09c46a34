using System.Globalization;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The quest list's data source and the claims. The current values are never counted here: they are read
/// live from the rosters. Only each quest's stage index is kept, in the store and in
/// <see cref="GameManager.listCurrentValueQuestIndex"/>, at the same positions as the quests.
/// </summary>
public sealed class QuestScrollController : Behaviour, IListViewDataSource
{
    public const float ROW_HEIGHT = 200f;

    /// <summary>Game seconds after a showing before the rows are built.</summary>
    public const float timeDelayLoadData = 0.1f;

    public GameManager gameManager = null!;
    public readonly List<QuestScrollData> data = [];
    public ListView myScroller = null!;
    public Prefab<QuestScrollView> questScrollViewPrefab = null!;

    /// <summary>The quests in display order: the game manager's own list, shared.</summary>
    public List<Quest> listQuest => gameManager.listQuest;

    private List<int> stages => gameManager.listCurrentValueQuestIndex;

    protected override void Awake() => myScroller.dataSource = this;

    protected override void OnEnable() => ToolUtils.DelayFunction(this, () =>
    {
        LoadData();
        myScroller.ReloadData();
        myScroller.scrollPosition = 0f;
    }, timeDelayLoadData);

    public void LoadData()
    {
        data.Clear();
        for (var i = 0; i < listQuest.Count && i < stages.Count; i++)
            data.Add(new QuestScrollData(listQuest[i], stages[i], GetCurrentQuestValue(listQuest[i].id), i));
    }

    public int GetRowCount(ListView list) => data.Count;

    public float GetRowHeight(ListView list, int index) => ROW_HEIGHT;

    public GameObject GetRowView(ListView list, int index)
    {
        var view = list.DequeueReusableRow()?.GetComponent<QuestScrollView>()
            ?? questScrollViewPrefab.Instantiate(list.transform);
        view.SetData(data[index], this);
        return view.gameObject;
    }

    /// <summary>Quest 0 counts the unlocked buildings, quest 1 the fleet; any other quest stays at 0.</summary>
    public int GetCurrentQuestValue(int id) => id switch
    {
        ContentLoader.QuestIdBuildings => gameManager.buildingManager.listActiveBuilding.Count,
        ContentLoader.QuestIdCars => gameManager.carManager.GetTotalCar(),
        _ => 0,
    };

    public Quest? GetQuestById(int idQuest)
    {
        foreach (var quest in listQuest)
        {
            if (quest.id == idQuest)
                return quest;
        }
        return null;
    }

    /// <summary>Whether the quest at this position has stages left and its live count meets the current one.</summary>
    public bool IsClaimable(int indexQuest)
    {
        if (indexQuest < 0 || indexQuest >= listQuest.Count || indexQuest >= stages.Count)
            return false;
        var quest = listQuest[indexQuest];
        var stage = stages[indexQuest];
        return stage >= 0 && stage < quest.listRequiredValue.Count
            && GetCurrentQuestValue(quest.id) >= quest.listRequiredValue[stage];
    }

    /// <summary>True at the first quest with a stage to claim; quests with every stage claimed are passed by.</summary>
    public bool CheckHasQuestComplete()
    {
        for (var i = 0; i < listQuest.Count; i++)
        {
            if (IsClaimable(i))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Claims the current stage of the quest at <paramref name="dataIndex"/>: the stage moves on and the
    /// diamonds are credited in one write, so a kill cannot keep one without the other; the flying
    /// diamonds only show them arriving. Returns false, paying nothing, when no stage is claimable
    /// now, whatever the row showed: a second press in the same frame must not pay twice.
    /// </summary>
    public bool ClaimQuest(int dataIndex, Transform trfButtonClaim)
    {
        if (!IsClaimable(dataIndex))
            return false;
        var quest = listQuest[dataIndex];
        var stage = stages[dataIndex];
        GameEventTracker.LogQuestClaim(quest.id, stage);

        var next = stage + 1;
        var diamonds = gameManager.diamondManager;
        using (gameManager.saveManager.BeginWrite())
        {
            application.Services.Settings.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + quest.id.ToString(CultureInfo.InvariantCulture), next);
            // Credited here rather than through PlusDiamond, whose header count would run ahead of the flight.
            diamonds.totalDiamond += quest.diamondReward;
            gameManager.saveManager.SaveTotals();
        }
        stages[dataIndex] = next;
        foreach (var row in data)
        {
            if (row.indexQuest == dataIndex)
                row.currentRequiredValueIndex = next;
        }
        gameManager.effectManager.PlayEffectGetDiamond(trfButtonClaim, diamonds.RefreshTotalDiamondUI);

        gameManager.uiManager.uiHeaderButtonHUD.RefreshQuestDotNotification();
        RefreshDataScroller();
        return true;
    }

    /// <summary>Draws the rows on screen again; nothing while the list is hidden.</summary>
    public void RefreshDataScroller()
    {
        if (!myScroller.gameObject.activeInHierarchy)
            return;
        for (var i = 0; i < myScroller.visibleRowCount; i++)
            myScroller.GetVisibleRow(i).view.GetComponent<QuestScrollView>()?.RefreshCellView();
    }
}
