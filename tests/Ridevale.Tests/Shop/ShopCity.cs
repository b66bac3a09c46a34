using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Analytics;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Shop;

/// <summary>
/// A started test city for the shop: a store with the given diamonds and open buildings, an advert
/// network the test drives by hand, and the events the game recorded.
/// </summary>
internal sealed class ShopCity : IDisposable
{
    public ShopCity(int diamonds = 0, int openBuildings = 1, IKeyValueStore? store = null, string? config = null, bool prepare = true,
        DateTime? startUtc = null, int[]? carsPerType = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        if (prepare)
        {
            TestCity.Prepare(Store, "100", "50", [.. Enumerable.Repeat((2, 1), openBuildings)], carsPerType);
            Store.SetString(KeyGame.TOTAL_DIAMOND_KEY, diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        City = new TestCity(Store, load: false, analytics: Events, startUtc: startUtc);
        Network = new ScriptedAdNetwork();
        City.Host.Load("Start", scene => scene.CreateObject("AdsManager").AddComponent<AdsManager>().sdk = Network);
        if (config is not null)
            Assert.Null(RemoteConfig.GetInstance().ApplyDocument(config, "the test"));
        City.Load();
        City.Host.Step();
    }

    public IKeyValueStore Store { get; }
    public TestCity City { get; }
    public ScriptedAdNetwork Network { get; }
    public RecordedEvents Events { get; } = new();
    public HeadlessHost Host => City.Host;
    public GameManager Game => City.Game;
    public UIShop Shop => Game.uiManager.uiShop;
    public UIConfirmBuyItem Confirm => Game.uiManager.uiConfirmBuyItem;

    public BigInt Coins => Game.coinManager.totalCoin;
    public BigInt Cash => Game.heartManager.totalHeart;
    public BigInt Diamonds => Game.diamondManager.totalDiamond;

    public string? Toast => ToastUIScript.Instance is { } toast && toast.goHolder.activeSelf ? toast.txtContent.text : null;

    public long Now => Host.WallClock.UnixSeconds();

    /// <summary>The items named in the events of that name, in order.</summary>
    public string[] Items(string eventName) =>
        [.. Events.Named(eventName).Select(e => e.Parameters.Single(p => p.Name == "item").Text!)];

    /// <summary>Opens the shop with the coin "+" of the header and lets its opening play.</summary>
    public void Open()
    {
        Host.Tap(Game.uiManager.uiHeaderBar.btnCoinPlus);
        Host.RunFor(0.4);
    }

    public void Close()
    {
        Shop.popup._Close();
        Host.RunFor(0.6);
    }

    /// <summary>Brings the item's section to the top, as a player scrolls to it, and taps the button.</summary>
    public void TapItem(Button button)
    {
        var section = SectionOf(button);
        Shop.SnapTo(section, true, 1f);
        Host.Step();
        // As the frame's drawing would: the list shows the rows now in view.
        UiSystem.Of(City.App).UpdateLayout();
        Host.Tap(button);
    }

    public RectTransform SectionOf(Button button)
    {
        for (var t = button.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is { } rect &&
                (rect == Shop.rectCoinElement || rect == Shop.rectCashElement || rect == Shop.rectDiamondElement))
                return rect;
        }
        throw new InvalidOperationException($"'{button.name}' is in no section of the shop.");
    }

    /// <summary>The network shows the advert, grants it and closes; the reward check then hands it over.</summary>
    public void WatchAdvert(bool rewarded = true)
    {
        Assert.True(Network.shown > 0, "No advert was asked for.");
        if (rewarded)
            Network.Reward();
        Network.Close();
        City.RunReal(rewarded ? 0.3 : 2.5);
    }

    /// <summary>Runs until the flying rewards have landed.</summary>
    public void LetEffectsLand() => City.RunReal(2.5);

    public void Dispose() => City.Dispose();
}
