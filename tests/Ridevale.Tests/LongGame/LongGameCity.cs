using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.LongGame;

/// <summary>The test city's content with milestones of our choosing.</summary>
internal static class LongGameCity
{
    public static GameContent WithMilestones(params MilestoneConfig[] milestones)
    {
        var c = TestCity.MakeContent();
        return new GameContent
        {
            Buildings = c.Buildings, CarPrices = c.CarPrices, Cars = c.Cars, Quests = c.Quests, City = c.City,
            Routes = c.Routes, Spinner = c.Spinner, Gifts = c.Gifts, Milestones = milestones,
        };
    }

    public static MilestoneConfig Milestone(string id, string kind, double target, int bonus) =>
        new() { id = id, name = "Reached " + id, kind = kind, target = target, bonusPercent = bonus };

    /// <summary>A lifetime count worth this many decades of coins: 1 followed by that many zeros.</summary>
    public static BigInt Decades(int n) => BigInt.Parse("1" + new string('0', n));
}
