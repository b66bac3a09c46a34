/*
 * Plays the unlock scene of two actors and a car alone, without a purchase, and checks the order
 * and timing of its steps. The test starts the intro with a completion callback, steps the host
 * frame by frame, and turns changes in animator triggers and flags into a list of timed events.
 * The order is compared first, then the gaps between events, each with room for frame rounding.
 */
namespace Ridevale.Tests.Economy;

public class IntroTests
{
    [Fact]
    public void The_staged_unlock_scene_runs_its_steps_on_time_and_ends_after_seven_seconds_and_a_frame()
    {
        using var city = new TestCity();
        city.Host.Step();
        var intro = city.Buildings.introPeopleGetInCar;
        intro.gameObject.SetActive(true);
        var events = new List<(double at, string what)>();
        var start = city.Host.Clock.timeAsDouble;
        var startFrame = city.Host.Clock.frameCount;
        var endFrame = -1;
        intro.StartIntro(() => { events.Add((city.Host.Clock.timeAsDouble - start, "complete")); endFrame = city.Host.Clock.frameCount; }, 3);

        // At once: the first actor wears building 3's model, the second one model picked at random.
        Assert.Equal(3, intro.listModelPeople1.FindIndex(m => m.activeSelf));
        Assert.Single(intro.listModelPeople2, m => m.activeSelf);
        Assert.False(intro.animPeople1.GetBool("isWaving"));

        // Counts the triggers already logged, so each frame adds at most the next one from the
        // history.
        var triggers = 0;
        var waving = false;
        var walking = false;
        // The 10-second cap ends the loop if the callback never comes; the order check then fails
        // for want of "complete".
        while (endFrame < 0 && city.Host.Clock.timeAsDouble - start < 10)
        {
            city.Host.Step();
            var at = city.Host.Clock.timeAsDouble - start;
            if (intro.animGetInCar.TriggerHistory.Count > triggers)
                events.Add((at, intro.animGetInCar.TriggerHistory[triggers++]));
            if (intro.animPeople1.GetBool("isWaving") != waving)
                events.Add((at, (waving = !waving) ? "wave" : "stop waving"));
            if (!walking && intro.animPeople2.GetBool("isWalking"))
            {
                walking = true;
                events.Add((at, "walk"));
            }
        }

        // Within one frame the trigger is recorded before the actors' flags.
        Assert.Equal(["wave", "State2", "State3", "stop waving", "walk", "State4", "complete"], events.Select(e => e.what));
        double At(string what) => events.First(e => e.what == what).at;
        const double frame = 1.0 / 60;
        Assert.InRange(At("wave"), 0, 1.5 * frame);
        Assert.InRange(At("State2") - At("wave"), 1.5 - 1e-6, 1.5 + 1.5 * frame);
        Assert.InRange(At("State3") - At("State2"), 2 - 1e-6, 2 + 1.5 * frame);
        Assert.Equal(At("State3"), At("walk"));
        Assert.InRange(At("State4") - At("State3"), 2 - 1e-6, 2 + 1.5 * frame);
        // The gaps of 1.5, 2 and 2 seconds bring State4 to 5.5, which leaves 1.5 until the scene
        // ends.
        Assert.InRange(At("complete"), 7 + frame - 1e-6, 7 + 3 * frame);
        Assert.True(endFrame - startFrame >= 7 * 60 + 1);
        Assert.False(intro.gameObject.activeSelf);
        // Only the root is switched off; both actors keep their own active flags.
        Assert.True(intro.animPeople1.gameObject.activeSelf && intro.animPeople2.gameObject.activeSelf);
    }
}
