using Ridevale.Desktop.Services;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Services;

/// <summary>
/// A configuration service whose one answer the test hands over when it likes; the answer reaches the
/// dispatch queue before <see cref="Answer"/> returns, so the next frame applies it.
/// </summary>
internal sealed class HeldRemoteConfigService : IRemoteConfigService
{
    private readonly TaskCompletionSource<RemoteConfigResponse> answer = new();

    public string Source => "the test";

    public int Requests { get; private set; }

    public Task<RemoteConfigResponse> FetchAsync(string? etag)
    {
        Requests++;
        return answer.Task;
    }

    public void Answer(string body) => answer.SetResult(new RemoteConfigResponse(RemoteConfigOutcome.Fetched, body, null, "held"));
}

public class RemoteConfigValueTests
{
    [Fact]
    public void With_no_address_and_no_cache_the_game_runs_on_exactly_the_built_in_values()
    {
        using var host = new HeadlessHost();
        var config = RemoteConfig.GetInstance();
        host.Step();

        Assert.True(config.IsFetched, "no source must end the fetch at once, not hold the loading screen");
        Assert.Equal(RemoteConfigFetchTests.Defaults(), config.configData);
        Assert.False(config.advertSwitches.EnableInter);
        Assert.False(config.advertSwitches.EnableBanner);
        Assert.True(config.advertSwitches.EnableReward);
        var game = GameConfig.GetInstance();
        game.UpdateConfigData();
        Assert.Equal(21600, game.MaxTimeGetRewardOfflineEarning);
        Assert.Equal(1.5f, game.JourneyFactorReward);
    }

    [Fact]
    public void GameConfig_holds_zeros_until_it_is_updated()
    {
        using var host = new HeadlessHost();
        var game = GameConfig.GetInstance();
        Assert.Equal(0, game.CostCoin2);
        Assert.Equal(0, game.MaxTimeGetRewardOfflineEarning);
        Assert.Equal(0f, game.JourneyFactorReward);
    }

    public static TheoryData<long, int> Narrowed => new()
    {
        { 240, 240 },
        { (1L << 32) + 5, 5 },
        { int.MaxValue + 1L, int.MinValue },
        { 0x1_2345_6789, 0x2345_6789 },
    };

    [Theory]
    [MemberData(nameof(Narrowed))]
    public void An_integer_beyond_32_bits_keeps_its_low_32_bits(long value, int expected)
    {
        using var host = new HeadlessHost();
        var data = RemoteConfigFetchTests.Defaults();
        data["collect_cash_time_amount"] = value;
        data["journey_factor_reward"] = 1.5;
        var game = GameConfig.GetInstance();
        game.UpdateConfigData(data);
        Assert.Equal(expected, game.CollectCashTimeAmount);
        Assert.Equal(1.5f, game.JourneyFactorReward);
    }

    [Theory]
    [InlineData("cost_coin_2")]
    [InlineData("journey_factor_reward")]
    public void A_missing_or_mistyped_key_is_a_programming_error(string key)
    {
        using var host = new HeadlessHost();
        var missing = RemoteConfigFetchTests.Defaults();
        missing.Remove(key);
        Assert.Throws<KeyNotFoundException>(() => GameConfig.GetInstance().UpdateConfigData(missing));
        var mistyped = RemoteConfigFetchTests.Defaults();
        mistyped[key] = "30";
        Assert.Throws<InvalidCastException>(() => GameConfig.GetInstance().UpdateConfigData(mistyped));
    }

    [Theory]
    [InlineData("4,,x,7", new[] { 4, 0, 0, 7 })]
    [InlineData("", new[] { 0 })]
    [InlineData("-3, 5,+2", new[] { -3, 0, 2 })]
    [InlineData("2147483648,1", new[] { 0, 1 })]
    public void GetListIntFromString_gives_0_for_every_piece_that_is_not_a_number(string text, int[] expected) =>
        Assert.Equal(expected, GameConfig.GetListIntFromString(text));

    [Fact]
    public void A_late_answer_switches_the_adverts_at_once_and_the_gameplay_values_at_the_next_start()
    {
        var service = new HeldRemoteConfigService();
        using var host = new HeadlessHost(remoteConfig: service);
        var content = TestCity.MakeContent();
        GameManager game = null!;
        var scene = host.Load(CityScene.sceneName, s => game = CityScene.Build(s, content));
        host.Step(10);
        var config = RemoteConfig.GetInstance();
        Assert.False(config.IsFetched);
        Assert.Equal(30, game.startConfig.CostCoin2);
        Assert.Equal(240, game.startConfig.CollectCashTimeAmount);

        service.Answer("""{"enable_banner": true, "cost_coin_2": 90, "collect_cash_time_amount": 60}""");
        Assert.True(SpinUntil(() => { host.Step(); return config.IsFetched; }));

        Assert.True(config.advertSwitches.EnableBanner);
        Assert.Equal(90, GameConfig.GetInstance().CostCoin2);
        Assert.Equal(30, game.startConfig.CostCoin2);
        Assert.Equal(240, game.startConfig.CollectCashTimeAmount);

        host.Application.UnloadScene(scene);
        host.Load(CityScene.sceneName, s => game = CityScene.Build(s, content));
        Assert.Equal(90, game.startConfig.CostCoin2);
        Assert.Equal(60, game.startConfig.CollectCashTimeAmount);
        Assert.Equal(1, service.Requests);
    }

    private static bool SpinUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition())
                return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public static TheoryData<string?, string?, string?, string?, string?> Sources => new()
    {
        // command line, environment, app.json, the address used, a word of the problem
        { "https://cdn.example/a.json", "https://env.example/b.json", "https://app.example/c.json", "https://cdn.example/a.json", null },
        { null, "https://env.example/b.json", "https://app.example/c.json", "https://env.example/b.json", null },
        { "", " ", "http://app.example/c.json", "http://app.example/c.json", null },
        { null, null, "", null, null },
        { "file:///etc/passwd", null, null, null, "\"file\"" },
        { null, "ftp://user:secret@host/x", null, null, "RIDEVALE_CONFIG_URL" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_address_is_the_first_one_set_and_only_http_or_https(string? commandLine, string? environment, string? appFile, string? expected, string? problemWord)
    {
        var address = RemoteConfigAddress.Resolve(commandLine, name => name == RemoteConfigAddress.EnvironmentVariable ? environment : null, appFile, out var problem);
        Assert.Equal(expected, address?.ToString());
        if (problemWord is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(problemWord, problem);
            Assert.DoesNotContain("secret", problem);
        }
    }

    [Fact]
    public void The_logged_address_drops_the_user_and_the_query()
    {
        var shown = HttpRemoteConfigService.Show(new Uri("https://me:pw@cdn.example:8443/game/config.json?token=abc#x"));
        Assert.Equal("https://cdn.example:8443/game/config.json", shown);
    }
}

public class RemoteConfigExampleTests
{
    [Fact]
    public void The_shipped_example_holds_every_key_at_its_default()
    {
        var path = Path.Combine(Ridevale.Game.Content.ContentLoader.FindDefaultDirectory(), "remote-config.example.json");
        var text = File.ReadAllText(path);
        var result = RemoteConfigDocument.Read(text, RemoteConfigFetchTests.Defaults());
        Assert.Null(result.Refusal);
        Assert.Empty(result.Problems);
        using var document = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(RemoteConfigKeys.All.Select(k => k.Name), document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(RemoteConfigFetchTests.Defaults(), result.Values);
    }
}
