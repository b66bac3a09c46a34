using System.Reflection;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes.Kit;
using Ridevale.Platform;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Shop;
using Ridevale.Tests.Spinner;

namespace Ridevale.Tests.UI;

/// <summary>
/// A player who chooses the dark theme finds every screen dark: no surface, letter, shadow or outline of
/// the shop, the gift and journey panels, the wheel, the stats, the quests, the welcome-back card, the
/// save dialog, the escape menu or the stand-in advert keeps a colour written for the light look.
/// </summary>
public sealed class DarkScreensTests
{
    // The screens by the name of their root object in the city scene.
    public static TheoryData<string> Screens() =>
    [
        "UIShop", "UIConfirmBuyItem", "UIConfirmGetBigCoinPanel", "UIConfirmGetHeartGift", "UISpinnerPanel",
        "JourneyInCity", "UIConfirmGetCoinJourneyCity", "UIStatsPanel", "UIQuestPanel", "UIOfflineEarningPanel",
        "SaveRow", "UIImportSaveDialog", "UIEscapeMenu", "UIBoostBadge", "PausedUI", "AdsUI", "WaitLoadingAdsScreen",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_switched_to_dark_keeps_no_colour_of_the_light_look(string screen)
    {
        // The authored content, so the city has its wheel.
        using var city = new TestCity(content: SpinnerCity.RealContent);
        city.Host.Step();
        // The quest rows are made when the list first shows.
        city.Game.uiManager.uiQuestPanel.gameObject.SetActive(true);
        city.Host.RunFor(0.5);
        UiSystem.Of(city.App).UpdateLayout();

        ThemeKeeper.Of(city.App).Choose(ThemeChoice.Dark);
        city.Host.Step();

        var root = Find(city.Scene, screen) ?? Find(city.App.PersistentScene, screen) ?? throw new InvalidOperationException($"The city has no '{screen}'.");
        var graphics = new List<Graphic>();
        root.GetComponentsInChildren(graphics);
        Assert.NotEmpty(graphics);
        var left = graphics.SelectMany(g => Leftovers(g).Select(what => $"{Path(g)}: {what}")).ToList();
        Assert.True(left.Count == 0, $"{screen} keeps light colours:\n" + string.Join("\n", left));
    }

    [Fact]
    public void Free_coins_taken_in_the_dark_grey_their_button_with_the_dark_grey()
    {
        using var shop = new ShopCity();
        ThemeKeeper.Of(shop.City.App).Choose(ThemeChoice.Dark);
        shop.Open();
        shop.TapItem(shop.Shop.btnBuyCoin1);
        shop.WatchAdvert();

        var image = shop.Shop.btnBuyCoin1.gameObject.GetComponent<Image>()!;
        Assert.False(shop.Shop.btnBuyCoin1.interactable);
        Assert.Equal(Theme.Dark[Role.ButtonDisable], image.color);

        // Back to light, the same waiting button is the light grey.
        ThemeKeeper.Of(shop.City.App).Choose(ThemeChoice.Light);
        Assert.Equal(Theme.Light[Role.ButtonDisable], image.color);
    }

    [Fact]
    public void A_spin_button_that_waits_in_the_dark_is_the_dark_grey()
    {
        using var city = new TestCity(content: SpinnerCity.RealContent);
        city.Host.Step();
        ThemeKeeper.Of(city.App).Choose(ThemeChoice.Dark);
        var spinner = city.Game.uiManager.uiSpinnerPanel ?? throw new InvalidOperationException("The test city has no wheel.");
        spinner.gameObject.SetActive(true);
        city.Host.RunFor(0.5);
        spinner.btnDailySpin.interactable = false;
        city.Host.Step();
        Assert.Equal(Theme.Dark[Role.ButtonDisable], spinner.btnDailySpin.gameObject.GetComponent<Image>()!.color);

        spinner.btnDailySpin.interactable = true;
        city.Host.Step();
        Assert.Equal(Theme.Dark[Role.ButtonGreen], spinner.btnDailySpin.gameObject.GetComponent<Image>()!.color);
    }

    // The colours the kit keeps as pictures' own, the same in every theme.
    private static readonly HashSet<Color> artwork = [.. typeof(Artwork).GetFields(BindingFlags.Public | BindingFlags.Static)
        .SelectMany(f => f.GetValue(null) switch { Color c => [c], Color[] cs => cs, _ => Array.Empty<Color>() })];

    private static IEnumerable<string> Leftovers(Graphic g)
    {
        if (g.colorRole != 0 && g.color != Theme.Dark[(Role)g.colorRole])
            yield return $"colour {g.color} is not the dark {(Role)g.colorRole}";
        if (g.colorRole == 0 && !Own(g.color) && !(g is Image { sprite.Length: > 0 }))
            yield return $"colour {g.color} has no role";
        var (shadow, outline) = g switch
        {
            Image i => (i.shadowColor, i.outlineColor),
            Text t => (t.shadowColor, t.outlineColor),
            _ => (Color.clear, Color.clear),
        };
        if (g.shadowRole == 0 && !Own(shadow))
            yield return $"shadow {shadow} has no role";
        if (g.outlineRole == 0 && !Own(outline))
            yield return $"outline {outline} has no role";
    }

    // None at all, or a picture's own colour.
    private static bool Own(Color c) => c.a == 0f || artwork.Contains(c);

    private static GameObject? Find(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            if (Find(root, name) is { } found)
                return found;
        }
        return null;
    }

    private static GameObject? Find(GameObject go, string name)
    {
        if (go.name == name)
            return go;
        for (var i = 0; i < go.transform.childCount; i++)
        {
            if (Find(go.transform.GetChild(i).gameObject, name) is { } found)
                return found;
        }
        return null;
    }

    private static string Path(Graphic g)
    {
        var names = new List<string>();
        for (var t = g.transform; t != null; t = t.parent)
            names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
