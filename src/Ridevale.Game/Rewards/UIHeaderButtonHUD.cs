using Ridevale.Game.Services;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The row of HUD buttons under the header, the dot on the quest button while a quest stage can be
/// claimed, and the queue of chest buttons: a landed chest takes the next free slot, and when one is
/// collected the buttons behind it move up. A landed chest is the player's: the queue is stored at
/// each change, in the caller's write, and the chests come back in their order at the next start.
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

    public const string bigCoinChestName = "big_coin";
    public const string cashChestName = "cash";
    private const char queueSeparator = ',';

    // The queue as the last run left it, read at the first chest given back: giving one back must not
    // overwrite the place of one not given back yet.
    private string[]? savedQueue;

    private IKeyValueStore settings => application.Services.Settings;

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
        // The game manager wakes first and may have given chests of the last run back already.
        if (!listButtonInQueue.Contains(btnBigCoinChest))
            btnBigCoinChest.gameObject.SetActive(false);
        if (!listButtonInQueue.Contains(btnCashChest))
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
        Insert(btn, listButtonInQueue.Count);
        SaveQueue();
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
        SaveQueue();
    }

    /// <summary>True when the last run left this chest waiting in the queue.</summary>
    public bool WasQueued(Button btn) => Array.IndexOf(SavedQueue(), ChestName(btn)) >= 0;

    /// <summary>
    /// Puts a chest the last run left waiting back in its place, among those already given back, without
    /// storing anything: the stored queue already holds it.
    /// </summary>
    public void RestoreChest(Button btn)
    {
        if (listButtonInQueue.Contains(btn))
            return;
        var saved = SavedQueue();
        var rank = Array.IndexOf(saved, ChestName(btn));
        var place = 0;
        while (place < listButtonInQueue.Count && Array.IndexOf(saved, ChestName(listButtonInQueue[place])) < rank)
            place++;
        Insert(btn, place);
    }

    private void Insert(Button btn, int place)
    {
        listButtonInQueue.Insert(place, btn);
        for (var k = place; k < listButtonInQueue.Count; k++)
            SetParentNResetPosition(listButtonInQueue[k], listTransformHolderQueue[k]);
        btn.gameObject.SetActive(true);
    }

    private string? ChestName(Button btn) =>
        btn == btnBigCoinChest ? bigCoinChestName : btn == btnCashChest ? cashChestName : null;

    private void SaveQueue()
    {
        var names = new string[listButtonInQueue.Count];
        for (var i = 0; i < names.Length; i++)
            names[i] = ChestName(listButtonInQueue[i]) ?? "";
        settings.SetString(KeyGame.LANDED_CHEST_QUEUE, string.Join(queueSeparator, names));
    }

    private string[] SavedQueue()
    {
        if (savedQueue is not null)
            return savedQueue;
        var text = settings.GetString(KeyGame.LANDED_CHEST_QUEUE, "");
        var names = text.Split(queueSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var known = new List<string>(names.Length);
        foreach (var name in names)
        {
            if (name is bigCoinChestName or cashChestName && !known.Contains(name))
                known.Add(name);
            else
                Log.Game($"Stored setting {KeyGame.LANDED_CHEST_QUEUE}: the entry \"{name}\" names no chest, or one already listed; it is left out.");
        }
        return savedQueue = [.. known];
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
