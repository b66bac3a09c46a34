using System.Globalization;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Core;

/// <summary>
/// The city scene's composition root: holds every manager and runs the start-up in a fixed order when it
/// is created, the first interface refresh before the first frame, and the pause and resume handling.
/// </summary>
public sealed class GameManager : Behaviour
{
    private const int minimumFrameRate = 60;
    private const float unlockButtonHeight = 4f;

    public UIManager uiManager = null!;
    public SaveManager saveManager = null!;
    public BuildingManager buildingManager = null!;
    public CarManager carManager = null!;
    /// <summary>Keeps the vehicles' drawn bodies apart; presentation only.</summary>
    public Traffic traffic = null!;
    public CoinManager coinManager = null!;
    public HeartManager heartManager = null!;
    public DiamondManager diamondManager = null!;
    public BoostGame boostGame = null!;
    public CameraManager cameraManager = null!;
    public EffectManager effectManager = null!;
    public Notification notification = null!;
    public JourneyInCity journeyInCity = null!;
    public Transform trfPeopleContainer = null!;

    /// <summary>The person templates that passengers and customers are made from.</summary>
    public List<Prefab<People>> listPeopleGetInCarPrefab = [];

    /// <summary>Where every person comes from and goes back to.</summary>
    public readonly PeoplePool peoplePool = new();
    public ButtonUnlockNewBuilding btnUnlockNewBuilding = null!;
    public Rewards.Gift gift = null!;
    public Rewards.HeartGift heartGift = null!;
    public Rewards.BigCoinGift bigCoinGift = null!;
    public Rewards.SecretGift secretGift = null!;

    /// <summary>The quests in display order; their positions index <see cref="listCurrentValueQuestIndex"/>.</summary>
    public List<Quest> listQuest = [];

    /// <summary>Per quest, the index of its current stage.</summary>
    public List<int> listCurrentValueQuestIndex = [];

    /// <summary>Everything authored, for whoever draws the city.</summary>
    public GameContent content = null!;

    /// <summary>What the start-up found wrong with the stored progress; managers add to it as they load.</summary>
    public readonly LoadReport loadReport = new();

    /// <summary>
    /// The gameplay values of the remote configuration as this scene read them at its start; a fetch that
    /// answers later changes them only at the next start.
    /// </summary>
    public GameConfig startConfig = null!;

    /// <summary>Stars, franchises and milestones, read at the start and kept current.</summary>
    public LongGameState longGame = null!;

    /// <summary>Told the milestone just reached, after its bonus took effect.</summary>
    public event Action<MilestoneConfig>? MilestoneReached;

    private const float milestoneCheckSeconds = 1f;
    private float sinceMilestoneCheck;

    protected override void Awake()
    {
        BigNumber.format = Rewards.NumberFormatSetting.Read(application.Services.Settings);
        LoadRemoteConfigGameData();
        saveManager.LoadSavedGameData(content.Buildings, loadReport);
        saveManager.CheckStoredValues(startConfig.MaxTimeGetRewardOfflineEarning, loadReport);
        longGame = new LongGameState(application.Services.Settings, content.Milestones);
        carManager.InitialAllCarUnlocked();
        buildingManager.InitialAllBuilding();
        ApplyProductionFactor();
        carManager.InitialUnlockRequirement();
        buildingManager.EnableAllUnlockedBuilding();
        heartManager.UpdateProductionRate();
        heartGift.InitialData();
        bigCoinGift.InitialData();
        secretGift.InitialData();
        carManager.InitialZombieCar();
        InitCurrentValueQuestIndex();
        if (time.targetFrameRate < minimumFrameRate)
            time.targetFrameRate = minimumFrameRate;
    }

    protected override void Start()
    {
        uiManager.uiFooterHUD.CheckEnableQuickItem();
        UpdateLastBuildingSprite();
        uiManager.uiHeaderButtonHUD.RefreshQuestDotNotification();
        SoundManager.Instance?.PlayMusic(0, 0f);
        GeneralGameEventTracker.LogGamePlay(null, null);
        if (buildingManager.HasBuildingUnlocked())
        {
            uiManager.CheckActiveOfflineEarningPanel();
            AdsManager.Instance?.LoadAndShowBanner();
        }
    }

    /// <summary>
    /// Puts the long game's factor on every production, coins and cash; with nothing earned it is 1 and
    /// nothing is touched.
    /// </summary>
    public void ApplyProductionFactor()
    {
        var factor = longGame.ProductionFactor;
        if (factor == 1f && heartManager.productionFactor == 1f)
            return;
        heartManager.productionFactor = factor;
        foreach (var data in buildingManager.listBuildingData)
        {
            data.SetProductionFactor(factor);
            data.UpdateProductionRate();
        }
        buildingManager.UpdateTotalProductionPerSec();
    }

    protected override void Update()
    {
        sinceMilestoneCheck += time.deltaTime;
        if (sinceMilestoneCheck < milestoneCheckSeconds)
            return;
        sinceMilestoneCheck = 0f;
        CheckMilestones();
    }

    /// <summary>Marks every milestone now reached, once each, and puts their bonus in force at once.</summary>
    public void CheckMilestones()
    {
        List<MilestoneConfig>? reached = null;
        var milestones = longGame.Milestones;
        for (var i = 0; i < milestones.Count; i++)
        {
            var milestone = milestones[i];
            if (longGame.IsReached(milestone.id) || !MilestoneCount.IsReached(this, milestone))
                continue;
            if (longGame.MarkReached(application.Services.Settings, milestone.id, application.Services.WallClock.UnixSeconds()))
                (reached ??= []).Add(milestone);
        }
        if (reached is null)
            return;
        ApplyProductionFactor();
        buildingManager.RefreshAllCoinEarningProgressUI();
        heartManager.UpdateProductionRate();
        foreach (var milestone in reached)
        {
            Rewards.ToastUIScript.Instance?.ShowToast("Milestone: " + milestone.name);
            MilestoneReached?.Invoke(milestone);
        }
    }

    /// <summary>Every milestone with its progress, in content order, for the milestones panel.</summary>
    public List<MilestoneProgress> MilestonesWithProgress() =>
        [.. longGame.Milestones.Select(m => new MilestoneProgress(m, MilestoneCount.Current(this, m), longGame.IsReached(m.id), longGame.ReachedAt(m.id)))];

    public void LoadRemoteConfigGameData()
    {
        var config = GameConfig.GetInstance();
        config.UpdateConfigData();
        startConfig = config.Copy();
        uiManager.uiShop.LoadRemoteConfig(startConfig);
        if (uiManager.uiOfflineEarningPanel is { } offline)
            offline.maxTimeGetReward = startConfig.MaxTimeGetRewardOfflineEarning;
        journeyInCity.journeyFactorReward = startConfig.JourneyFactorReward;
        journeyInCity.journeyMaxTimeGetReward = startConfig.JourneyMaxTimeGetReward;
        CopyGiftConfig(startConfig);
    }

    private void CopyGiftConfig(GameConfig config)
    {
        heartGift.timeShowCashGift = config.TimeShowCashGift;
        heartGift.collectCashTimeAmount = config.CollectCashTimeAmount;
        bigCoinGift.timeShowBigCoin = config.TimeShowBigCoin;
        bigCoinGift.collectBigCoinTimeAmount = config.CollectBigCoinTimeAmount;
        gift.timeShowFreeGift = config.TimeShowFreeGift;
        gift.collectFreeGiftTimeAmount = config.CollectFreeGiftTimeAmount;
        secretGift.timeShowSecretGift = config.TimeShowSecretGift;
        secretGift.collectSecretGiftTimeAmount = config.CollectSecretGiftTimeAmount;
    }

    public void UpdateLastBuildingSprite()
    {
        var id = buildingManager.GetLastBuildingIdNotUnlock();
        if (id < 0)
        {
            btnUnlockNewBuilding.gameObject.SetActive(false);
            return;
        }
        var building = buildingManager.GetBuilding(id)!;
        var center = building.centerPoint.position;
        btnUnlockNewBuilding.transform.position = center with { Y = unlockButtonHeight };
        // Hidden and shown again so the button's show-time behaviour runs for every new target.
        btnUnlockNewBuilding.gameObject.SetActive(false);
        btnUnlockNewBuilding.SetData(building.buildingData);
        btnUnlockNewBuilding.gameObject.SetActive(true);
    }

    /// <summary>A person template picked uniformly at random.</summary>
    public Prefab<People> GetRandomPeoplePrefab() =>
        listPeopleGetInCarPrefab[application.Services.Random.Range(0, listPeopleGetInCarPrefab.Count)];

    /// <summary>
    /// Reads each quest's stage: from 0 to the number of stages, which means every stage was claimed. A
    /// stage outside that, or stored as another kind, is corrected, kept and reported.
    /// </summary>
    public void InitCurrentValueQuestIndex()
    {
        listCurrentValueQuestIndex = [];
        var settings = application.Services.Settings;
        foreach (var quest in listQuest)
        {
            var key = KeyGame.QUEST_CURR_VALUE_INDEX + quest.id.ToString(CultureInfo.InvariantCulture);
            var kind = StoredValueCheck.KindOf(settings, key);
            var stored = settings.GetInt(key, 0);
            var stage = Math.Clamp(stored, 0, quest.listRequiredValue.Count);
            if (kind is StoredValueKind.Text or StoredValueKind.Other || stage != stored)
            {
                var shown = StoredValueCheck.Show(settings, key);
                var keptKey = StoredValueCheck.Keep(settings, key, application.Services.WallClock);
                settings.SetInt(key, stage);
                var message = $"The quest \"{quest.nameQuest}\" was stored at stage {shown}, which it does not have; " +
                    $"stage {stage} is used and the stored stage is kept under \"{keptKey}\".";
                Platform.Diagnostics.Log.Error(message);
                loadReport.Add(message);
            }
            listCurrentValueQuestIndex.Add(stage);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            ExitApplication();
        else
            EnterApplication();
    }

    /// <summary>A pause is the last chance before the process may be stopped: the save must reach the disk.</summary>
    public void ExitApplication()
    {
        saveManager.SaveGame();
        saveManager.WaitForDisk();
        notification.SetUpNotification();
        GameEventTracker.LogMenuBoostClick(boostGame.countTimePressBoostGame);
    }

    public void EnterApplication()
    {
        // As at start-up: a city with nothing open has earned nothing to welcome the player back to.
        if (buildingManager.HasBuildingUnlocked())
            uiManager.CheckActiveOfflineEarningPanel();
        boostGame.countTimePressBoostGame = 0;
    }
}
