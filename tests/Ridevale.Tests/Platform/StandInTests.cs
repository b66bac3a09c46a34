/*
 * Checks platform services that game code relies on: the object pool, particle effects, the
 * animator, seeded random numbers and the host's wall clock. Each test stands alone; all but the
 * random one create a HeadlessHost and load a scene, which may be empty. Where time matters, the
 * test steps frames of a chosen length, so the moments at which states change can be worked out by
 * hand.
 */
using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;

namespace Ridevale.Tests.Platform;

// Counts this thread's allocations, which tests running beside it can disturb.
[Collection("allocation count")]
public class StandInTests
{
    public sealed class Person : Behaviour
    {
        /// <summary>
        /// Goes up each time the object becomes active, so a recycled copy shows 2 where a new one
        /// shows 1.
        /// </summary>
        public int enables;

        protected override void OnEnable() => enables++;
    }

    [Fact]
    public void The_pool_recycles_given_back_copies_before_building_new_ones()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var container = scene.CreateObject("People");
        var template = new Prefab<Person>("person", (s, parent) => s.CreateObject("Person", parent).AddComponent<Person>());
        var pool = new ObjectPool<Person>(template, container.transform);

        // The pool is empty at this point, so both spawns build a copy.
        var first = pool.Spawn(new Vector3(1, 0, 2));
        var second = pool.Spawn(Vector3.Zero);
        // Giving back only deactivates the copy; it stays under the container, which is why the
        // child count is still 2 at the end.
        pool.Despawn(first);
        Assert.False(first.gameObject.activeSelf);

        var third = pool.Spawn(new Vector3(5, 0, 5));
        Assert.Same(first, third);
        Assert.True(third.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(5, 0, 5), third.transform.position);
        // One enable from the first spawn and one from the reuse.
        Assert.Equal(2, third.enables);
        Assert.Equal(2, pool.CreatedCount);
        Assert.Equal(2, container.transform.childCount);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void Giving_back_every_copy_and_taking_them_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var container = scene.CreateObject("People");
        var template = new Prefab<Person>("person", (s, parent) => s.CreateObject("Person", parent).AddComponent<Person>());
        var pool = new ObjectPool<Person>(template, container.transform);
        // Room for 40 entries holds the 37 copies without the list growing.
        var taken = new List<Person>(40);
        for (var i = 0; i < 37; i++)
            taken.Add(pool.Spawn(Vector3.Zero));

        // The copies already exist, so the three rounds below measure reuse alone and not
        // building.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            foreach (var person in taken)
                pool.Despawn(person);
            // The pool may hand the copies back in another order, so each slot is overwritten with
            // what it returns. An index loop is needed, as a List must not be changed while
            // foreach walks it.
            for (var i = 0; i < taken.Count; i++)
                taken[i] = pool.Spawn(Vector3.One);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(37, pool.CreatedCount);
    }

    [Fact]
    public void A_particle_effect_waits_its_start_delay_then_emits_for_its_duration_in_game_time()
    {
        using var host = new HeadlessHost();
        ParticleEffect effect = null!;
        host.Load("city", scene =>
        {
            effect = scene.CreateObject("Sparkle").AddComponent<ParticleEffect>();
            effect.startDelay = 0.5f;
            effect.duration = 1f;
        });
        host.Step();
        // At this scale a frame of 0.02 s is 0.1 s of game time, so the 0.5 s delay takes five
        // frames and the 1 s of emission ten more.
        host.Clock.timeScale = 5f;
        effect.Play();

        host.Step(4, 0.02); // 0.4 s of game time
        // The effect counts as playing during its delay, though it emits nothing yet.
        Assert.True(effect.isPlaying);
        Assert.False(effect.isEmitting);
        // Six frames make 0.6 s, just past the delay.
        host.Step(2, 0.02);
        Assert.True(effect.isEmitting);
        host.Step(9, 0.02); // 1.5 s in all
        Assert.False(effect.isPlaying);
        Assert.Equal(1, effect.playCount);
    }

    [Fact]
    public void An_animator_keeps_booleans_and_holds_a_trigger_until_it_is_consumed()
    {
        using var host = new HeadlessHost();
        var scene = host.Load("city", _ => { });
        var animator = scene.CreateObject("Passenger").AddComponent<Animator>();
        animator.SetBool("isWalking", true);
        animator.SetTrigger("getIn");

        Assert.True(animator.GetBool("isWalking"));
        // A name that was never set reads as false and does not throw.
        Assert.False(animator.GetBool("unknown"));
        Assert.True(animator.ConsumeTrigger("getIn"));
        // The first consume cleared the trigger, while the history below still lists it.
        Assert.False(animator.ConsumeTrigger("getIn"));
        Assert.Equal(new[] { "getIn" }, animator.TriggerHistory);
    }

    [Fact]
    public void Seeded_random_numbers_repeat_for_a_seed_and_stay_in_their_ranges()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        // ToList fixes the draws; a lazy query would take new numbers from the generator each time
        // it was read.
        var fromA = Enumerable.Range(0, 1000).Select(_ => a.Range(0, 5)).ToList();
        Assert.Equal(fromA, Enumerable.Range(0, 1000).Select(_ => b.Range(0, 5)));
        Assert.NotEqual(fromA, Enumerable.Range(0, 1000).Select(_ => c.Range(0, 5)));
        // The upper bound of the integer range is excluded: 5 does not occur, and 0 to 4 all do.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, fromA.Distinct().Order());
        // 1000 draws over five values give about 200 each, so 141 to 259 fours are accepted.
        Assert.True(Math.Abs(fromA.Count(v => v == 4) - 200) < 60); // roughly uniform

        var floats = Enumerable.Range(0, 1000).Select(_ => a.Range(0.9f, 1.1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 0.9f, 1.1f));
        // An empty range returns its lower bound.
        Assert.Equal(7, a.Range(7, 7));
        // The width of this range does not fit in an int, so a plain subtraction of the bounds
        // would overflow.
        Assert.InRange(a.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void The_host_jumps_the_wall_clock_without_running_frames_and_frames_move_it_too()
    {
        using var host = new HeadlessHost();
        host.Load("city", _ => { });
        var start = host.WallClock.UnixSeconds();
        host.JumpWallClock(TimeSpan.FromDays(1));
        Assert.Equal(start + 86_400, host.WallClock.UnixSeconds());
        // The jump moved the date by 86,400 s and ran no frame.
        Assert.Equal(0, host.Clock.frameCount);
        // Two seconds in frames of half a second make four frames, and the wall clock moves on by
        // the same 2 s.
        host.RunFor(2.0, 0.5);
        Assert.Equal(start + 86_402, host.WallClock.UnixSeconds());
        Assert.Equal(4, host.Clock.frameCount);
    }
}
