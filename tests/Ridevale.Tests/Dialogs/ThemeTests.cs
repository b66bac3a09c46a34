using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes.Kit;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Dialogs;

/// <summary>
/// The "Theme" choice of the settings: a tap re-colours everything shown at once, from the theme chosen
/// and never the other, and "Follow the desktop" follows the desktop's wish while the game runs.
/// </summary>
public sealed class ThemeTests
{
    private static UISettingPanel OpenSettings(TestCity city)
    {
        var panel = city.Game.uiManager.uiSettingPanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);
        return panel;
    }

    private static FixedDesktopAppearance Desktop(TestCity city) => (FixedDesktopAppearance)city.App.Services.Appearance;

    private static IEnumerable<Graphic> Drawn(TestCity city)
    {
        var all = new List<Graphic>();
        foreach (var scene in city.App.Scenes.Append(city.App.PersistentScene))
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(all);
        return all.Where(g => g.gameObject.activeInHierarchy);
    }

    private static (Color shadow, Color outline) Edges(Graphic g) => g switch
    {
        Image image => (image.shadowColor, image.outlineColor),
        Text text => (text.shadowColor, text.outlineColor),
        _ => (Color.clear, Color.clear),
    };

    /// <summary>
    /// Every shown widget's colours are those its roles have in <paramref name="theme"/>, and a colour of
    /// a widget's own is never one that only the other theme has. Returns how many colours had a role.
    /// </summary>
    private static int AssertPaintedWith(TestCity city, Theme theme)
    {
        var other = ReferenceEquals(theme, Theme.Light) ? Theme.Dark : Theme.Light;
        var ours = theme.All.Select(p => p.color).ToHashSet();
        var onlyOther = other.All.Select(p => p.color).Where(c => !ours.Contains(c)).ToHashSet();
        var roled = 0;
        var wrong = new List<string>();
        void Check(Graphic g, string what, int role, Color color)
        {
            if (role != 0)
            {
                roled++;
                var want = theme[(Role)role];
                // A pulsing glow breathes its opacity; its colour is still the role's.
                if (what == "colour" && g.gameObject.GetComponent<Game.Scenes.PulseAlphaInRealTime>() != null)
                    want = want with { a = color.a };
                if (color != want)
                    wrong.Add($"{Path(g)} {what}: {color} is not {theme.name} {(Role)role}");
            }
            else if (onlyOther.Contains(color))
                wrong.Add($"{Path(g)} {what}: {color} is a colour of {other.name} only");
        }
        foreach (var g in Drawn(city))
        {
            var (shadow, outline) = Edges(g);
            Check(g, "colour", g.colorRole, g.color);
            Check(g, "shadow", g.shadowRole, shadow);
            Check(g, "outline", g.outlineRole, outline);
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} wrong:\n" + string.Join("\n", wrong.Take(30)));
        return roled;
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t != null; t = t.parent)
            names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Fact]
    public void Choosing_dark_then_light_in_the_settings_recolours_every_shown_widget_at_once()
    {
        using var panels = new Panels.PanelCity(coins: "1000", unlocked: [(1, 1), (0, 0)]);
        var city = panels.City;
        var setting = OpenSettings(city).themeSetting!;
        Assert.Equal(["Light", "Dark", "Follow the desktop"], new[] { setting.txtLight.text, setting.txtDark.text, setting.txtFollowDesktop.text });
        Assert.Equal(Theme.Light[Role.ButtonEnable], setting.btnLight.gameObject.GetComponent<Image>()!.color);
        Assert.True(AssertPaintedWith(city, Theme.Light) > 100);
        // The rows other builders add to the card are checked with it.
        foreach (var row in new[] { "SaveRow", "Keys" })
            Assert.Contains(Drawn(city), g => Path(g).Contains("/" + row + "/"));

        city.Host.Tap(setting.btnDark);
        Assert.Equal((int)ThemeChoice.Dark, city.Store.GetInt(ThemeKeeper.THEME_KEY, -1));
        Assert.True(AssertPaintedWith(city, Theme.Dark) > 100);
        // The chosen pill shows as chosen in the new theme too.
        Assert.Equal(Theme.Dark[Role.ButtonEnable], setting.btnDark.gameObject.GetComponent<Image>()!.color);
        Assert.Equal(Theme.Dark[Role.Surface], setting.btnLight.gameObject.GetComponent<Image>()!.color);

        // A dialog shown again fades in to the new theme's dim, and a panel first shown after the switch,
        // its rows coloured by their state, comes in the new theme.
        city.PressEscape();
        city.RunReal(0.5);
        OpenSettings(city);
        AssertPaintedWith(city, Theme.Dark);
        city.PressEscape();
        city.RunReal(0.5);
        panels.OpenBuildingPanel();
        Assert.True(panels.Panel.gameObject.activeInHierarchy);
        Assert.True(AssertPaintedWith(city, Theme.Dark) > 40);
        Assert.Equal(Theme.Dark[Role.RowActive], panels.BuildingRow(0).imgBg.color);

        city.PressEscape();
        city.RunReal(0.5);
        setting = OpenSettings(city).themeSetting!;
        city.Host.Tap(setting.btnLight);
        Assert.Equal((int)ThemeChoice.Light, city.Store.GetInt(ThemeKeeper.THEME_KEY, -1));
        AssertPaintedWith(city, Theme.Light);
    }

    [Fact]
    public void Following_the_desktop_changes_the_theme_within_a_frame_of_the_desktop_s_wish_and_only_then()
    {
        using var city = DialogsFixture.StartedCity();
        var setting = OpenSettings(city).themeSetting!;
        var keeper = ThemeKeeper.Of(city.App);
        city.Host.Tap(setting.btnFollowDesktop);
        AssertPaintedWith(city, Theme.Light);

        Desktop(city).colorScheme = ColorScheme.PreferDark;
        city.Host.Step();
        AssertPaintedWith(city, Theme.Dark);

        // Quiet frames paint nothing again.
        var repaints = keeper.repaints;
        city.RunReal(1.0);
        Assert.Equal(repaints, keeper.repaints);

        Desktop(city).colorScheme = ColorScheme.PreferLight;
        city.Host.Step();
        AssertPaintedWith(city, Theme.Light);

        // A fixed choice no longer listens to the desktop.
        city.Host.Tap(setting.btnDark);
        Desktop(city).colorScheme = ColorScheme.NoPreference;
        city.RunReal(0.5);
        AssertPaintedWith(city, Theme.Dark);
    }

    public static TheoryData<int?, ColorScheme, string> Starts => new()
    {
        { null, ColorScheme.PreferDark, "Light" },
        { 0, ColorScheme.PreferDark, "Light" },
        { 1, ColorScheme.PreferLight, "Dark" },
        { 2, ColorScheme.PreferDark, "Dark" },
        { 2, ColorScheme.NoPreference, "Light" },
        { 2, ColorScheme.PreferLight, "Light" },
        // A value no build writes reads as the first look.
        { 7, ColorScheme.PreferDark, "Light" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_game_starts_in_the_stored_choice_s_theme(int? stored, ColorScheme desktop, string expected)
    {
        var store = new InMemoryKeyValueStore();
        if (stored is { } value)
            store.SetInt(KeyGame.THEME, value);
        using var city = new TestCity(store, load: false);
        Desktop(city).colorScheme = desktop;
        city.Load();
        city.Host.Step();

        Assert.Equal(expected, ThemeKeeper.Of(city.App).current.name);
        AssertPaintedWith(city, expected == "Dark" ? Theme.Dark : Theme.Light);
        // Starting in a theme is no switch: nothing was painted twice.
        Assert.Equal(0, ThemeKeeper.Of(city.App).repaints);
    }

    // Widgets whose first-look colour is their own, not a neighbour's: the quests' diamond number is blue
    // beside the gold of coins, Export is blue beside Import's orange, and each Cancel keeps its grey,
    // dark enough for its white letters.
    public static TheoryData<string, string> FirstLook => new()
    {
        { "quest reward number", "2A7FB8" },
        { "Export save", "4E9BE6" },
        { "shop's Cancel", "B5BACB" },
        { "import's Cancel", "9AA0B8" },
    };

    [Theory]
    [MemberData(nameof(FirstLook))]
    public void The_light_theme_keeps_the_colour_a_widget_had_before_the_theme(string widget, string hex)
    {
        using var city = new Quests.QuestCity(buildings: 1);
        var ui = city.Hud.Game.uiManager;
        city.OpenPanel();
        Graphic shown = widget switch
        {
            "quest reward number" => city.Row(0).txtDiamondEarn,
            "Export save" => ui.uiSaveTransfer.btnExportSave.gameObject.GetComponent<Image>()!,
            "shop's Cancel" => ui.uiConfirmBuyItem.btnCancel.gameObject.GetComponent<Image>()!,
            "import's Cancel" => ui.uiSaveTransfer.btnCancel.gameObject.GetComponent<Image>()!,
            _ => throw new ArgumentException(widget),
        };
        Assert.Equal(Game.Services.ColorHex.GetColorFromString(hex), shown.color);
        // A button's white letters keep their faint black drop, not the bluish one under cards.
        if (shown is Image)
            Assert.Equal(new Color(0f, 0f, 0f, 0.18f), shown.gameObject.GetComponentInChildren<Text>()!.shadowColor);

        // The colour is its role's, so the dark theme gives it that role's dark colour.
        ThemeKeeper.Of(city.Hud.City.App).Use(ThemeChoice.Dark);
        city.Hud.City.Host.Step();
        Assert.Equal(Theme.Dark[(Role)shown.colorRole], shown.color);
    }

    [Theory]
    [InlineData(new[] { "--theme", "blue" }, "--theme needs light or dark, not \"blue\"")]
    [InlineData(new[] { "--theme" }, "--theme needs a value")]
    public void The_window_refuses_a_theme_it_does_not_know(string[] args, string reason)
    {
        Assert.Null(Ridevale.Desktop.Window.WindowOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_window_s_theme_option_paints_that_run_dark_and_leaves_the_player_s_choice()
    {
        var options = Ridevale.Desktop.Window.WindowOptions.Parse(["--theme", "dark"], out var error);
        Assert.Null(error);
        Assert.Equal("dark", options!.Theme);
        Assert.Contains("--theme", Ridevale.Desktop.Window.WindowOptions.Usage);

        using var city = DialogsFixture.StartedCity();
        city.Store.SetInt(KeyGame.THEME, (int)ThemeChoice.FollowDesktop);
        ThemeKeeper.Of(city.App).Use(ThemeChoice.Dark);
        city.Host.Step();
        AssertPaintedWith(city, Theme.Dark);
        Assert.Equal((int)ThemeChoice.FollowDesktop, city.Store.GetInt(KeyGame.THEME, -1));
    }
}
