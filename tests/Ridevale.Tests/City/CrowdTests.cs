/*
 * Drives the strolling customers and the unlock scene of a headless test town and checks them by
 * position, visibility and timing. Each test gets its own town from City, with the first few
 * buildings already unlocked, then advances the host's clock and reads the state left behind.
 * Customers belong to each building's people manager, which Shown filters to the visible ones,
 * while the unlock scene is one object that the buildings share. Since nothing moves until the
 * host is stepped, a test must take its starting positions before it steps.
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>The customers strolling around unlocked buildings, and the unlock scene's actors, on the shipped town.</summary>
public sealed class CrowdTests
{
    /// <summary>
    /// One (0, 0) entry is saved per unlocked building, so City(2) opens buildings 0 and 1 and
    /// leaves the rest locked. The edit runs before the town is built, because the crowds take
    /// their points from the content.
    /// </summary>
    private static TestCity City(int unlocked, Action<GameContent>? edit = null, string coins = "1000")
    {
        var content = ContentLoader.LoadDefault();
        edit?.Invoke(content);
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), coins, "0", [.. Enumerable.Repeat((0, 0), unlocked)], [1]);
        return new TestCity(store, content);
    }

    /// <summary>
    /// Asks for activeInHierarchy rather than activeSelf, so customers under a hidden crowd object
    /// do not count even if their own flag is still on.
    /// </summary>
    private static List<People> Shown(PeopleManager crowd) => [.. crowd.listCustomerPeople.Where(p => p.gameObject.activeInHierarchy)];

    [Fact]
    public void Five_customers_on_three_points_start_at_points_0_1_2_0_1_and_only_unlocked_buildings_have_them()
    {
        // Dropping the point at index 3 leaves three points for five customers, so the starting
        // points must wrap round: customer 3 takes point 0 and customer 4 point 1.
        using var city = City(2, content => content.City.lots[1].strollPoints.RemoveAt(3));
        var crowd = city.Buildings.listBuilding[1].peopleManager;
        var points = city.Content.City.lots[1].strollPoints;
        Assert.Equal(3, crowd.listPointMove.Count);
        Assert.Equal(points, crowd.listPointMove);
        // Exact equality holds only because the test has not stepped the host; one frame of
        // walking would already shift the positions.
        Assert.Equal([points[0], points[1], points[2], points[0], points[1]], crowd.listCustomerPeople.Select(p => p.transform.position));
        Assert.All(crowd.listCustomerPeople, p => Assert.Equal(People.PeopleType.Normal, p.peopleType));
        Assert.All(crowd.listCustomerPeople, p => Assert.True(p.isWalking || p.navMeshAgent.remainingDistance <= People.arrivedDistance));

        Assert.Equal(5, Shown(city.Buildings.listBuilding[0].peopleManager).Count);
        Assert.All(city.Buildings.listBuilding.Skip(2), b => Assert.Empty(b.peopleManager.listCustomerPeople));
    }

    [Fact]
    public void An_unlocked_building_brings_out_its_five_customers_when_it_has_risen_and_its_intro_actors_walk_to_their_car()
    {
        // The large balance is there to pay for the unlock, which this test makes during play
        // instead of loading it from the store.
        using var city = City(1, coins: "1000000000000000");
        city.Host.Step();
        var building = city.Buildings.listBuilding[1];
        Assert.Empty(building.peopleManager.listCustomerPeople);
        city.Buildings.UnlockBuilding(1);
        // The two runs bracket the end of the rise: nobody may show 0.1 s before it, and all five
        // must show 0.1 s after it.
        city.RunGameSeconds(Ridevale.Game.Core.Building.durationOfAnimationUnlock - 0.1);
        Assert.Empty(Shown(building.peopleManager));
        city.RunGameSeconds(0.2);
        Assert.Equal(5, Shown(building.peopleManager).Count);
        // Started on their points, a few frames' walk ago.
        Assert.All(building.peopleManager.listCustomerPeople, p => Assert.Contains(city.Content.City.lots[1].strollPoints, q => Vector3.Distance(q, p.transform.position) < 0.5f));

        // The intro starts 1.5 s after the rise; its actors walk from 3.5 s on.
        var intro = city.Buildings.introPeopleGetInCar;
        var actor = intro.animPeople1.transform;
        // The clock already stands 0.1 s past the rise, so these 5 s end 0.1 s into the walk. The
        // next 0.3 s are then all walking and must cover more than 0.3 units.
        city.RunGameSeconds(1.5 + 3.5);
        var before = actor.position;
        city.RunGameSeconds(0.3);
        Assert.True(Vector3.Distance(before, actor.position) > 0.3f, "the first actor did not walk");
        Assert.True(city.Host.RunUntil(() => !intro.gameObject.activeSelf, 5));
    }

    [Fact]
    public void Customers_keep_strolling_from_point_to_point_on_walkable_ground_and_pause_between_walks()
    {
        using var city = City(22);
        // Built from the same content as the town, so each customer's position is judged against
        // the ground itself and not against its own agent.
        var graph = TownWalkGraph.Build(city.Content.City)!;
        var crowds = city.Buildings.listBuilding.Select(b => b.peopleManager).ToList();
        // Flattened in building order with five customers each, so i / 5 gives the building:
        // customer 12 belongs to building 2. The arrival check below relies on this.
        var everyone = crowds.SelectMany(c => c.listCustomerPeople).ToList();
        Assert.Equal(110, everyone.Count);
        var arrivals = new int[everyone.Count];
        var wasWalking = everyone.Select(p => p.isWalking).ToArray();
        var idleSeconds = new double[everyone.Count];

        // 2400 frames of a sixtieth of a second make 40 s; the idle time below is added up at the
        // same rate.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            city.Host.Step();
            for (var i = 0; i < everyone.Count; i++)
            {
                var p = everyone[i];
                Assert.True(graph.Area.IsWalkable(p.transform.position), $"customer {i} stands off the walkable ground at {p.transform.position}");
                // The arrival is seen in the frame it happens: nobody is still walking once within half a unit.
                Assert.False(p.isWalking && p.navMeshAgent.remainingDistance <= People.arrivedDistance, $"customer {i} walks on though it has arrived");
                // An arrival is the change from walking to not walking between two frames, so
                // wasWalking may be updated only at the end of the pass.
                if (wasWalking[i] && !p.isWalking)
                {
                    arrivals[i]++;
                    // Arrived at one of its own building's points.
                    var points = crowds[i / 5].listPointMove;
                    Assert.Contains(points, q => Vector3.Distance(q, p.transform.position) <= People.arrivedDistance + 1e-3f);
                }
                // The arrival frame counts as idle too. A customer with five arrivals must gather
                // at least 8 s here, as its last pause may be cut off by the end of the run.
                if (!p.isWalking)
                    idleSeconds[i] += 1.0 / 60;
                wasWalking[i] = p.isWalking;
            }
        }
        // 40 s of walks of up to about 20 units at 2.5 a second, with 2 s pauses: a few walks each.
        Assert.All(arrivals, n => Assert.InRange(n, 2, 20));
        // Each arrival but the last is followed by a pause of 2 s at least (more when the same point comes again).
        for (var i = 0; i < everyone.Count; i++)
            Assert.True(idleSeconds[i] >= 2.0 * (arrivals[i] - 1) - 1e-6, $"customer {i} idled {idleSeconds[i]:0.00} s over {arrivals[i]} arrivals");
    }

    [Fact]
    public void Showing_a_crowd_again_gives_the_earlier_customers_back_to_the_pool_first()
    {
        using var city = City(1);
        var crowd = city.Buildings.listBuilding[0].peopleManager;
        var holder = crowd.trfCustomerPeopleHolder!;
        city.Host.Step(30);

        for (var round = 0; round < 6; round++)
        {
            // Copied, so that the comparison below still has the earlier customers after the crowd
            // is shown again.
            var earlier = crowd.listCustomerPeople.ToList();
            crowd.gameObject.SetActive(false);
            Assert.Empty(Shown(crowd));
            crowd.gameObject.SetActive(true);
            city.Host.Step(30);

            // Five shown and walking; every earlier one not picked again is hidden, waiting in its pool.
            Assert.Equal(5, holder.Children.Count(t => t.gameObject.activeSelf));
            // Together with the count of active children above, this rules out a leftover customer
            // that is still active in the holder but no longer listed.
            Assert.Equal(5, Shown(crowd).Count);
            Assert.All(earlier.Except(crowd.listCustomerPeople), p => Assert.False(p.gameObject.activeSelf));
            Assert.All(crowd.listCustomerPeople, p => Assert.True(p.isWalking || p.navMeshAgent.remainingDistance <= People.arrivedDistance));
        }
        // Spawns reuse the hidden ones: never more than five of a template were ever made.
        Assert.All(holder.Children.GroupBy(t => t.gameObject.name), g => Assert.InRange(g.Count(), 1, 5));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(13)]
    public void The_unlock_actors_wave_then_walk_to_their_car_and_get_in_and_the_scene_ends_after_seven_seconds(int building)
    {
        using var city = City(1);
        city.Host.Step();
        var intro = city.Buildings.introPeopleGetInCar;
        // The scene is started directly, without an unlock, so the test itself places it at the
        // building's point and activates it before calling StartIntro.
        intro.transform.position = city.Buildings.listBuilding[building].introPeopleGetInCarPoint.position;
        intro.gameObject.SetActive(true);
        var start = city.Host.Clock.timeAsDouble;
        double? completedAt = null;
        intro.StartIntro(() => completedAt = city.Host.Clock.timeAsDouble - start, building);

        var car = intro.listModelCar[building];
        var actors = new[] { intro.animPeople1, intro.animPeople2 };
        var standing = actors.Select(a => a.transform.position).ToArray();
        // The building's own car must be in the list exactly once and start hidden; the state of
        // the other cars is not checked.
        Assert.Single(intro.listModelCar, c => c.gameObject.activeSelf == false && ReferenceEquals(c, car));
        var gotIn = new double?[2];
        var moved = new float[2];
        // A negative value means not yet arrived, so a car that never comes fails the range check
        // at the end.
        var carArrivedAt = -1.0;

        // The 10 s limit turns a scene that never completes into a failed assertion instead of an
        // endless loop.
        while (completedAt is null && city.Host.Clock.timeAsDouble - start < 10)
        {
            city.Host.Step();
            var at = city.Host.Clock.timeAsDouble - start;
            for (var i = 0; i < 2; i++)
            {
                if (actors[i].gameObject.activeSelf)
                {
                    // Keeps the farthest distance from the starting place, since the actor is
                    // hidden once it gets in.
                    moved[i] = MathF.Max(moved[i], Vector3.Distance(standing[i], actors[i].transform.position));
                    // Waving until the walk starts, in place.
                    if (at < 3.5 - 1e-6)
                        Assert.Equal(standing[i], actors[i].transform.position);
                }
                else if (gotIn[i] is null && at < 7)
                {
                    // Only the first hidden frame is recorded. The position can still be read
                    // after hiding, and height is ignored in comparing it with the car's door.
                    gotIn[i] = at;
                    Assert.True(Vector3.Distance(actors[i].transform.position with { Y = 0 }, car.peopleInPoint.position with { Y = 0 }) <= People.arrivedDistance + 1e-3f,
                        $"actor {i} vanished away from the car");
                }
            }
            // Starts 0.1 s after the car is due at 1.5 s, which leaves a few frames for it to
            // appear.
            if (at is > 1.6 and < 3.5)
                Assert.True(car.gameObject.activeSelf);
            if (carArrivedAt < 0 && car.gameObject.activeSelf && Vector3.Distance(car.transform.position, intro.transform.position) < 4f)
                carArrivedAt = at;
        }

        Assert.NotNull(completedAt);
        // Completion may come one to three frames after the 7 s mark, that is from about 7.017 to
        // 7.05 s.
        Assert.InRange(completedAt!.Value, 7 + 1.0 / 60 - 1e-6, 7 + 3.0 / 60);
        // The car pulled up within its 1.5 s drive after "State2" and before the walk began.
        Assert.InRange(carArrivedAt, 1.5, 3.5);
        // Both walked to it and got in before it left at 5.5 s.
        Assert.All(gotIn, t => Assert.InRange(t!.Value, 3.5, 5.5));
        Assert.All(moved, d => Assert.True(d > 0.5f));
        Assert.False(car.gameObject.activeSelf);
        // Both actors were hidden on getting in, so the scene must have shown them again and
        // cleared their walking and waving flags by the time it reports completion.
        Assert.All(actors, a => Assert.True(a.gameObject.activeSelf && !a.GetBool("isWalking") && !a.GetBool("isWaving")));
    }
}
