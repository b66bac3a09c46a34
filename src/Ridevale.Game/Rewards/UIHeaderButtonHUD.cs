using Ridevale.Game.Services;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The row of HUD buttons under the header, the dot on the quest button while a quest stage can be
/// claimed, and the queue of chest buttons: a landed chest takes the next free slot, and when one is
/// collected the buttons behind it move up.
/// </summary>
public sealed class UIHeaderButtonHUD : Behaviour
{
    public UIManager uiManager = null!;
    public Button btnCamJourney = null!;
    public Button btnSetting = null!;
    public Button btnSpinner = null!;
    public Button btnShop = null!;
    public Button btnQuest = null!;
    public Button btnStats = null!;
    public GameObject goImgDotNotifyQuest = null!;
    public Button btnBigCoinChest = null!;
    public Button btnCashChest = null!;
    /// <summary>The queue's slots, front first.</summary>
    public List<Transform> listTransformHolderQueue = [];
    /// <summary>The chest buttons now shown, front first; button k sits in slot k.</summary>
    public List<Button> listButtonInQueue = [];

    protected override void Awake()
    {
        btnSetting.AddListener(() =>
        {
            GameEventTracker.LogMenuSettingClick();
            uiManager.uiSettingPanel.gameObject.SetActive(true);
        });
        btnQuest.AddListener(() =>
        {
            GameEventTracker.LogMenuQuestClick();
            uiManager.uiQuestPanel.gameObject.SetActive(true);
        });
        btnShop.AddListener(() =>
        {
            GameEventTracker.LogMenuShopClick();
            uiManager.ActiveUIShop();
        });
        btnCamJourney.AddListener(() =>
        {
            GameEventTracker.LogMenuJourneyClick();
            uiManager.gameManager.journeyInCity.gameObject.SetActive(true);
        });
        RefreshJourneyButton();
        // A city without spinner slots has no wheel to show. The chests show when a gift has landed.
        if (uiManager.uiSpinnerPanel is { } spinner)
            btnSpinner.AddListener(() =>
            {
                GameEventTracker.LogMenuSpinnerClick();
                spinner.gameObject.SetActive(true);
            });
        else
            btnSpinner.gameObject.SetActive(false);
        btnBigCoinChest.AddListener(() => uiManager.gameManager.bigCoinGift.PressBtnShowDialogGetGift(true));
        btnCashChest.AddListener(() => uiManager.gameManager.heartGift.PressBtnShowDialogGetGift(true));
        btnBigCoinChest.gameObject.SetActive(false);
        btnCashChest.gameObject.SetActive(false);
    }

    /// <summary>A ride needs a car to ride in: the journey button shows once the fleet has one.</summary>
    public void RefreshJourneyButton() => btnCamJourney.gameObject.SetActive(uiManager.gameManager.carManager.listCarActive.Count > 0);

    public void RefreshQuestDotNotification() =>
        goImgDotNotifyQuest.SetActive(uiManager.uiQuestPanel.questScrollController.CheckHasQuestComplete());

    public void AppearBigCoinChestButton() => EnqueueChest(btnBigCoinChest);

    public void AppearCashChestButton() => EnqueueChest(btnCashChest);

    public void RemoveBigCoinChestButton() => DequeueChest(btnBigCoinChest);

    public void RemoveCashChestButton() => DequeueChest(btnCashChest);

    public void EnqueueChest(Button btn)
    {
        // A chest that is already waiting keeps its place.
        if (listButtonInQueue.Contains(btn))
            return;
        SetParentNResetPosition(btn, listTransformHolderQueue[listButtonInQueue.Count]);
        btn.gameObject.SetActive(true);
        listButtonInQueue.Add(btn);
    }

    public void DequeueChest(Button btn)
    {
        var i = listButtonInQueue.IndexOf(btn);
        SetParentNResetPosition(btn, transform);
        btn.gameObject.SetActive(false);
        if (i < 0)
            return;
        listButtonInQueue.RemoveAt(i);
        for (var k = i; k < listButtonInQueue.Count; k++)
            listButtonInQueue[k].transform.SetParent(listTransformHolderQueue[k], worldPositionStays: false);
    }

    public static void SetParentNResetPosition(Button btn, Transform trf)
    {
        btn.transform.SetParent(trf, worldPositionStays: false);
        btn.transform.localPosition = Vector3.Zero;
        // On the interface the place is the widget's anchored position: centred on its new parent.
        if (btn.gameObject.GetComponent<RectTransform>() is { } rect)
            rect.anchoredPosition = Vector2.Zero;
    }
}
