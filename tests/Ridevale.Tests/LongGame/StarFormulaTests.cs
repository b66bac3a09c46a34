using Ridevale.Game.Core;

namespace Ridevale.Tests.LongGame;

/// <summary>What a run is worth in stars, and what stars and milestones make of production.</summary>
public sealed class StarFormulaTests
{
    public static TheoryData<string, int> Runs => new()
    {
        // A run that earned nothing, or no more than a first run at its last building, brings nothing.
        { "0", 0 },
        { "1" + new string('0', 20), 0 },
        { "1" + new string('0', 32), 0 },
        { "3" + new string('0', 32), 0 },
        // Just short of the first star: 1.5 x 0.66 is under 1.
        { "14" + new string('0', 32), 0 },
        { "15" + new string('0', 32), 1 },
        { "1" + new string('0', 34), 2 },
        { "1" + new string('0', 36), 5 },
        // Forty decades a day stay a count a player can read.
        { "1" + new string('0', 312), 419 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_brings_whole_stars_on_the_decades_past_the_threshold(string runCoins, int stars) =>
        Assert.Equal(stars, StarFormula.Stars(BigInt.Parse(runCoins)));

    public static TheoryData<int, int, float> Factors => new()
    {
        { 0, 0, 1f },
        { 1, 0, 1.06f },
        { 30, 0, 2f },
        { 0, 12, 1.12f },
        { 30, 10, 2.2f },
        // However many stars, they never triple production.
        { 1_000_000, 0, 2.99f },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void Stars_and_milestones_make_one_factor_of_whole_hundredths(int stars, int milestonePercent, float factor) =>
        Assert.Equal(factor, LongGameState.Factor(stars, milestonePercent));

    [Fact]
    public void Nothing_earned_is_a_factor_of_exactly_one()
    {
        Assert.True(LongGameState.Factor(0, 0) == 1f);
        // Exactly 1 leaves an amount as it is, to the last digit of a large one.
        var amount = BigInt.Parse("123456789012345678901234567891");
        var data = new BuildingData(0, 7, 1, true, Economy.TestCity.MakeBuilding(0), 3);
        var before = data.GetProductionRate();
        data.SetProductionFactor(LongGameState.Factor(0, 0));
        data.UpdateProductionRate();
        Assert.Equal(before, data.GetProductionRate());
        Assert.Equal(amount, BigNumber.MultiplyWithPercent(amount, LongGameState.Factor(0, 0)));
    }
}
