using BenchmarkDotNet.Attributes;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;

namespace Ridevale.Bench;

/// <summary>
/// One headless frame of 1/60 s of a city of eight buildings with the lucky wheel open: standing still
/// (<see cref="OpenWheel"/>), and turning (<see cref="TurningWheel"/>), where every frame turns the wheel
/// and so lays the main interface out again. A spin that has landed is followed at once by the next, so
/// the turning mean includes the prize shows in the share they take of a spin. Each frame is laid out
/// after its step, as the window does before drawing (the drawing itself is the window benchmark's).
/// </summary>
[MemoryDiagnoser]
public class SpinnerFrameBenchmarks
{
    private InMemoryKeyValueStore store = null!;
    private HeadlessHost host = null!;
    private GameManager game = null!;
    private UISpinnerPanel panel = null!;
    private UiSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLoader.LoadDefault();
        store = new InMemoryKeyValueStore();
        var save = new GameData();
        for (var i = 0; i < 8; i++)
            save.listBuildingData.Add(new BuildingData(content.Buildings[i].id, 10, 1, true));
        store.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));
        host = new HeadlessHost(store);
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, content));
        host.RunFor(5);
        panel = game.uiManager.uiSpinnerPanel ?? throw new InvalidOperationException("The real content has no wheel.");
        host.Tap(game.uiManager.uiHeaderButtonHUD.btnSpinner);
        host.RunFor(1);
        ui = UiSystem.Of(host.Application);
    }

    private void Frame()
    {
        host.Step();
        ui.UpdateLayout();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void OpenWheel() => Frame();

    [Benchmark]
    public void TurningWheel()
    {
        if (!panel.isSpinning)
        {
            // The free spin again at once, rather than six hours later.
            panel.timeElapeDailySpin = 0;
            panel.btnDailySpin.interactable = true;
            panel.btnDailySpin.Press();
        }
        Frame();
    }

    /// <summary>How many canvases a turning frame lays out, printed once, so a reader sees what the turn costs.</summary>
    [GlobalSetup(Target = nameof(TurningWheel))]
    public void SetupTurning()
    {
        Setup();
        var before = ui.canvasLayoutCount;
        panel.btnDailySpin.Press();
        for (var i = 0; i < 60; i++)
            Frame();
        Console.WriteLine($"// A turning second laid out {ui.canvasLayoutCount - before} canvases in 60 frames.");
    }
}
