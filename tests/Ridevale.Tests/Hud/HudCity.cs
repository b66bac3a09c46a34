using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Audio;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Hud;

/// <summary>A building as a saved game holds it: unlocked, with its car and building levels.</summary>
internal readonly record struct Owned(int carLevel = 0, int buildingLevel = 0);

/// <summary>
/// A test city started from a prepared store (unlocked buildings, totals, cars per type), with short ways
/// to the footer, the toast and the last sound.
/// </summary>
internal sealed class HudCity : IDisposable
{
    public HudCity(string coins = "100", string cash = "50", Owned[]? buildings = null, int[]? carsPerType = null, GameContent? content = null,
        IAnalyticsService? analytics = null)
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), coins, cash,
            buildings?.Select(b => (b.carLevel, b.buildingLevel)).ToArray(), carsPerType);
        City = new TestCity(store, content, analytics: analytics);
        // Start-up and the first frame: the footer has chosen its targets.
        City.Host.Step();
        if (SoundManager.Instance is { } sound)
            sound.sfxSource.output = recorder;
    }

    private readonly SoundRecorder recorder = new();

    /// <summary>Effect sounds played since the city started, by name.</summary>
    public List<string> Sounds => recorder.played;

    public TestCity City { get; }
    public GameManager Game => City.Game;
    public UIFooterHUD Footer => Game.uiManager.uiFooterHUD;
    public UIItemQuickBuyBuilding BuyBuilding => Footer.uiItemQuickBuyBuilding;
    public UIItemQuickBuyCar BuyCar => Footer.uiItemQuickBuyCar;
    public UIItemQuickUpgradeBuilding UpgradeBuilding => Footer.uiItemQuickUpgradeBuilding;
    public UIItemQuickUpgradeManager UpgradeManager => Footer.uiItemQuickUpgradeManager;
    public UIHeaderButtonHUD Row => Game.uiManager.uiHeaderButtonHUD;

    public string Toast => ToastUIScript.Instance?.txtContent.text ?? "(no toast)";
    public string? LastSound => SoundManager.Instance?.sfxSource.lastOneShot?.name;
    public int SoundCount => SoundManager.Instance?.sfxSource.oneShotCount ?? 0;

    public void Tap(Button button) => City.Host.Tap(button);

    public static Color ColorOf(Button button) => button.gameObject.GetComponent<Image>()!.color;

    /// <summary>The guide markers that are on screen, by item.</summary>
    public string[] ShownGuides()
    {
        var shown = new List<string>();
        if (BuyBuilding.isGuideShown) shown.Add("building");
        if (BuyCar.isGuideShown) shown.Add("car");
        if (UpgradeBuilding.isGuideShown) shown.Add("upgrade");
        if (UpgradeManager.isGuideShown) shown.Add("manager");
        return [.. shown];
    }

    public static GameContent SamePrices() => TestCity.MakeContent(i => TestCity.MakeBuilding(i, basePrice: "100"));

    public void Dispose() => City.Dispose();
}
