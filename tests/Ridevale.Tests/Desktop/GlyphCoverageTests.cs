/*
 * Compares the texts the game can draw with the code points the window's fonts are rasterised for.
 * One test reads texts at rest, from the JSON content and, by reflection, from the game's
 * assembly; the other plays a TestCity and reads the labels of its scenes after each panel is
 * opened. Both collect into a Missing and assert only at the end, so a single failing run names
 * all the letters it found lacking and where.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Ridevale.Desktop.Ui;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// Every letter the game draws is among the letters the window rasterises: one that is not comes out as
/// a "?" on screen (the shop's price hints once did, for a dash).
/// </summary>
public class GlyphCoverageTests
{
    private static readonly HashSet<int> rasterised = [.. UiFonts.Codepoints()];

    // Drawn by the desktop's notification service in its own font, never by the window.
    private static readonly Type[] notDrawnHere = [typeof(Ridevale.Game.Services.Notification)];

    [Fact]
    public void Every_text_of_the_content_the_constants_and_the_amount_suffixes_is_rasterised()
    {
        var missing = new Missing();
        // Only files directly in the folder are read; the search does not go into subfolders.
        foreach (var file in Directory.EnumerateFiles(ContentFolder(), "*.json"))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var text in Strings(document.RootElement))
                missing.Check(text, Path.GetFileName(file));
        }
        // GetTypes also returns nested and non-public types, so private constants are covered.
        foreach (var type in typeof(GameManager).Assembly.GetTypes().Except(notDrawnHere))
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                // A constant is read from the metadata without running the type's static
                // initialiser. The arrays below do need it, and a null array counts as empty.
                if (field.IsLiteral && field.FieldType == typeof(string))
                    missing.Check((string)field.GetRawConstantValue()!, $"{type.Name}.{field.Name}");
                else if (field.IsInitOnly && field.FieldType == typeof(string[]))
                    foreach (var text in (string[]?)field.GetValue(null) ?? [])
                        missing.Check(text, $"{type.Name}.{field.Name}");
            }
        }
        foreach (var suffix in Enum.GetNames<BigNumberSuffixesEnum>())
            missing.Check(suffix, "the amount suffixes");
        missing.AssertNone();
    }

    [Fact]
    public void Every_label_of_a_city_with_each_panel_opened_is_rasterised()
    {
        // Some buildings and no diamonds, so prices, levels and the shop's "cannot afford yet" hints all show.
        var store = TestCity.Prepare(new Ridevale.Platform.Storage.InMemoryKeyValueStore(), "123456789", "98765", [(3, 1), (2, 0), (1, 0)]);
        using var city = new TestCity(store, Ridevale.Game.Content.ContentLoader.LoadDefault());
        city.Host.Step();
        var ui = city.Game.uiManager;
        var missing = new Missing();
        Collect(city, missing, "the city");

        Button[] openers =
        [
            ui.uiHeaderButtonHUD.btnSetting, ui.uiHeaderButtonHUD.btnSpinner, ui.uiHeaderButtonHUD.btnQuest,
            ui.uiHeaderButtonHUD.btnStats, ui.uiHeaderBar.btnCoinPlus, ui.uiHeaderBar.btnHeartPlus, ui.uiHeaderBar.btnTotalDiamond,
        ];
        // Panels are opened one at a time and closed again, so that none covers the next button.
        foreach (var opener in openers)
        {
            city.Host.Tap(opener);
            city.RunReal(0.6);
            // Without this check a button that opened nothing would pass unnoticed, as its panel's
            // labels would never have been looked at.
            Assert.True(PopupStack.Of(city.App).HasOpenDialog, $"'{opener.name}' opened nothing");
            Collect(city, missing, opener.name);
            CloseTop(city);
        }

        Assert.False(PopupStack.Of(city.App).HasOpenDialog, string.Join(", ", PopupStack.Of(city.App).OpenPopups.Select(p => p.name)));
        city.Host.Tap(ui.btnOpenBuildingPanel!);
        city.RunReal(0.6);
        Assert.True(ui.uiBuildingPanel.gameObject.activeSelf);
        Collect(city, missing, "the buildings panel");
        CloseTop(city);

        // An exchange's confirmation, and the toast its refusal raises.
        ui.ActiveUIShop(0);
        city.RunReal(0.6);
        // The button must be scrolled into view first, and the step and layout pass bring its
        // position up to date before the tap.
        ui.uiShop.SnapTo(ui.uiShop.rectCoinElement, true, 1f);
        city.Host.Step();
        UiSystem.Of(city.App).UpdateLayout();
        city.Host.Tap(ui.uiShop.btnBuyCoin2);
        city.RunReal(0.4);
        Assert.True(ui.uiConfirmBuyItem.gameObject.activeInHierarchy);
        Collect(city, missing, "the exchange confirmation");
        city.Host.Tap(ui.uiConfirmBuyItem.btnOk);
        city.Host.Step();
        // The toast has to be collected while it shows; this also proves that the exchange was
        // refused as intended.
        Assert.True(ToastUIScript.Instance!.isShowing);
        Collect(city, missing, "the toast");

        city.PressEscape();
        city.RunReal(0.6);
        Collect(city, missing, "the escape menu");
        missing.AssertNone();
    }

    private static void CloseTop(TestCity city)
    {
        // Escape closes only the topmost panel, and the wait gives it time to go before the next
        // tap.
        city.PressEscape();
        city.RunReal(0.8);
    }

    // Hidden labels count too: each holds what it last showed, or the builder's own text.
    private static void Collect(TestCity city, Missing missing, string where)
    {
        var labels = new List<Text>();
        // The persistent scene is not among App.Scenes, so it is added for its labels to be seen.
        foreach (var scene in city.App.Scenes.Append(city.App.PersistentScene))
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(labels);
        var runs = new List<RichRun>();
        foreach (var label in labels)
        {
            var text = label.text;
            if (!label.richText)
            {
                missing.Check(text, $"{where}: {HeadlessUi.PathOf(label.gameObject)}");
                continue;
            }
            // Tags of a rich label are markup and not drawn, so only its text runs are checked. A
            // plain label, handled above, shows such characters as they stand.
            RichText.Parse(text, runs);
            foreach (var run in runs)
                if (run.kind == RichRunKind.Text)
                    missing.Check(run.Slice(text).ToString(), $"{where}: {HeadlessUi.PathOf(label.gameObject)}");
        }
    }

    /// <summary>
    /// Walks the JSON depth first and yields string values only, not property names:
    /// {"a":["x",1],"b":"y"} gives x, then y. It is lazy, so it must be enumerated before the
    /// document is disposed.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                yield return element.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    foreach (var s in Strings(property.Value))
                        yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    foreach (var s in Strings(item))
                        yield return s;
                break;
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the first one holding both the solution file and
    /// "content". Asking for the solution file keeps a "content" folder copied beside the test
    /// binaries from being taken.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Ridevale.sln")) && Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above the tests.");
    }

    private sealed class Missing
    {
        /// <summary>
        /// Keyed and sorted by code point, so a letter is listed once however many texts use it.
        /// </summary>
        private readonly SortedDictionary<int, string> found = [];

        public void Check(string text, string where)
        {
            // Runes, not chars: an emoji such as 🏨 is two chars but one code point, U+1F3E8, which
            // is what the font set holds.
            foreach (var rune in text.EnumerateRunes())
            {
                // Control characters (line breaks, the store's probes) are never drawn as letters.
                if (rune.Value < 0x20)
                    continue;
                // TryAdd keeps the first place a letter was met, which is the one reported.
                if (!rasterised.Contains(rune.Value))
                    found.TryAdd(rune.Value, $"U+{rune.Value:X4} '{rune}' in \"{text}\" ({where})");
            }
        }

        public void AssertNone() => Assert.True(found.Count == 0, "Not in the window's letters:\n" + string.Join("\n", found.Values));
    }
}
