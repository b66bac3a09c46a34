using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Analytics;

namespace Ridevale.Tests.Gifts;

/// <summary>
/// The real town on a store of the test's choosing, with a network whose adverts the test finishes by
/// hand and the events recorded. The gifts' waits are cut short through their own fields, so a test
/// does not sit through a minute and a half of game time for each.
/// </summary>
internal sealed class GiftCity : IDisposable
{
    public static readonly GameContent Real = ContentLoader.LoadDefault();

    public GiftCity(IKeyValueStore? store = null, GameContent? content = null, bool shortWaits = true, string? remoteConfig = null)
    {
        Events = new RecordedEvents();
        Host = new HeadlessHost(store, analytics: Events);
        Network = new ScriptedAdNetwork();
        Host.Load("Start", scene => scene.CreateObject("AdsManager").AddComponent<AdsManager>().sdk = Network);
        if (remoteConfig is not null)
            Assert.Null(RemoteConfig.GetInstance().ApplyDocument(remoteConfig, "the test"));
        var built = content ?? Real;
        Host.Load(CityScene.sceneName, scene => Game = CityScene.Build(scene, built));
        Host.Step();
        if (!shortWaits)
            return;
        Game.bigCoinGift.timeShowBigCoin = 1;
        Game.heartGift.timeShowCashGift = 1;
        Game.gift.timeShowFreeGift = 1;
        Game.secretGift.timeShowSecretGift = 1;
        Game.bigCoinGift.ShowGift();
        Game.heartGift.ShowGift();
        Game.gift.ShowGift();
        if (Game.secretGift.listSpawnPoint.Count > 0)
            Game.secretGift.ShowGift();
    }

    public HeadlessHost Host { get; }
    public RecordedEvents Events { get; }
    public ScriptedAdNetwork Network { get; }
    public GameManager Game { get; private set; } = null!;

    public BigCoinGift BigCoin => Game.bigCoinGift;
    public HeartGift Cash => Game.heartGift;
    public UIHeaderButtonHUD Hud => Game.uiManager.uiHeaderButtonHUD;
    public ToastUIScript Toast => ToastUIScript.Instance!;

    public DropGift Drop(bool cash) => cash ? Cash : BigCoin;

    public UIConfirmGetGiftPanel Panel(bool cash) => cash ? Game.uiManager.uiConfirmGetHeartGift : Game.uiManager.uiConfirmGetBigCoinPanel;

    public Button HudButton(bool cash) => cash ? Hud.btnCashChest : Hud.btnBigCoinChest;

    public BigInt Total(bool cash) => cash ? Game.heartManager.totalHeart : Game.coinManager.totalCoin;

    /// <summary>Steps 1/30 s frames until the condition holds; fails after the given game seconds.</summary>
    public void Until(Func<bool> condition, double seconds, string what)
    {
        var end = Host.Clock.timeAsDouble + seconds;
        while (!condition())
        {
            Assert.True(Host.Clock.timeAsDouble < end, $"{what} did not happen within {seconds} s of game time");
            Host.Step(1, 1.0 / 30);
        }
    }

    public void Run(double seconds)
    {
        var end = Host.Clock.timeAsDouble + seconds;
        while (Host.Clock.timeAsDouble < end - 1e-9)
            Host.Step(1, 1.0 / 30);
    }

    /// <summary>Waits until the chest has landed and its buttons are up.</summary>
    public void Landed(bool cash) => Until(() => Drop(cash).state == GiftState.Ready, 60, cash ? "the cash chest's landing" : "the big coin chest's landing");

    /// <summary>Puts the camera over a point of the town, as a player panning there would.</summary>
    public void Look(Vector3 point)
    {
        Game.cameraManager.mainCamera.transform.position = CameraManager.CaculateTargetCamView(point);
        Host.Step();
    }

    /// <summary>Steps until a tap on the button would land (it may be flying onto the screen), then taps it.</summary>
    public void TapWhenReachable(Button button, double seconds)
    {
        var end = Host.Clock.timeAsDouble + seconds;
        while (true)
        {
            try
            {
                Host.AimAt(button);
                break;
            }
            catch (InvalidOperationException) when (Host.Clock.timeAsDouble < end)
            {
                Host.Step(1, 1.0 / 30);
            }
        }
        Host.Tap(button);
    }

    /// <summary>Finishes the advert now showing: rewarded or closed early, as the player did.</summary>
    public void FinishAdvert(bool rewarded)
    {
        if (rewarded)
            Network.Reward();
        Network.Close();
        Run(RewardedAdManager.rewardCheckSeconds * (RewardedAdManager.rewardCheckCount + 2));
    }

    /// <summary>Runs until every flying reward has landed and paid.</summary>
    public void LetEffectsLand() => Run(4);

    public void Dispose() => Host.Dispose();
}
