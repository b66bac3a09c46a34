using Ridevale.Game.Core;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Saves;

/// <summary>
/// The autosave keeps off the step that begins a second, where every countdown of the city ticks, so
/// the two never make one long frame; it still comes every 10 s of game time.
/// </summary>
public sealed class AutosaveStepTests
{
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.02)]
    public void An_autosave_never_falls_in_the_step_that_begins_a_second(double frameSeconds)
    {
        using var city = new TestCity();
        var save = city.Game.saveManager;
        var clock = city.Host.Clock;
        var savedAt = new List<double>();
        while (clock.fixedTimeAsDouble < 65)
        {
            var saves = save.saveCount;
            city.Host.Step(1, frameSeconds);
            if (save.saveCount != saves)
                savedAt.Add(clock.fixedTimeAsDouble);
        }

        Assert.Equal(6, savedAt.Count);
        Assert.All(savedAt, at => Assert.True(Math.Abs(at - Math.Round(at)) > clock.fixedDeltaTime / 2, $"an autosave at {at:F3} s"));
        // The first moves one step, 20 ms, past the whole second; the rest keep the 10 s between them.
        Assert.InRange(savedAt[0], 10, 10.03);
        for (var i = 1; i < savedAt.Count; i++)
            Assert.Equal(10, savedAt[i] - savedAt[i - 1], 0.001);
    }

    [Fact]
    public void With_steps_of_a_whole_second_the_autosave_is_put_off_one_step_at_most()
    {
        using var city = new TestCity();
        var save = city.Game.saveManager;
        var clock = city.Host.Clock;
        clock.fixedDeltaTime = 1f;
        var start = clock.fixedTimeAsDouble;
        var savedAt = new List<double>();
        while (clock.fixedTimeAsDouble < start + 40)
        {
            var saves = save.saveCount;
            city.Host.Step();
            if (save.saveCount != saves)
                savedAt.Add(clock.fixedTimeAsDouble);
        }

        // Every step begins a second: due past 10 s, at the 11th step, each save comes at the 12th.
        Assert.Equal(3, savedAt.Count);
        for (var i = 1; i < savedAt.Count; i++)
            Assert.Equal(12, savedAt[i] - savedAt[i - 1], 0.001);
    }
}
