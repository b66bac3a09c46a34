/*
 * Runs one building from setup through its unlock and its car and building upgrades. Initial comes
 * first: it makes the record, the collection point and the model list that the other methods rely
 * on. Unlocks and upgrades change the record at once, while their show plays on through tweens,
 * delayed calls and a coroutine. A staged show raises isAnimating, switches off the main
 * interface's raycaster and disables camera touches, and its later callbacks undo all three, so a
 * changed step must still lead to those callbacks.
 */
using System.Collections;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Services;
using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>One building of the roster: its record, its collection point, its level models and its animations.</summary>
public sealed class Building : Behaviour
{
    public const float durationOfAnimationUnlock = 1.5f;
    /// <summary>
    /// Seconds for Rise, shared by unlocks and new level models. A staged upgrade with a new model
    /// clears isAnimating after 2.5 s, so a longer rise would outlast that release.
    /// </summary>
    private const float durationOfLevelRise = 1.5f;

    public Transform centerPoint = null!;
    public Transform introPeopleGetInCarPoint = null!;
    public Transform doorPoint = null!;
    public PeopleManager peopleManager = null!;
    public Transform trfModelLevels = null!;
    public BuildingDataConfig buildingDataConfig = null!;
    public BuildingManager buildingManager = null!;
    public GameManager gameManager = null!;
    public CoinManager coinManager = null!;
    public CoinEarningProgress coinEarningProgress = null!;
    public BuildingData buildingData = null!;
    public bool hasCarStoping;
    /// <summary>False where the building itself or a neighbour hides the pavement of its first passengers.</summary>
    public bool isIntroPointInView = true;
    /// <summary>
    /// Indexed by the level before the upgrade: entry 0 appears when the building goes from level 0
    /// to 1.
    /// </summary>
    public List<GameObject> listModelEachLevel = [];

    /// <summary>An unlock or upgrade animation is running.</summary>
    public bool isAnimating { get; private set; }

    private UIManager uiManager => gameManager.uiManager;
    private CameraManager cameraManager => gameManager.cameraManager;
    private const float introCamSize = 10f;

    public int GetId() => buildingDataConfig.id;

    /// <summary>
    /// The record is built before the collection point is initialised, because that call receives
    /// this building and can reach buildingData through it.
    /// </summary>
    public void Initial(bool isUnlock, int totalCar, Prefab<CoinEarningProgress> coinEarningPrefab, int carLevel, int buildingLevel)
    {
        buildingData = new BuildingData(buildingDataConfig.id, carLevel, buildingLevel, isUnlock, buildingDataConfig, totalCar);

        coinEarningProgress = coinEarningPrefab.Instantiate(transform);
        coinEarningProgress.transform.position = centerPoint.position;
        coinEarningProgress.Initial(this);
        coinEarningProgress.gameObject.SetActive(isUnlock);

        peopleManager.gameManager = gameManager;
        peopleManager.gameObject.SetActive(isUnlock);

        // Cleared so that a second call does not list the models twice. The order of the children
        // under trfModelLevels decides which level shows which model.
        listModelEachLevel.Clear();
        foreach (var level in trfModelLevels.Children)
        {
            listModelEachLevel.Add(level.gameObject);
            level.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The record says unlocked as soon as this returns, while the collection point stays inactive
    /// until CompleteIntroPeopleGetInCar.
    /// </summary>
    public void UnlockBuilding()
    {
        UnlockBuildingAnimation();
        buildingData.isUnlock = true;
    }

    public void UpgradeCarLevel()
    {
        buildingData.UpgradeCarLevel();
        coinEarningProgress.RefreshProductionRateUI();
        peopleManager.PlayManagerLevelEffect();
    }

    public void UpgradeBuildingLevel()
    {
        // Must run before the level is raised, since it picks the new model by the old level.
        // Swapped, the first upgrade would show entry 1 and skip entry 0.
        var staged = UpgradeBuildingAnimation();
        buildingData.UpgradeBuildingLevel();
        coinEarningProgress.RefreshProductionRateUI();
        // Level 1 at this point means the first upgrade has just happened.
        if (buildingData.buildingLevel == 1 && coinEarningProgress.goManualGetCoin.activeSelf)
            coinEarningProgress.CollectCoin(true);
        // A staged upgrade gives its hint later, in ReleaseAfterUpgrade; one shown in place has no
        // release step, so the hint is asked for here.
        if (!staged)
        {
            coinEarningProgress.ShowNote(UINotifyUpgradeBuilding.FactorText(buildingData));
            ShowUpgradeHint();
        }
    }

    public void RefreshCoinEarningProgressUI() => coinEarningProgress.RefreshProductionRateUI();

    private void UnlockBuildingAnimation()
    {
        isAnimating = true;
        uiManager.graphicRaycasterOfMainUI.enabled = false;
        cameraManager.DisableTouchCamera();
        // The camera views are looked up by building id, so the list must keep the order of the
        // ids.
        cameraManager.ChangeCamView(cameraManager.listBuildingCamView[GetId()], 1.5f, 0f);

        // One intro object is shared through buildingManager, so it is moved to this building's
        // point before it is shown.
        var intro = buildingManager.introPeopleGetInCar;
        intro.transform.position = introPeopleGetInCarPoint.position;
        intro.gameObject.SetActive(true);

        // The unlock is a chain: the end of the rise starts the coroutine, which hands
        // CompleteIntroPeopleGetInCar to StartIntro as its callback. The interface stays blocked
        // until that last link runs.
        Rise(transform, () =>
        {
            peopleManager.gameObject.SetActive(true);
            StartCoroutine(IEIntroPeopleGetInCar());
        });

        gameManager.effectManager.PlayEffectUI(0);
        SoundManager.Instance?.PlaySingleSfx(8, true);
        gameObject.SetActive(true);
    }

    private IEnumerator IEIntroPeopleGetInCar()
    {
        SoundManager.Instance?.PlaySingleSfx(9, true);
        // With the 1.5 s rise before it, the intro starts about 3 s after the unlock.
        yield return new WaitForSeconds(1.5f);
        buildingManager.introPeopleGetInCar.StartIntro(CompleteIntroPeopleGetInCar, GetId());
        // A close-up of a back street would show only a wall; such a building stays framed whole.
        if (isIntroPointInView)
            cameraManager.ChangeCamView(new CamView(introPeopleGetInCarPoint, introCamSize, false), 1f, 0f);
        yield return new WaitForSeconds(1.2f);
        SoundManager.Instance?.PlaySingleSfx(10, true);
    }

    /// <summary>The end of the unlock: the building starts producing and the interface takes touches again.</summary>
    public void CompleteIntroPeopleGetInCar()
    {
        coinEarningProgress.gameObject.SetActive(true);
        uiManager.graphicRaycasterOfMainUI.enabled = true;
        cameraManager.ChangeCamView(cameraManager.listBuildingCamView[GetId()], 1f, 0f);
        cameraManager.EnableTouchCamera(1f);
        uiManager.ShowHint(uiManager.uiNotifyBuyBuilding.SetActive);
        var footer = uiManager.uiFooterHUD;
        footer.uiItemQuickBuyBuilding.ResetItem();
        footer.uiItemQuickUpgradeBuilding.ResetItem();
        footer.uiItemQuickUpgradeManager.ResetItem();
        // Kept to the building with id 0, so unlocking another one does not ask for the banner
        // again.
        if (GetId() == 0)
        {
            footer.CheckEnableQuickItem();
            AdsManager.Instance?.bannerAdManager.LoadAndShowBanner();
        }
        isAnimating = false;
    }

    /// <summary>Starts the upgrade's show; false when it is shown in place, without the staged scene.</summary>
    private bool UpgradeBuildingAnimation()
    {
        var level = buildingData.buildingLevel;
        // Null once the models run out: with three models, an upgrade from level 3 finds none and
        // plays only the effect and sounds.
        var newModel = level < listModelEachLevel.Count ? listModelEachLevel[level] : null;
        if (!Rewards.UpgradeScenesSetting.PlaysScene(application.Services.Settings, level))
        {
            // This path leaves isAnimating false and blocks nothing, so no release has to follow.
            UpgradeInPlace(newModel);
            return false;
        }

        isAnimating = true;
        uiManager.graphicRaycasterOfMainUI.enabled = false;
        cameraManager.DisableTouchCamera();
        cameraManager.ChangeCamView(cameraManager.listBuildingCamView[GetId()], 1f, 0f);

        ToolUtils.DelayFunction(this, () => gameManager.effectManager.PlayFXWorldSpace(2, centerPoint.position), 1f);
        ToolUtils.DelayFunction(this, () => SoundManager.Instance?.PlaySingleSfx(9, true), 1f);
        SoundManager.Instance?.PlaySingleSfx(8, true);

        if (newModel != null)
        {
            newModel.SetActive(true);
            // Camera touches return when the rise ends at 1.5 s, the interface a second later;
            // without a model both return together at 1.5 s.
            Rise(newModel.transform, cameraManager.EnableTouchCamera);
            ToolUtils.DelayFunction(this, ReleaseAfterUpgrade, 2.5f);
        }
        else
        {
            ToolUtils.DelayFunction(this, () =>
            {
                cameraManager.EnableTouchCamera();
                ReleaseAfterUpgrade();
            }, 1.5f);
        }
        return true;
    }

    /// <summary>
    /// The upgrade shown where the building stands, for a player who turned the scenes down: the same
    /// sounds, sparkle and rising model, with the camera and the taps left to the player.
    /// </summary>
    private void UpgradeInPlace(GameObject? newModel)
    {
        SoundManager.Instance?.PlaySingleSfx(8, true);
        gameManager.effectManager.PlayFXWorldSpace(2, centerPoint.position);
        ToolUtils.DelayFunction(this, () => SoundManager.Instance?.PlaySingleSfx(9, true), 1f);
        if (newModel != null)
        {
            newModel.SetActive(true);
            Rise(newModel.transform, null);
        }
    }

    private void ReleaseAfterUpgrade()
    {
        uiManager.graphicRaycasterOfMainUI.enabled = true;
        ShowUpgradeHint();
        isAnimating = false;
    }

    // Read when the card shows, so a card that waited for a panel to close tells the newest level.
    private void ShowUpgradeHint() => uiManager.ShowHint(() => uiManager.uiNotifyUpgradeBuilding.SetActive(buildingData));

    /// <summary>Sinks the model by the centre's height and lifts it back to where it stands.</summary>
    private void Rise(Transform model, Action? onComplete)
    {
        // The resting height is read from the current position, so a model must not be raised
        // again while still rising. With rest at 2 and the centre at 5, it starts at -3 and climbs
        // back to 2.
        var rest = model.position;
        model.position = rest with { Y = rest.Y - centerPoint.position.Y };
        var tween = model.DOMoveY(rest.Y, durationOfLevelRise).SetEase(buildingManager.animAppearBuilding);
        if (onComplete != null)
            tween.OnComplete(onComplete);
    }
}
