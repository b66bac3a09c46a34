/*
 * Checks the limits on remote configuration at three levels: the document reader alone, the values
 * the game holds after a document is applied, and a built city whose shop shows them. The bounds
 * table feeds one key at a time through ApplyDocument, and UsedByTheGame then reads the value back
 * from where the game keeps it. A refused key is reported and leaves the value in force, while a
 * document refused whole yields no values at all. Defaults and StartAndWait come from
 * RemoteConfigFetchTests.
 */
using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;
using Ridevale.Desktop.Services;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Services;

/// <summary>
/// What a configuration document may set: each number is checked on the value the game will keep, so
/// no 32-bit cut turns a huge time into a negative one and no factor becomes infinite.
/// </summary>
public class RemoteConfigBoundsTests
{
    /// <summary>Key, the value written, what the game then uses, and the log line (null: taken quietly).</summary>
    public static TheoryData<string, string, string, string?> Bounds => new()
    {
        // Drove coins below zero: the free gift paid a negative number of seconds.
        { "collect_free_gift_time_amount", "2147483648", "100", "must be at most 31536000 seconds (a year), found 2147483648; kept 100" },
        // Cut to 0: a gift every frame.
        { "time_show_free_gift", "4294967296", "100", "must be at most 31536000 seconds (a year), found 4294967296; kept 100" },
        // Cut to -1: a pack at "-1" diamonds that paid diamonds.
        { "cost_coin_2", "4294967295", "30", "must be at most 10000 diamonds, found 4294967295; kept 30" },
        // Cut to 5: not the number written.
        { "time_show_cash_gift", "4294967301", "90", "must be at most 31536000 seconds (a year), found 4294967301; kept 90" },
        { "amount_time_coin_reward_4", "-1", "43200", "must be above 0, found -1; kept 43200" },
        { "max_time_get_reward_offline_earning", "31536000", "31536000", null },
        { "max_time_get_reward_offline_earning", "31536001", "21600", "must be at most 31536000 seconds (a year), found 31536001; kept 21600" },
        { "amount_time_diamond_cool_down", "31536001", "86400", "must be at most 31536000 seconds (a year), found 31536001; kept 86400" },
        { "cost_cash_4", "10000", "10000", null },
        { "cost_cash_4", "10001", "500", "must be at most 10000 diamonds, found 10001; kept 500" },
        { "amount_diamond_reward_1", "10001", "30", "must be at most 10000 diamonds, found 10001; kept 30" },
        // Kept whole, yet a wait of more than a year between interstitials is no wait a designer means.
        { "inter_period", "31536000", "31536000", null },
        { "inter_period", "4294967296", "35", "must be at most 31536000 seconds (a year), found 4294967296; kept 35" },
        // As a float 1e308 is infinite and the journey threw; 1e-50 is zero and paid nothing.
        { "journey_factor_reward", "1e308", "1.5", "must be from 0.01 to 100 (a factor), found 1E+308; kept 1.5" },
        { "journey_factor_reward", "1e-50", "1.5", "must be from 0.01 to 100 (a factor), found 1E-50; kept 1.5" },
        { "journey_factor_reward", "100.5", "1.5", "must be from 0.01 to 100 (a factor), found 100.5; kept 1.5" },
        { "journey_factor_reward", "0.009", "1.5", "must be from 0.01 to 100 (a factor), found 0.009; kept 1.5" },
        { "journey_factor_reward", "0.01", "0.01", null },
        { "journey_factor_reward", "100", "100", null },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_number_is_taken_only_if_the_value_the_game_keeps_is_within_its_bound(string key, string written, string used, string? logged)
    {
        using var host = new HeadlessHost();
        var config = RemoteConfig.GetInstance();
        var source = $"the bounds trial of {key} = {written}";
        using var log = new LogCapture(source);

        // The number goes in unquoted, so the reader sees a JSON number. Null is expected even for
        // a refused key, because one bad key costs only a warning and not the document.
        Assert.Null(config.ApplyDocument($$"""{"{{key}}": {{written}}}""", source));

        Assert.Equal(used, UsedByTheGame(config, key));
        if (logged is null)
        {
            Assert.Empty(log.Lines);
        }
        else
        {
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogType.Warning, line.Type);
            Assert.Contains($"In {source}, \"{key}\" {logged}.", line.Message);
        }
    }

    /// <summary>The value the game reads: the advert switch, or the property of the same name in the gameplay values.</summary>
    private static string UsedByTheGame(RemoteConfig config, string key)
    {
        if (key == RemoteConfigKeys.INTER_PERIOD)
            return config.advertSwitches.InterPeriod.ToString(CultureInfo.InvariantCulture);
        // Builds the property name from the key: "cost_coin_2" splits into cost, coin and 2, which
        // become CostCoin2. A digit has no upper case and passes unchanged.
        var name = string.Concat(key.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
        // A key with no matching property fails loudly here, so a rename on one side cannot go
        // unnoticed.
        var property = typeof(GameConfig).GetProperty(name) ?? throw new InvalidOperationException($"GameConfig has no {name}");
        // Invariant text, so 1.5 is not written as "1,5" under another culture and can be compared
        // with the table.
        return Convert.ToString(property.GetValue(GameConfig.GetInstance()), CultureInfo.InvariantCulture)!;
    }

    [Fact]
    public void Every_number_key_has_a_bound_the_game_can_keep_and_its_default_is_within_it()
    {
        foreach (var key in RemoteConfigKeys.All.Where(k => k.Kind != RemoteValueKind.Boolean))
        {
            // Each key's own maximum is written into a document and must be taken, which shows
            // that the upper bound is inclusive.
            var result = RemoteConfigDocument.Read(
                $$"""{"{{key.Name}}": {{Convert.ToString(key.Max, CultureInfo.InvariantCulture)}}}""", RemoteConfigFetchTests.Defaults());
            Assert.Empty(result.Problems);
            Assert.InRange(Convert.ToDouble(key.Default, CultureInfo.InvariantCulture), key.Min, key.Max);
            // A key not marked as keeping 64 bits has to fit an int, so a maximum above 2147483647
            // would let a checked value be cut afterwards.
            if (key.Kind == RemoteValueKind.Integer && !key.Keeps64Bits)
                Assert.InRange(key.Max, 1, int.MaxValue);
        }
    }

    [Fact]
    public void The_interstitial_period_keeps_all_64_bits()
    {
        var switches = new AdvertSwitches();
        var data = RemoteConfigFetchTests.Defaults();
        // Equals 4294967331, whose low 32 bits are 35, so a cut to int would give 35. It is put
        // straight into the data, past the reader, whose one-year bound would refuse it.
        data[RemoteConfigKeys.INTER_PERIOD] = (1L << 32) + 35;
        switches.UpdateConfigData(data);
        Assert.Equal((1L << 32) + 35, switches.InterPeriod);
    }

    [Fact]
    public void A_pack_price_past_32_bits_served_to_the_city_leaves_the_shop_at_its_own_prices()
    {
        // Three values are beyond their bounds and one, 170, is good, so the test also shows that
        // a good key reaches the shop beside refused ones.
        const string document = """{"cost_coin_2": 4294967295, "time_show_free_gift": 4294967296, "collect_free_gift_time_amount": 2147483648, "cost_coin_3": 170}""";
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, document));
        using var service = new HttpRemoteConfigService(server.Address, TimeSpan.FromSeconds(2));
        using var host = new HeadlessHost(remoteConfig: service);
        using var log = new LogCapture(server.Address.Authority);
        RemoteConfigFetchTests.StartAndWait(host);

        GameManager game = null!;
        // The city is built only after the fetch has ended, so its shop and start values come from
        // the configuration already in force.
        host.Load(CityScene.sceneName, s => game = CityScene.Build(s, TestCity.MakeContent()));
        host.Step();

        var shop = game.uiManager.uiShop;
        host.Tap(game.uiManager.uiHeaderBar.btnCoinPlus);
        Assert.True(shop.gameObject.activeSelf);
        Assert.Equal(30, shop.costCoin2);
        Assert.Equal("30", shop.txtButtonCoin2.text);
        Assert.Equal("170", shop.txtButtonCoin3.text);
        Assert.Equal(100, game.startConfig.TimeShowFreeGift);
        Assert.Equal(100, game.startConfig.CollectFreeGiftTimeAmount);
        Assert.Equal(3, log.Lines.Count(l => l.Type == LogType.Warning));
    }
}

/// <summary>The reading of one document, key by key, apart from any fetch.</summary>
public class RemoteConfigDocumentTests
{
    [Fact]
    public void A_document_stands_alone_a_refused_key_keeps_its_current_value_and_unknown_keys_are_ignored()
    {
        var current = RemoteConfigFetchTests.Defaults();
        // These values differ from the defaults on purpose. Only the refused cost_coin_2 may keep
        // its 555; cost_coin_3 and enable_banner are missing from the document and must fall back
        // to their defaults, not stay at 999 and true.
        current["cost_coin_2"] = 555L;
        current["cost_coin_3"] = 999L;
        current["enable_banner"] = true;

        // cost_cash_2 appears twice and the later 61 wins; enable_inter shows that the number 1 is
        // read as true.
        var result = RemoteConfigDocument.Read("""{"no_such_key": 1, "cost_coin_2": "x", "cost_cash_2": 60, "enable_inter": 1, "cost_cash_2": 61}""", current);

        Assert.Null(result.Refusal);
        var expected = RemoteConfigFetchTests.Defaults();
        expected["cost_coin_2"] = 555L;
        expected["cost_cash_2"] = 61L;
        expected["enable_inter"] = true;
        Assert.Equal(expected, result.Values);
        Assert.Equal(["\"cost_coin_2\" must be a whole number, found \"x\"; kept 555"], result.Problems);
    }

    public static TheoryData<string, string?> Wholes => new()
    {
        { new string(' ', RemoteConfigDocument.MaxBytes - 2) + "{}", null },
        { new string(' ', RemoteConfigDocument.MaxBytes - 1) + "{}", "the document is larger than 256 KB" },
        { "\uFEFF" + new string(' ', RemoteConfigDocument.MaxBytes - 2) + "{}", null },
        { "\uFEFF{\"cost_coin_2\": 77}", null },
        { "\uFEFF\uFEFF{}", "not valid JSON at line 1, column 1" },
        { "", "not valid JSON at line 1, column 1" },
        { "{\"a\": 1,\n \"b\" 2}", "not valid JSON at line 2, column 6" },
        { "42", "the document must be a JSON object of keys, found 42" },
    };

    [Theory]
    [MemberData(nameof(Wholes))]
    public void A_document_is_taken_or_refused_whole(string text, string? refusal)
    {
        var result = RemoteConfigDocument.Read(text, RemoteConfigFetchTests.Defaults());
        Assert.Equal(refusal, result.Refusal);
        // Values and Refusal exclude each other, and a document refused whole reports no problems
        // for single keys.
        Assert.Equal(refusal is null, result.Values is not null);
        Assert.Empty(result.Problems);
    }
}
