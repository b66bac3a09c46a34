/*
 * Tests the choice between letters, scientific and engineering notation, from the formatter up to
 * the running game. The Examples table checks BigNumber directly by switching its static format,
 * which has to be put back to Letters afterwards. The other tests drive a simulated city: Choose
 * opens the settings panel and taps a button, the host is run forward, and the header or footer
 * text is read. One of them reopens the same database to see that the choice lasts, and another
 * reads an unknown stored value.
 */
using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Panels;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Core;

/// <summary>The three ways to read amounts: the game's letters, scientific and engineering notation.</summary>
public sealed class NumberFormatTests
{
    private static BigInt PowerOfTen(int exponent) => new(BigInteger.Pow(10, exponent));

    /// <summary>
    /// Scientific notation keeps one digit before the point; engineering keeps one to three, so
    /// that its exponent is a multiple of three. 123 * 10^600 has 603 digits: 1.23e602 in the
    /// first, 123.00e600 in the second, and in letters group (603 + 2) / 3 - 2 = 199. Decimals are
    /// cut in all three, so 999999 is 9.99e5 and not 1.00e6.
    /// </summary>
    public static TheoryData<BigInt, string, string, string> Examples => new()
    {
        // amount, letters, scientific, engineering
        { 0, "0", "0", "0" },
        { 7, "7", "7", "7" },
        { 999, "999", "999", "999" },
        { 1000, "1.00a", "1.00e3", "1.00e3" },
        { 1500, "1.50a", "1.50e3", "1.50e3" },
        { 12345, "12.34a", "1.23e4", "12.34e3" },
        { 999999, "999.99a", "9.99e5", "999.99e3" },
        { 1000000, "1.00b", "1.00e6", "1.00e6" },
        { 1234567, "1.23b", "1.23e6", "1.23e6" },
        { 999999999, "999.99b", "9.99e8", "999.99e6" },
        { PowerOfTen(78), "1.00z", "1.00e78", "1.00e78" },
        { PowerOfTen(81), "1.00aa", "1.00e81", "1.00e81" },
        { PowerOfTen(132), "1.00ar", "1.00e132", "1.00e132" },
        { PowerOfTen(135), "1.00at", "1.00e135", "1.00e135" },
        { PowerOfTen(135) - 1, "999.99ar", "9.99e134", "999.99e132" },
        { PowerOfTen(246), "1.00ce", "1.00e246", "1.00e246" },
        { PowerOfTen(249), "1.00cf", "1.00e249", "1.00e249" },
        { PowerOfTen(250), "10.00cf", "1.00e250", "10.00e249" },
        { PowerOfTen(251), "100.00cf", "1.00e251", "100.00e249" },
        { PowerOfTen(252) - 1, "999.99cf", "9.99e251", "999.99e249" },
        { PowerOfTen(252), "1.0083", "1.00e252", "1.00e252" },
        { PowerOfTen(255), "1.0084", "1.00e255", "1.00e255" },
        { PowerOfTen(600) * 123, "123.00199", "1.23e602", "123.00e600" },
        // The largest total, then past the cached powers, where the digits come from the decimal text.
        { PowerOfTen(1000) - 1, "9.99332", "9.99e999", "9.99e999" },
        { -PowerOfTen(1000), "-10.00332", "-1.00e1000", "-10.00e999" },
        { PowerOfTen(1200) * 123, "123.00399", "1.23e1202", "123.00e1200" },
        { -1234, "-1.23a", "-1.23e3", "-1.23e3" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Each_format_writes_the_display_examples(BigInt amount, string letters, string scientific, string engineering)
    {
        try
        {
            foreach (var (format, expected) in new[] { (NumberFormat.Letters, letters), (NumberFormat.Scientific, scientific), (NumberFormat.Engineering, engineering) })
            {
                BigNumber.format = format;
                Assert.Equal(expected, BigNumber.ConvertBigNumberWithSuffixes(amount));
            }
        }
        finally
        {
            // The format is static and outlives this test, so it goes back to Letters even after a
            // failed assertion; other tests expect letter texts.
            BigNumber.format = NumberFormat.Letters;
        }
    }

    [Theory]
    [InlineData("BtnNumbersScientific", "1.23e4", "2.00e3")]
    [InlineData("BtnNumbersEngineering", "12.34e3", "2.00e3")]
    [InlineData("BtnNumbersLetters", "12.34a", "2.00a")]
    public void The_settings_choice_rewrites_the_header_and_the_footer_and_lasts(string button, string header, string footerPrice)
    {
        // A database file is used because the choice has to survive closing the store and opening
        // it again.
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Building 0 open at manager level 0 and priced from 2000: the footer offers its manager at 2000.
            using var city = new PanelCity(coins: "12345", unlocked: [(0, 0)], store: store, content: Economy.TestCity.MakeContent(
                i => Economy.TestCity.MakeBuilding(i, basePrice: (2000 * (i + 1)).ToString())));
            Choose(city, button);
            city.Host.RunFor(1.0);

            Assert.Equal(header, city.Game.uiManager.uiHeaderBar.txtTotalCoin.text);
            // The cost label may hold more than the price, so only the amount is looked for.
            Assert.Contains(footerPrice, city.Game.uiManager.uiFooterHUD.uiItemQuickUpgradeManager.txtCost.text);
            // The game is ended while its store is still open; the using blocks close the city
            // first and then the store.
            city.Game.ExitApplication();
        }
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // This city gets only the store: no coins are passed and no button is tapped, yet the
            // header must read the same.
            using var city = new Economy.TestCity(store);
            city.Host.RunFor(1.0);
            Assert.Equal(header, city.Game.uiManager.uiHeaderBar.txtTotalCoin.text);
        }
    }

    [Fact]
    public void A_count_in_the_header_steps_through_scientific_values()
    {
        // The count runs from 999000 to 1999000, across the step from e5 to e6. The end value is
        // cut to 1.99e6, not rounded to 2.00e6.
        using var city = new PanelCity(coins: "999000", unlocked: [(0, 0)]);
        Choose(city, "BtnNumbersScientific");
        city.Host.RunFor(1.0);
        city.Game.coinManager.PlusTotalCoin(1_000_000);

        city.Host.RunFor(0.1);
        var midway = city.Game.uiManager.uiHeaderBar.txtTotalCoin.text;
        city.Host.RunFor(1.0);

        // After 0.1 seconds the count may be on either side of a million, so the pattern allows
        // both exponents but insists on the scientific shape.
        Assert.Matches(@"^\d\.\d\de[56]$", midway);
        Assert.Equal("1.99e6", city.Game.uiManager.uiHeaderBar.txtTotalCoin.text);
    }

    [Fact]
    public void A_stored_choice_the_game_does_not_know_reads_as_letters()
    {
        var store = new InMemoryKeyValueStore();
        // 7 belongs to none of the three formats, so Read has to fall back instead of passing the
        // number on.
        store.SetInt(NumberFormatSetting.NUMBER_FORMAT_KEY, 7);
        Assert.Equal(NumberFormat.Letters, NumberFormatSetting.Read(store));
    }

    /// <summary>
    /// Opens the settings panel and taps the button with the given name. It does not run the host
    /// after the tap, so callers must do that before they read a label.
    /// </summary>
    private static void Choose(PanelCity city, string button)
    {
        var settings = city.Game.uiManager.uiSettingPanel;
        settings.gameObject.SetActive(true);
        // The panel gets half a second of game time after it is activated, before its button is
        // tapped.
        city.Host.RunFor(0.5);
        var choice = settings.gameObject.GetComponentInChildren<NumberFormatSetting>()!;
        // Any name other than the first two taps the letters button.
        city.Tap(button switch
        {
            "BtnNumbersScientific" => choice.btnScientific,
            "BtnNumbersEngineering" => choice.btnEngineering,
            _ => choice.btnLetters,
        });
    }
}
