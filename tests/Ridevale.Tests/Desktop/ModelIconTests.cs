/*
 * Loads the default content, builds the models by name through ModelIcons, and checks the two
 * against each other from three sides. One test compares names and models, one projects the
 * corners of each model through the camera that ModelIcons.Framing gives, and one runs a test city
 * and reads the icon names off its controls. The static content and models are shared by these
 * tests, which only read them.
 */
using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.UI;
using Ridevale.Tests.Panels;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// Every building and car type has a picture of its own model, and every place the interface shows one
/// of them names a picture the window has.
/// </summary>
public sealed class ModelIconTests
{
    /// <summary>
    /// Has to stand before models: static initialisers run in the order they are written, and
    /// models is built from real.
    /// </summary>
    private static readonly GameContent real = ContentLoader.LoadDefault();
    private static readonly Dictionary<string, List<Part>> models = ModelIcons.Models(real);

    // The city camera's angle: 30 degrees down, turned 45.
    private static readonly Vector3 forward = Vector3.Normalize(new Vector3(-0.61f, -0.5f, -0.61f));

    [Fact]
    public void Every_building_and_every_car_type_has_a_model_of_its_own()
    {
        // Buildings and cars go into one list, so a car that shares its name with a building fails
        // as well.
        var names = real.Buildings.Select(b => b.spBuildingIcon).Concat(real.Cars.Select(c => c.icon)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var name in names)
        {
            Assert.True(models.TryGetValue(name, out var parts), $"no model for '{name}'");
            Assert.NotEmpty(parts);
        }
        // No two pictures would look the same: each model differs in its solids or their colours.
        var looks = names.Select(n => string.Join(";", models[n].Select(p => $"{p.mesh}{p.color.R},{p.color.G},{p.color.B}{p.local}"))).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Each_model_is_framed_whole_centred_and_filling_its_picture()
    {
        foreach (var (name, parts) in models)
        {
            var camera = ModelIcons.Framing(parts, forward, Vector3.UnitY);
            var look = Vector3.Normalize(camera.Target - camera.Position);
            var right = Vector3.Normalize(Vector3.Cross(look, camera.Up));
            // FovY serves here as the height of the view in world units, so dividing by half of it
            // maps the picture to -1..1. With a FovY of 4, a corner 1 unit right of the target
            // lands at 0.5.
            var half = camera.FovY / 2f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var part in parts)
            {
                for (var corner = 0; corner < 8; corner++)
                {
                    // The three bits of corner pick x, y and z of a box that spans -0.5 to 0.5
                    // sideways and 0 to 1 upwards. Corner 5 is binary 101, which gives (0.5, 0,
                    // 0.5).
                    var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, (corner >> 1) & 1, ((corner >> 2) & 1) - 0.5f), part.local);
                    var d = p - camera.Target;
                    var at = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, camera.Up)) / half;
                    min = Vector2.Min(min, at);
                    max = Vector2.Max(max, at);
                    // In front of the eye, so nothing is clipped away.
                    Assert.True(Vector3.Dot(p - camera.Position, look) > 0.5f, $"{name} reaches behind the eye");
                }
            }
            // Margin is a share of the whole picture, which is 2 wide here, and is left on each
            // side: a margin of 0.1 would give an edge of 0.8.
            var edge = 1f - 2f * ModelIcons.Margin;
            Assert.True(min.X >= -edge - 1e-3f && min.Y >= -edge - 1e-3f && max.X <= edge + 1e-3f && max.Y <= edge + 1e-3f, $"{name} spills: {min} {max}");
            // The longer side reaches the margin; the model sits in the middle.
            Assert.InRange(MathF.Max(max.X - min.X, max.Y - min.Y), 2f * edge - 1e-3f, 2f * edge + 1e-3f);
            // min + max is twice the middle of the model, so it is near zero only when the model
            // is centred.
            Assert.InRange((min + max).Length(), 0f, 1e-3f);
        }
    }

    [Fact]
    public void Lists_footer_and_dialogs_name_the_pictures_of_their_building_and_car()
    {
        using var city = new PanelCity(coins: "1000000000000", cash: "1000", unlocked: [(0, 0), (0, 0)], carsPerType: [1, 1], content: real);
        var game = city.Game;
        var footer = game.uiManager.uiFooterHUD;
        string BuildingIcon(int index) => game.buildingManager.listBuildingData[index].GetSpIconBuilding();

        // Two buildings are unlocked, indexes 0 and 1, so index 2 is the next on offer.
        Assert.Equal(BuildingIcon(2), footer.uiItemQuickBuyBuilding.imgIconAvatar.sprite);
        Assert.Equal(real.Cars[footer.uiItemQuickBuyCar.currentBuyCarIndex].icon, footer.uiItemQuickBuyCar.imgIconAvatar.sprite);
        Assert.Equal(footer.uiItemQuickUpgradeBuilding.buildingData!.GetSpIconBuilding(), footer.uiItemQuickUpgradeBuilding.imgIconAvatar.sprite);

        city.LookAtOfferedBuilding();
        city.UnlockButton.ActiveUnlockPanel();
        Assert.Equal(BuildingIcon(2), city.Confirm.imgIcon.sprite);
        Assert.Equal(real.Cars[2].icon, city.Confirm.imgIconRewardCar.sprite);
        city.Confirm.gameObject.SetActive(false);

        city.OpenBuildingPanel();
        Assert.Equal(BuildingIcon(1), city.BuildingRow(1).imgIconBuilding.sprite);
        city.Tap(city.Panel.btnBuyCarTab);
        city.Host.Step();
        Assert.Equal(real.Cars[1].icon, city.CarRow(1).imgIcon.sprite);

        // The checks above tie each control to the right name; this one ties the names to models
        // that exist.
        var shown = new[]
        {
            footer.uiItemQuickBuyBuilding.imgIconAvatar, footer.uiItemQuickBuyCar.imgIconAvatar, footer.uiItemQuickUpgradeBuilding.imgIconAvatar,
            city.Confirm.imgIcon, city.Confirm.imgIconRewardCar, city.CarRow(1).imgIcon,
        };
        Assert.All(shown, image => Assert.True(models.ContainsKey(image.sprite), $"'{image.sprite}' has no picture"));
    }
}
