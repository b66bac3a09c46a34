using Ridevale.Desktop.Rendering;
using Ridevale.Game.Content;
using Ridevale.Platform.UI;
using Ridevale.Game.Services;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Panels;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// The pictures of buildings and cars are drawn as large as the interface ever shows them at the window's
/// size, and no larger: sharp in every place, without a big atlas kept for sizes no screen asks for.
/// </summary>
public sealed class ModelIconSizeTests
{
    private static readonly GameContent real = ContentLoader.LoadDefault();
    private static readonly HashSet<string> pictures = [.. ModelIcons.Models(real).Keys];

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1080, 1920 }, { 1440, 2560 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_picture_cell_is_as_large_as_the_largest_place_showing_it(int width, int height)
    {
        using var city = new PanelCity(coins: "1000000000000", cash: "1000", unlocked: [(0, 0), (0, 0)], carsPerType: [1, 1], content: real);
        city.City.App.Screen.width = width;
        city.City.App.Screen.height = height;
        var largest = 0f;
        void Look() => largest = MathF.Max(largest, LargestPicture(city));

        // The footer's three quick items, the unlock dialog with its car, and both lists of the panel.
        city.Host.Step();
        Look();
        city.LookAtOfferedBuilding();
        city.UnlockButton.ActiveUnlockPanel();
        city.Host.RunFor(0.5);
        Look();
        city.Confirm.gameObject.SetActive(false);
        city.OpenBuildingPanel();
        Look();
        city.Tap(city.Panel.btnBuyCarTab);
        city.Host.RunFor(0.5);
        Look();

        // The house advert's next building, in a new game.
        using (var fresh = new TestCity(content: real))
        {
            fresh.Host.Step();
            fresh.App.Screen.width = width;
            fresh.App.Screen.height = height;
            fresh.Request(AdsType.Cash, AdsSource.Chest);
            Assert.True(AdvertsFixture.Network.isCardShowing);
            fresh.Host.RunFor(0.5);
            largest = MathF.Max(largest, LargestPicture(fresh));
        }

        var scale = Canvas.FitScale(width, height, Canvas.DefaultReferenceResolution);
        var cell = ModelIcons.CellPixels(scale);
        Assert.True(largest > 0f, "no picture of a building or car was on screen");
        Assert.True(cell >= largest, $"at {width} x {height} a picture is shown {largest:0.#} pixels wide, drawn at {cell}");
        // Within a few pixels of it: a cell much larger only costs memory.
        Assert.True(cell <= largest * 1.1f + 4f, $"at {width} x {height} pictures are drawn at {cell} pixels, shown at {largest:0.#} at most");
    }

    private static float LargestPicture(PanelCity city) => LargestPicture(city.City);

    private static float LargestPicture(TestCity city)
    {
        var ui = UiSystem.Of(city.App);
        ui.UpdateLayout();
        var largest = 0f;
        foreach (var canvas in ui.DrawOrder)
        {
            if (!canvas.isPlaced || !canvas.isActiveAndEnabled)
                continue;
            foreach (var node in canvas.Nodes)
            {
                if (!node.gameObject.activeInHierarchy || node.gameObject.GetComponent<Image>() is not { } image || !pictures.Contains(image.sprite))
                    continue;
                largest = MathF.Max(largest, MathF.Min(node.rect.width, node.rect.height));
            }
        }
        return largest;
    }
}
