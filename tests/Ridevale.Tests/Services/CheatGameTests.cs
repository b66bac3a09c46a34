/*
 * Checks the cheat panel's key presses and buttons by comparing coin, cash and diamond totals
 * before and after. City prepares a store, starts a city from it and runs one frame; each test
 * then snapshots Totals, sends input and compares the differences. Coin grants scale with the
 * production rate, so the rate is read before the input.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Services;

public class CheatGameTests
{
    private static TestCity City(bool producing)
    {
        var store = new InMemoryKeyValueStore();
        if (producing)
            TestCity.Prepare(store, "0", "0", [(1, 1)]);
        else
            TestCity.Prepare(store, "0", "0");
        var city = new TestCity(store);
        city.Host.Step();
        return city;
    }

    private static (BigInt coins, BigInt cash, BigInt diamonds) Totals(GameManager g) =>
        (g.coinManager.totalCoin, g.heartManager.totalHeart, g.diamondManager.totalDiamond);

    /// <summary>
    /// 10^18 is multiplied by the coin rate in the test, so a row without production expects 10^18
    /// x 0 = 0 coins. Cash and diamonds are fixed amounts here.
    /// </summary>
    public static TheoryData<Key[], bool, string, string, string> Keys => new()
    {
        // keys pressed in one frame, a producing city, then the coins added as a multiple of the coin
        // rate, the cash and the diamonds added
        { [Key.C], false, "1" + new string('0', 18), "0", "0" },
        { [Key.C, Key.D], true, "1" + new string('0', 18), "0", "1000" },
        { [Key.H], false, "0", "1" + new string('0', 14), "0" },
        { [Key.C, Key.H, Key.D], true, "1" + new string('0', 18), "1" + new string('0', 14), "1000" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_pressed_in_one_frame_each_add_their_amount(Key[] keys, bool producing, string coins, string cash, string diamonds)
    {
        using var city = City(producing);
        var game = city.Game;
        CheatPanel.Build(game);
        var rate = game.buildingManager.totalProductionPerSec;
        Assert.Equal(producing, rate > new BigInt(0));
        var before = Totals(game);

        // The keys all go down before the single step, so the panel has to handle them together in
        // one frame.
        foreach (var key in keys)
            city.App.Input.KeyDown(key);
        city.Host.Step();

        // One frame is far shorter than a collection interval or the cash cycle: all that changed is the cheat's.
        var after = Totals(game);
        Assert.Equal(BigInt.Parse(coins) * rate, after.coins - before.coins);
        if (!producing)
            Assert.Equal(before.coins, after.coins);
        Assert.Equal(BigInt.Parse(cash), after.cash - before.cash);
        Assert.Equal(BigInt.Parse(diamonds), after.diamonds - before.diamonds);
    }

    /// <summary>
    /// The buttons grant more than the keys: 10^46 times the coin rate, 10^28 times the cash rate
    /// and 100000 diamonds. Cash scales with its rate here, whereas the H key adds a flat 10^14.
    /// </summary>
    [Fact]
    public void The_three_buttons_grant_their_amounts_through_a_tap()
    {
        using var city = City(producing: true);
        var game = city.Game;
        var cheat = CheatPanel.Build(game);
        city.Host.Step();
        var rate = game.buildingManager.totalProductionPerSec;
        var cashRate = game.heartManager.GetProductionRatePerSec();
        var before = Totals(game);

        city.Host.Tap(cheat.btnCheatCoin);
        city.Host.Tap(cheat.btnCheatCash);
        city.Host.Tap(cheat.btnCheatDiamond);

        var after = Totals(game);
        Assert.Equal(BigInt.Parse("1" + new string('0', 46)) * rate, after.coins - before.coins);
        Assert.Equal(BigInt.Parse("1" + new string('0', 28)) * cashRate, after.cash - before.cash);
        Assert.Equal(new BigInt(100000), after.diamonds - before.diamonds);
    }

    [Fact]
    public void Without_the_panel_the_keys_do_nothing()
    {
        // The city must produce: at rate 0 a coin grant would add nothing, and the unchanged coin
        // total would prove nothing about the keys.
        using var city = City(producing: true);
        var before = Totals(city.Game);
        city.App.Input.KeyDown(Key.C);
        city.App.Input.KeyDown(Key.D);
        city.Host.Step();
        Assert.Equal(before.diamonds, city.Game.diamondManager.totalDiamond);
        Assert.Equal(before.coins, city.Game.coinManager.totalCoin);
    }
}
