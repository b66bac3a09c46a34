using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Audio;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

/// <summary>
/// A test city started from a prepared store (unlocked buildings with their levels, totals, cars per
/// type), with short ways to the purchase panels, the toast and the effect sounds by number.
/// </summary>
internal sealed class PanelCity : IDisposable
{
    private readonly SoundRecorder recorder = new();

    public PanelCity(string coins = "100", string cash = "50", (int carLevel, int buildingLevel)[]? unlocked = null,
        int[]? carsPerType = null, GameContent? content = null, IKeyValueStore? store = null, IAnalyticsService? analytics = null)
    {
        Store = TestCity.Prepare(store ?? new InMemoryKeyValueStore(), coins, cash, unlocked, carsPerType);
        City = new TestCity(Store, content, analytics: analytics);
        City.Host.Step();
        ListenToSounds();
    }

    public IKeyValueStore Store { get; }
    public TestCity City { get; }
    public HeadlessHost Host => City.Host;
    public GameManager Game => City.Game;
    public UIBuildingPanel Panel => Game.uiManager.uiBuildingPanel;
    public UIConfirmUnlockPanel Confirm => Game.uiManager.uiConfirmUnlockPanel;
    public ButtonUnlockNewBuilding UnlockButton => Game.btnUnlockNewBuilding;
    public BuildingScrollerController BuildingList => Panel.goBuildingScroller.GetComponent<BuildingScrollerController>()!;
    public CarScrollController CarList => Panel.goBuyCarScroller.GetComponent<CarScrollController>()!;

    /// <summary>The main screen's button that opens the building panel.</summary>
    public Button OpenButton => Game.uiManager.transform.Children
        .Select(t => t.gameObject).Single(go => go.name == "BtnOpenBuildingPanel").GetComponent<Button>()!;

    /// <summary>Effect sounds played since the last <see cref="ClearSounds"/>, by their number.</summary>
    public List<int> Sounds => recorder.played.ConvertAll(name => Array.IndexOf(CityScene.sfxNames, name));

    public void ClearSounds() => recorder.played.Clear();

    public string? Toast => ToastUIScript.Instance is { } toast && toast.goHolder.activeSelf ? toast.txtContent.text : null;

    public BigInt Coins => Game.coinManager.totalCoin;

    public void Tap(Button button) => Host.Tap(button);

    /// <summary>Taps the main screen's button and lets the panel's opening play out.</summary>
    public void OpenBuildingPanel()
    {
        Tap(OpenButton);
        Host.RunFor(0.4);
    }

    public void OpenCarTab()
    {
        OpenBuildingPanel();
        Tap(Panel.btnBuyCarTab);
        Host.Step();
    }

    /// <summary>The building list's row for a roster index, as it is on screen now.</summary>
    public BuildingScrollerItemView BuildingRow(int index)
    {
        UiSystem.Of(City.App).UpdateLayout();
        return BuildingList.myScroller.GetRowObject(index)?.GetComponent<BuildingScrollerItemView>()
            ?? throw new InvalidOperationException($"Building row {index} is not on screen.");
    }

    public CarScrollItemView CarRow(int index)
    {
        UiSystem.Of(City.App).UpdateLayout();
        return CarList.myScroller.GetRowObject(index)?.GetComponent<CarScrollItemView>()
            ?? throw new InvalidOperationException($"Car row {index} is not on screen.");
    }

    /// <summary>Turns the camera to the building the floating button offers, as a player pans to it.</summary>
    public void LookAtOfferedBuilding()
    {
        var cameras = Game.cameraManager;
        cameras.ChangeCamView(cameras.listBuildingCamView[UnlockButton.buildingData!.id], 0.1f, 0f);
        City.RunGameSeconds(0.3);
    }

    public static Color ColorOf(Button button) => button.gameObject.GetComponent<Image>()!.color;

    /// <summary>Reloads the scene on the same store, as a new start of the game.</summary>
    public void Restart()
    {
        City.Reload();
        City.Host.Step();
        ListenToSounds();
    }

    private void ListenToSounds()
    {
        if (SoundManager.Instance is { } sound)
            sound.sfxSource.output = recorder;
    }

    public void Dispose() => City.Dispose();
}
