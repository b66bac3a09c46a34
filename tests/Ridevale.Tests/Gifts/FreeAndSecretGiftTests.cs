using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Gifts;

/// <summary>The free gift's plane and the secret chest, tapped in the real town as a player would.</summary>
public sealed class FreeAndSecretGiftTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    public void The_free_gift_pays_and_stores_its_seconds_of_production_at_the_tap_and_schedules_the_next_when_its_coins_land(int production)
    {
        using var city = new GiftCity();
        var gift = city.Game.gift;
        city.Game.buildingManager.totalProductionPerSec = production;
        city.Run(1.0);
        var before = city.Total(false);
        var header = city.Game.uiManager.uiHeaderBar.txtTotalCoin;
        var shownBefore = header.text;
        city.TapWhenReachable(gift.btnGetGift, 30);
        Assert.Equal(GiftState.MovingAway, gift.state);
        Assert.False(gift.btnGetGift.gameObject.activeSelf);
        var stopped = gift.goGiftParent.transform.position;
        var paid = before + new BigInt(production) * gift.collectFreeGiftTimeAmount;

        // Paid and stored at the tap, so a kill while the coins fly loses nothing; the header waits for them.
        Assert.Equal(paid, city.Total(false));
        Assert.Equal(paid.ToString(), city.Host.Settings.GetString(KeyGame.TOTAL_COIN_KEY));
        Assert.Equal(1, gift.collectedCount);
        Assert.Single(city.Events.Named("gift_free_collected"));
        city.Run(0.5);
        Assert.True((gift.goGiftParent.transform.position - stopped).Length() > 100f);
        Assert.Equal(shownBefore, header.text);
        Assert.Equal(GiftState.MovingAway, gift.state);

        city.Until(() => gift.state == GiftState.Waiting, 10, "the free gift's coins landing");
        city.Run(1.0);
        Assert.Equal(paid, city.Total(false));
        Assert.Equal(production == 0, shownBefore == header.text);
        Assert.Single(city.Events.Named("gift_free_collected"));

        // The next plane comes its wait after the coins landed, from the start of its path.
        city.Until(() => gift.state == GiftState.Ready, 3, "the next free gift");
        Assert.Equal(2, city.Events.Named("gift_free_available").Length);
    }

    // What the player does while the plane is up: nothing, leave the window (focus lost, minimised)
    // as it sets out or halfway over, or tap the city for the boost all along.
    public static TheoryData<string, double, double, bool> Crossings => new()
    {
        { "left alone", -1, 0, false },
        { "window left as the plane sets out", 0.1, 45, false },
        { "window left halfway over", 5, 600, false },
        { "boosted all along", -1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_free_gift_left_alone_keeps_crossing_the_sky_and_its_button_comes_back_within_reach(string what, double awayAt, double awaySeconds, bool boost)
    {
        using var city = new GiftCity();
        var gift = city.Game.gift;
        city.Until(() => gift.state == GiftState.Ready, 5, "the free gift");
        var plane = gift.goGiftParent.transform;
        var start = city.Host.Clock.timeAsDouble;
        var last = plane.position;
        double still = 0, longestStill = 0;
        var inReach = false;
        var timesInReach = 0;
        var away = awayAt < 0;
        // Three minutes of game time: with the boost, that many more crossings.
        while (city.Host.Clock.timeAsDouble - start < 180)
        {
            if (!away && city.Host.Clock.timeAsDouble - start >= awayAt)
            {
                away = true;
                city.Host.Pause();
                city.Host.JumpWallClock(TimeSpan.FromSeconds(awaySeconds));
                city.Host.Resume();
            }
            if (boost)
                city.Game.boostGame.PressBoostGame();
            var before = city.Host.Clock.timeAsDouble;
            city.Host.Step(1, 1.0 / 30);
            still = plane.position == last ? still + city.Host.Clock.timeAsDouble - before : 0;
            longestStill = Math.Max(longestStill, still);
            last = plane.position;
            var reachable = Reachable(city, gift.btnGetGift);
            if (reachable && !inReach)
                timesInReach++;
            inReach = reachable;
        }

        Assert.True(longestStill < 1.0, $"{what}: the plane stood still for {longestStill:F1} s at {plane.position}");
        // From where the camera starts, the parcel's button passes within reach on every crossing.
        Assert.True(timesInReach >= (boost ? 10 : 3), $"{what}: the button came within reach {timesInReach} times");
        Assert.Equal(GiftState.Ready, gift.state);
        Assert.Single(city.Events.Named("gift_free_available"));
        Assert.Equal(0, gift.collectedCount);

        // Still the player's to take, once (after the boost: a tap is two frames, and at five times the
        // speed the plane has left the spot by the release).
        city.Until(() => !city.Game.boostGame.isBoostGame, 3, "the boost's end");
        city.Game.buildingManager.totalProductionPerSec = 7;
        var coins = city.Total(false);
        city.TapWhenReachable(gift.btnGetGift, 60);
        Assert.Equal(coins + new BigInt(7) * gift.collectFreeGiftTimeAmount, city.Total(false));
        Assert.Equal(1, gift.collectedCount);
    }

    private static bool Reachable(GiftCity city, Ridevale.Platform.UI.Button button)
    {
        try
        {
            city.Host.AimAt(button);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    [Fact]
    public void A_free_gift_sent_again_before_its_tap_pays_nothing_for_the_old_button_and_once_for_the_next_plane()
    {
        using var city = new GiftCity();
        var gift = city.Game.gift;
        city.Game.buildingManager.totalProductionPerSec = 10;
        city.Until(() => gift.state == GiftState.Ready, 5, "the free gift");
        var before = city.Total(false);
        // Its wait restarts while the plane still carries its button.
        gift.ShowGift();
        Assert.Equal(GiftState.Waiting, gift.state);
        city.Look(gift.btnGetGift.transform.position);
        city.Host.Tap(gift.btnGetGift);
        Assert.Equal(before, city.Total(false));
        Assert.Equal(0, gift.collectedCount);

        city.Until(() => gift.state == GiftState.Ready, 5, "the next free gift");
        city.TapWhenReachable(gift.btnGetGift, 30);
        city.LetEffectsLand();
        Assert.Equal(before + new BigInt(10) * gift.collectFreeGiftTimeAmount, city.Total(false));
        Assert.Equal(1, gift.collectedCount);
    }

    [Fact]
    public void In_a_real_start_the_secret_chest_shows_up_by_itself_at_its_configured_time_and_pays()
    {
        using var city = new GiftCity(shortWaits: false, remoteConfig: """{"time_show_secret_gift": 5}""");
        var secret = city.Game.secretGift;
        Assert.Equal(5, secret.timeShowSecretGift);
        city.Run(4.5);
        Assert.False(secret.goSecretGift.activeSelf);
        Assert.Empty(city.Events.Named("gift_secret_available"));

        city.Until(() => secret.state == GiftState.Ready, 1, "the secret chest");
        Assert.True(secret.goSecretGift.activeSelf);
        Assert.True(secret.goCanvas.activeSelf);
        Assert.Contains(secret.goSecretGift.transform.position, GiftCity.Real.Gifts.secretSpots.Select(s => s.position));
        Assert.Single(city.Events.Named("gift_secret_available"));
        city.Game.buildingManager.totalProductionPerSec = 3;
        var before = city.Total(false);
        city.Look(secret.goSecretGift.transform.position);
        city.Host.Tap(secret.btnGetGift);
        Assert.Equal(before + new BigInt(3) * secret.collectSecretGiftTimeAmount, city.Total(false));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void The_secret_chest_pays_its_seconds_fixed_at_the_tap_and_the_next_wait_starts_at_the_tap(int production)
    {
        using var city = new GiftCity();
        var secret = city.Game.secretGift;
        city.Game.buildingManager.totalProductionPerSec = production;
        city.Until(() => secret.state == GiftState.Ready, 5, "the secret chest");
        Assert.Contains(secret.goSecretGift.transform.position, GiftCity.Real.Gifts.secretSpots.Select(s => s.position));
        city.Look(secret.goSecretGift.transform.position);
        var before = city.Total(false);
        city.Host.Tap(secret.btnGetGift);
        Assert.Equal(GiftState.Waiting, secret.state);
        Assert.False(secret.goCanvas.activeSelf);
        Assert.True(secret.animator.GetBool("Open"));
        // Paid and stored at the tap: a kill while the coins fly does not lose them.
        var paid = before + new BigInt(production) * secret.collectSecretGiftTimeAmount;
        Assert.Equal(paid.ToString(), city.Host.Settings.GetString(KeyGame.TOTAL_COIN_KEY));
        // Production that rises after the tap does not change what the tap fixed.
        city.Game.buildingManager.totalProductionPerSec = production * 10 + 5;
        city.LetEffectsLand();
        Assert.Equal(paid, city.Total(false));
        Assert.Single(city.Events.Named("gift_secret_click"));
        // Its wait of 1 s began at the tap, so the next chest is out long before the 4 s of the flying coins end.
        Assert.Equal(2, city.Events.Named("gift_secret_available").Length);
    }

    [Theory]
    [InlineData(12f, 9.1f)]
    [InlineData(40f, 14f)]
    [InlineData(80f, 21f)]
    [InlineData(120f, 21f)]
    public void The_secret_chest_bursts_at_its_spot_sized_to_the_zoom_within_its_bounds(float sizeCam, float scale)
    {
        using var city = new GiftCity(shortWaits: false);
        var secret = city.Game.secretGift;
        // Past the start's glide to the home view, which sets the zoom until it ends.
        city.Run(2);
        secret.timeShowSecretGift = 1;
        secret.ShowGift();
        city.Until(() => secret.state == GiftState.Ready, 5, "the secret chest");
        // Framed a little lower than a building is: close in, the button standing over the chest would
        // otherwise reach under the HUD row, where it is hidden and takes no tap.
        var camera = city.Game.cameraManager.mainCamera;
        city.Look(secret.goSecretGift.transform.position + camera.up * 2f);
        camera.orthographicSize = sizeCam;
        city.Host.Step();
        var at = secret.goSecretGift.transform.position;
        city.Host.Tap(secret.btnGetGift);
        Assert.Equal(GiftState.Waiting, secret.state);
        var burst = city.Game.effectManager.listWorldSpacePS[Ridevale.Game.City.EffectManager.FX_SECRET_GIFT];
        Assert.Equal(at, burst.transform.position);
        Assert.Equal(scale, burst.transform.localScale.X, 3);
        Assert.Equal(burst.transform.localScale.X, burst.transform.localScale.Z);
    }

    [Fact]
    public void With_a_single_spot_the_secret_chest_always_shows_up_there()
    {
        var spot = new Vector3(-44f, 0f, 52f);
        // Everything but the secret spots comes from the real content, so the town is built as
        // usual and the choice of spot is the one thing that changes.
        var content = new GameContent
        {
            Buildings = GiftCity.Real.Buildings,
            CarPrices = GiftCity.Real.CarPrices,
            Cars = GiftCity.Real.Cars,
            Quests = GiftCity.Real.Quests,
            City = GiftCity.Real.City,
            Routes = GiftCity.Real.Routes,
            Gifts = new GiftContent
            {
                bigCoinGiftPoint = GiftCity.Real.Gifts.bigCoinGiftPoint,
                heartGiftPoint = GiftCity.Real.Gifts.heartGiftPoint,
                secretSpots = [new SecretSpotConfig { name = "Only", position = spot }],
            },
        };
        using var city = new GiftCity(content: content);
        var secret = city.Game.secretGift;
        // Each tap puts the chest back to Waiting, so the next round's Until waits for a new
        // appearance and does not see the old one.
        for (var round = 0; round < 5; round++)
        {
            city.Until(() => secret.state == GiftState.Ready, 5, $"secret chest {round + 1}");
            Assert.Equal(spot, secret.goSecretGift.transform.position);
            city.Look(spot);
            city.Host.Tap(secret.btnGetGift);
        }
    }

    [Fact]
    public void The_secret_chest_picks_among_all_its_spots_and_may_come_back_to_the_same_one_twice_running()
    {
        using var city = new GiftCity();
        var secret = city.Game.secretGift;
        var picked = new List<int>();
        for (var round = 0; round < 40; round++)
        {
            city.Until(() => secret.state == GiftState.Ready, 5, $"secret chest {round + 1}");
            // Noted before the tap, while the index still belongs to the chest on show.
            picked.Add(secret.lastSpawnIndex);
            city.Look(secret.goSecretGift.transform.position);
            city.Host.Tap(secret.btnGetGift);
        }
        // Sorted and without repeats, the picks must be exactly 0 to Count - 1, so one spot left
        // out in all 40 rounds fails the test.
        Assert.Equal(Enumerable.Range(0, GiftCity.Real.Gifts.secretSpots.Count), picked.Distinct().Order());
        // Zip with Skip(1) pairs each pick with the one after it: 2, 0, 0, 3 gives (2, 0), (0, 0),
        // (0, 3), and the middle pair is the repeat looked for.
        Assert.Contains(picked.Zip(picked.Skip(1)), pair => pair.First == pair.Second);
    }
}
