using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Input;
using Ridevale.Platform.Rendering;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// The ride along with one car: showing the object starts it (the journey camera takes over from the
/// main camera and the main interface is blocked), hiding it ends it and offers the reward. The reward is
/// the production of the elapsed whole seconds of game time, from 1 up to <see cref="journeyMaxTimeGetReward"/>,
/// times <see cref="journeyFactorReward"/>. Main thread; the labels change once a second at most.
/// </summary>
public sealed class JourneyInCity : Behaviour
{
    /// <summary>Degrees of turn per pixel of horizontal drag.</summary>
    public const float smoothFactor = 0.15f;

    public GameManager gameManager = null!;
    public Camera journeyCamera = null!;
    public Button btnExitCamJourney = null!;
    /// <summary>Carries the rig, and the journey camera on it, after the chosen car.</summary>
    public ObjFollowObj followScript = null!;
    /// <summary>At the camera's place on the rig: the drag turns it about the vertical, and the camera with it.</summary>
    public Transform trfTurn = null!;
    public Button btnBgProgress = null!;
    /// <summary>The bar's attention pulse, switched on once the bar is full.</summary>
    public Behaviour animatorWhenFull = null!;
    public Image imgProgressFill = null!;
    public Text txtEarn = null!;
    /// <summary>The main interface's canvas: blocked and out of sight during a ride, so the city is seen whole.</summary>
    public Canvas? canvasOfMainUI;

    public float timeEnter;
    public int timeElapse;
    public BigInt amountCoinEarn;
    public BigInt amountCashEarn;
    public float journeyFactorReward = 1.5f;
    public int journeyMaxTimeGetReward = 150;

    /// <summary>
    /// The turn the player gave the view, in degrees; only a drag changes it, and it is kept for the next
    /// journey. The car turning does not turn the view: it is looked around, not swung round the car.
    /// </summary>
    public float turnDegrees;

    /// <summary>The car this ride follows; none while idle.</summary>
    public Car? currentCar { get; private set; }

    private bool riding;
    // What the labels show now, so they are written again only when it changes.
    private int shownSeconds = -1;
    private BigInt shownCoinRate;
    private BigInt shownCashRate;

    protected override void Awake()
    {
        btnExitCamJourney.AddListener(() => gameObject.SetActive(false));
        btnBgProgress.AddListener(() =>
        {
            if (animatorWhenFull.enabled)
                gameObject.SetActive(false);
        });
    }

    protected override void OnEnable()
    {
        var cars = gameManager.carManager.listCarActive;
        if (cars.Count == 0)
        {
            // Nothing to ride in: the button that starts a ride is hidden then, so this is only a stray call.
            Platform.Diagnostics.Log.Warning(Platform.Diagnostics.Log.GamePrefix + "a journey was asked for with no car in the city.");
            riding = false;
            Services.ToolUtils.DelayFunction(this, () => gameObject.SetActive(false), 0f);
            return;
        }
        riding = true;
        gameManager.cameraManager.mainCamera.gameObject.SetActive(false);

        currentCar = ChooseCar(cars);
        var target = currentCar.carPath is { } path ? path.transform : currentCar.transform;
        followScript.target = target;
        // The rig starts at the car, not where the last ride left it.
        followScript.transform.position = target.position;
        ApplyTurn();
        followScript.gameObject.SetActive(true);
        journeyCamera.gameObject.SetActive(true);

        timeEnter = time.time;
        imgProgressFill.fillAmount = 0f;
        shownSeconds = -1;
        gameManager.uiManager.graphicRaycasterOfMainUI.enabled = false;
        if (canvasOfMainUI != null)
            canvasOfMainUI.enabled = false;
        // The padlocks stand high over their lots for the city's view from above; from down in the
        // streets they float in the sky. Each keeps its own flag, so an unlock meanwhile is kept.
        gameManager.buildingManager.trfNotUnlockElement.gameObject.SetActive(false);
        animatorWhenFull.enabled = false;
        RefreshReward();
    }

    protected override void Update()
    {
        if (!riding)
            return;
        var input = application.Input;
        if (input.touchCount > 0 && input.GetTouch(0) is { phase: TouchPhase.Moved } touch)
        {
            // Turning the view toward screen-left is a positive turn here: a drag to the right turns it left.
            turnDegrees = (turnDegrees + touch.deltaPosition.X * smoothFactor) % 360f;
            ApplyTurn();
        }
        RefreshReward();
    }

    protected override void OnDisable()
    {
        if (!riding)
            return;
        riding = false;
        // A scene being torn down has no one to offer a reward to.
        if (gameManager.gameObject.isDestroyed || gameManager.uiManager.gameObject.isDestroyed)
            return;
        var main = gameManager.cameraManager.mainCamera.gameObject;
        if (!main.isDestroyed)
            main.SetActive(true);
        journeyCamera.gameObject.SetActive(false);
        followScript.gameObject.SetActive(false);
        currentCar = null;
        var markers = gameManager.buildingManager.trfNotUnlockElement.gameObject;
        if (!markers.isDestroyed)
            markers.SetActive(true);

        // Back before the reward panel opens: the panel is part of the main interface.
        if (canvasOfMainUI != null)
            canvasOfMainUI.enabled = true;
        var seconds = ElapsedSeconds();
        var (coins, cash) = RewardFor(seconds);
        gameManager.uiManager.uiConfirmGetCoinJourneyCity.ActivePanel(coins, cash, seconds);
        gameManager.uiManager.graphicRaycasterOfMainUI.enabled = true;
        animatorWhenFull.enabled = false;
    }

    /// <summary>Whole seconds of game time since the start, from 1 to the paid maximum: even leaving at once pays a second.</summary>
    public int ElapsedSeconds()
    {
        var whole = (int)Math.Min(int.MaxValue, Math.Floor(Math.Max(0.0, (double)time.time - timeEnter)));
        return Math.Clamp(whole, 1, Math.Max(1, journeyMaxTimeGetReward));
    }

    /// <summary>The coins and cash of the given seconds of the city's production, times the journey factor.</summary>
    public (BigInt coins, BigInt cash) RewardFor(int seconds)
    {
        var coins = BigNumber.MultiplyWithPercent(gameManager.buildingManager.totalProductionPerSec * seconds, journeyFactorReward);
        var cash = BigNumber.MultiplyWithPercent(gameManager.heartManager.GetProductionRatePerSec() * seconds, journeyFactorReward);
        return (coins, cash);
    }

    // The labels and the bar; the amounts are worked out again only when a second has passed or a rate changed.
    private void RefreshReward()
    {
        var seconds = ElapsedSeconds();
        var coinRate = gameManager.buildingManager.totalProductionPerSec;
        var cashRate = gameManager.heartManager.GetProductionRatePerSec();
        if (seconds == shownSeconds && coinRate == shownCoinRate && cashRate == shownCashRate)
            return;
        shownSeconds = seconds;
        shownCoinRate = coinRate;
        shownCashRate = cashRate;
        timeElapse = seconds;
        (amountCoinEarn, amountCashEarn) = RewardFor(seconds);
        imgProgressFill.fillAmount = (float)seconds / Math.Max(1, journeyMaxTimeGetReward);
        txtEarn.text = "<#EEB23A>+" + BigNumber.ConvertBigNumberWithSuffixes(amountCoinEarn) + "<sprite=\"EmojiOne\" index=0></color>\n<#009D00>+"
            + BigNumber.ConvertBigNumberWithSuffixes(amountCashEarn) + "<sprite=\"EmojiOne\" index=1></color>";
        if (imgProgressFill.fillAmount == 1f && !animatorWhenFull.enabled)
            animatorWhenFull.enabled = true;
    }

    // Among the cars already out in the city when there are any, so the view does not wait on an empty street.
    private Car ChooseCar(List<Car> cars)
    {
        var random = application.Services.Random;
        var shown = 0;
        foreach (var car in cars)
        {
            if (car.gameObject.activeInHierarchy)
                shown++;
        }
        if (shown == 0)
            return cars[random.Range(0, cars.Count)];
        var pick = random.Range(0, shown);
        foreach (var car in cars)
        {
            if (!car.gameObject.activeInHierarchy)
                continue;
            if (pick-- == 0)
                return car;
        }
        return cars[^1];
    }

    private void ApplyTurn() => trfTurn.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
}

/// <summary>
/// A gentle, endless beat of a widget's scale in real time while enabled, to draw the eye; the scale comes
/// back to where it was when it is switched off.
/// </summary>
public sealed class PulseAnimation : Behaviour
{
    public RectTransform target = null!;
    public float amount = 0.06f;
    public float beatsPerSecond = 1.4f;

    private float elapsed;

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        elapsed += time.unscaledDeltaTime;
        var s = 1f + amount * MathF.Sin(elapsed * beatsPerSecond * 2f * MathF.PI);
        target.transform.localScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => target.transform.localScale = Vector3.One;
}
