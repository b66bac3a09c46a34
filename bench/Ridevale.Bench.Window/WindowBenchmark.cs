/*
 * Fills a temporary store with the city at its fullest, opens one window on it, times several
 * loops there and prints how they compare. Run holds the whole sequence; each loop is a delegate
 * that Frame wraps in raylib's begin and end calls, while Time, Alternate and AllocatedPerFrame
 * decide how many frames run and what is measured. The loops share one application, renderer and
 * snapshot, so order matters: the game must have run before its interface calls and matrices can
 * be caught for the bare loop. The frame count must be at least 1, as the means and percentiles
 * need a value.
 */
using System.Diagnostics;
using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Desktop.Ui;
using Ridevale.Desktop.Window;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Platform;
using Ridevale.Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Bench.Window;

/// <summary>
/// Frames of the window on the full late-game city, uncapped, against a bare raylib loop that draws the
/// same instances with the same meshes and shader but runs no game and gathers nothing, in one run on
/// one window. The ratio is the game's frame time over the bare loop's; frames per second are the game's.
/// With the interface, the bare loop also replays the interface's raylib calls as recorded from one frame
/// of the game, so what is left between the two is the game's own work: its update, gathering the 3D,
/// and walking, laying out and placing the interface.
/// </summary>
public static class WindowBenchmark
{
    /// <summary>
    /// Untimed frames before each measured loop. The line on interface layouts adds the same 120 as
    /// a literal, so change both together.
    /// </summary>
    private const int warmUpFrames = 120;

    public static int Run(GameContent content, int frames, int people, int width, int height)
    {
        var heapTuned = HeapTuning.Apply();
        var folder = Directory.CreateTempSubdirectory("ridevale-bench-window-").FullName;
        try
        {
            // Declared inside the try, so the store is closed before the finally block deletes its
            // folder.
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder, "ridevale.db"));
            var fleet = CityStore.LargestFleet(content);
            CityStore.Write(store, content, content.Buildings.Count, fleet, managerLevel: 40);
            // Must follow Write: it replaces the spread-out building levels saved there, while the
            // car counts, stored under their own keys, stay.
            MakeHighest(store, content);

            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(width, height, "Ridevale bench");
            SetTargetFPS(0);

            var session = CitySession.Start(content, store, GetRenderWidth(), GetRenderHeight());
            var application = session.Application;
            // Done before the start-up frames and before the renderer loads, so the extra people
            // are in the scene for each timing.
            if (people > 0)
                AddPeople(session.Application, content, people);

            // Run the start-up and every car's appearance (1.5 s apart) before timing anything.
            var appearSeconds = 1.5 * (fleet + 2);
            // Game time only, with nothing drawn: a fleet of 30 gives 1.5 * 32 = 48 s, run as 192
            // steps of 0.25 s.
            for (var t = 0.0; t < appearSeconds; t += 0.25)
                application.Frame(0.25);

            var renderer = new CityRenderer(application, content, session.Game);
            renderer.Load();
            var icons = new ModelIcons(content);
            // Needs the scene's main camera, so the session must have started; the cell size
            // follows the scale the interface gets at this window size.
            icons.Load(application.MainCamera!.forward, application.MainCamera.up,
                ModelIcons.CellPixels(Ridevale.Platform.UI.Canvas.FitScale(width, height, Ridevale.Platform.UI.Canvas.DefaultReferenceResolution)));
            var ui = new UiRenderer(application, icons);
            ui.Load();
            // Read just before the first timing, so the difference taken after it covers that
            // loop's warm-up and timed frames and no others.
            var layoutsBefore = Ridevale.Platform.UI.UiSystem.Of(application).layoutCount;

            var withInterface = Time(frames, () =>
            {
                // The game advances by the time the last frame really took, so on a fast machine
                // each update covers a shorter step.
                application.Frame(GameWindow.FrameSeconds(GetFrameTime()));
                renderer.Draw();
                ui.Draw();
            });
            var layouts = Ridevale.Platform.UI.UiSystem.Of(application).layoutCount - layoutsBefore;
            var game = Time(frames, () =>
            {
                application.Frame(GameWindow.FrameSeconds(GetFrameTime()));
                renderer.Draw();
            });
            var parts = renderer.Instances;
            var calls = renderer.DrawCalls;
            // The baseline for the gathers printed at the end, which therefore count only the game
            // frames drawn after this point.
            var gathers = renderer.Gathers;

            // One frame of the game whose interface calls the bare loop replays, with its 3D as drawn.
            var recorded = new List<UiDraw.Call>();
            Frame(() =>
            {
                application.Frame(GameWindow.FrameSeconds(GetFrameTime()));
                renderer.Draw();
                // The recording list is static state shared by the interface's drawing, so it is
                // set for this one call and cleared straight after; left set, later frames would
                // go on adding to the list.
                UiDraw.recording = recorded;
                ui.Draw();
                UiDraw.recording = null;
            });
            // Camera and snapshot are taken with no game update since the recorded frame, so the
            // bare loop's 3D and its replayed interface belong to the same moment.
            var camera = CameraMapping.ToRaylib(application.MainCamera!);
            var snapshot = renderer.Snapshot();
            // Step writes into the snapshot's own arrays, which is how DrawBare sees the movement.
            // Positions are worked out from a copy made here, so sharing this object between the
            // bare loops lets nothing drift.
            var moving = new BareMotion(snapshot);
            var bare = Time(frames, () =>
            {
                moving.Step();
                renderer.DrawBare(camera, snapshot);
            });
            var bareWithInterface = Time(frames, () =>
            {
                moving.Step();
                renderer.DrawBare(camera, snapshot);
                UiDraw.Replay(recorded);
            });

            // The same two again in short turns, so a machine busy with other work slows both alike.
            var (gameTurns, bareTurns) = Alternate(frames, 25, () =>
            {
                application.Frame(GameWindow.FrameSeconds(GetFrameTime()));
                renderer.Draw();
                ui.Draw();
            }, () =>
            {
                moving.Step();
                renderer.DrawBare(camera, snapshot);
                UiDraw.Replay(recorded);
            });

            // The same city drawn once more inside the game loop, to show the two orders do not matter.
            var gameAgain = Time(frames, () =>
            {
                application.Frame(GameWindow.FrameSeconds(GetFrameTime()));
                renderer.Draw();
            });

            var allocated = AllocatedPerFrame(frames, () =>
            {
                // A fixed step instead of the measured time, so the game time covered does not
                // depend on drawing speed: 600 frames are 10 s of play.
                application.Frame(1.0 / 60.0);
                renderer.Draw();
                ui.Draw();
            });

            // The application is not advanced here, so the renderer draws a city that stands
            // still.
            var drawingAllocated = AllocatedPerFrame(frames, renderer.Draw);

            // The drawing objects are released while the window, and with it the graphics context,
            // still exists.
            ui.Unload();
            icons.Dispose();
            renderer.Dispose();
            CloseWindow();
            application.SetPaused(true);

            // The lower of the two means, so that a disturbance during one of the runs does not
            // count against the game.
            var gameMs = Math.Min(game.MeanMs, gameAgain.MeanMs);
            // The building, car and walker counts are read now, after the last frame, whereas
            // parts and draw calls date from the first 3D-only run.
            Console.WriteLine($"City: {session.Game.buildingManager.listActiveBuilding.Count} buildings, {session.Game.carManager.GetTotalCar()} cars, {Walkers(session)} customers and passengers, {people} people standing about; " +
                $"{parts} parts in {calls} draw calls, {moving.Count} of them moving; {GetRenderWidth()} x {GetRenderHeight()} px; heap trim fix {(heapTuned ? "on" : "not available")}.");
            Console.WriteLine($"Game with interface: {withInterface}");
            Console.WriteLine($"Game, 3D only:       {game}");
            Console.WriteLine($"Game, 3D only again: {gameAgain}");
            Console.WriteLine($"Bare loop, 3D:       {bare}");
            Console.WriteLine($"Bare loop, 3D and the recorded interface ({recorded.Count} calls): {bareWithInterface}");
            // The 25 in these labels is plain text and must match the turn length passed to
            // Alternate.
            Console.WriteLine($"In turns of 25 frames, game with interface: {gameTurns}");
            Console.WriteLine($"In turns of 25 frames, bare loop with it:   {bareTurns}");
            Console.WriteLine($"In turns, game frame / bare frame: {gameTurns.MeanMs / bareTurns.MeanMs:0.00} by the mean, {gameTurns.MedianMs / bareTurns.MedianMs:0.00} by the median.");
            Console.WriteLine($"Game frames per second: {1000.0 / withInterface.MeanMs:0} with the interface, {1000.0 / gameMs:0} without; " +
                $"game frame / bare frame: {withInterface.MeanMs / bareWithInterface.MeanMs:0.00} with the interface (against the bare loop replaying it), " +
                $"{gameMs / bare.MeanMs:0.00} without; interface layouts: {layouts} in {frames + 120} frames; " +
                $"gathers during the run: {renderer.Gathers - gathers}.");
            Console.WriteLine($"Allocated per frame: {allocated:0} B by the game, its 3D and its interface; {drawingAllocated:0} B by the 3D drawing alone.");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Times are in milliseconds and the rate comes from the mean, not the median: a mean of 2.5 ms
    /// prints as 400 fps.
    /// </summary>
    private readonly record struct Timing(double MeanMs, double MedianMs, double P95Ms, int Frames)
    {
        public override string ToString() =>
            $"{1000.0 / MeanMs,5:0} fps, mean {MeanMs:0.00} ms, median {MedianMs:0.00} ms, 95th percentile {P95Ms:0.00} ms over {Frames} frames";
    }

    private static Timing Time(int frames, Action drawFrame)
    {
        for (var i = 0; i < warmUpFrames; i++)
            Frame(drawFrame);
        var times = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            Frame(drawFrame);
            // Taken after EndDrawing, so the buffer swap is part of the frame's time.
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        var sorted = times.Order().ToArray();
        // With 600 frames the median is sorted[300], the upper of the two middle values, and the
        // 95th percentile is sorted[570]. A single frame gives index 0 for both.
        return new Timing(times.Average(), sorted[frames / 2], sorted[(int)(frames * 0.95)], frames);
    }

    // Times two loops frame by frame in alternating turns of a few frames each.
    private static (Timing first, Timing second) Alternate(int frames, int turn, Action first, Action second)
    {
        for (var i = 0; i < warmUpFrames; i++)
        {
            Frame(first);
            Frame(second);
        }
        var a = new List<double>(frames);
        var b = new List<double>(frames);
        var watch = new Stopwatch();
        // Only whole turns are run, so the count may pass the one asked for: 610 frames in turns
        // of 25 become 625. Both lists grow by one turn per pass and end equally long.
        while (a.Count < frames)
        {
            for (var i = 0; i < turn; i++)
            {
                watch.Restart();
                Frame(first);
                a.Add(watch.Elapsed.TotalMilliseconds);
            }
            for (var i = 0; i < turn; i++)
            {
                watch.Restart();
                Frame(second);
                b.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        return (Summary(a), Summary(b));
    }

    /// <summary>
    /// Uses the number of times actually taken, which Alternate may have rounded up: 625 times give
    /// sorted[312] and sorted[593].
    /// </summary>
    private static Timing Summary(List<double> times)
    {
        var sorted = times.Order().ToArray();
        return new Timing(times.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)], sorted.Length);
    }

    /// <summary>
    /// Both the game and the bare loops go through here, so each pays the same clear and swap.
    /// EndDrawing also updates the time that GetFrameTime returns to the next frame.
    /// </summary>
    private static void Frame(Action drawFrame)
    {
        BeginDrawing();
        ClearBackground(CityRenderer.Sky);
        drawFrame();
        EndDrawing();
    }

    private static double AllocatedPerFrame(int frames, Action drawFrame)
    {
        // One frame goes uncounted, so allocations made only on a first call stay out of the
        // average. The counter covers this thread alone.
        Frame(drawFrame);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            Frame(drawFrame);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    // Every building at the highest level its models and prices allow.
    private static void MakeHighest(SqliteKeyValueStore store, GameContent content)
    {
        var save = new Ridevale.Game.Core.GameData();
        for (var i = 0; i < content.Buildings.Count; i++)
        {
            // Both lists limit the level: 5 boost rates but 3 model levels give 3. Lots are
            // matched to buildings by index, so there must be a lot for each building.
            var level = Math.Min(content.Buildings[i].listBuildingBoostRate.Count, content.City.lots[i].levels.Count);
            save.listBuildingData.Add(new Ridevale.Game.Core.BuildingData(content.Buildings[i].id, 40, level, true));
        }
        store.SetString(Ridevale.Game.Core.KeyGame.SAVE_GAME_KEY, Ridevale.Platform.Serialization.JsonUtility.ToJson(save));
    }

    private static readonly string[] shirts = ["E86A5C", "5C9DE8", "F2C14E", "6CC58A", "B07CD8", "F28C38", "4FB3BF", "E879A6"];

    // The customers and passengers out now.
    private static int Walkers(CitySession session) =>
        session.Game.trfPeopleContainer.Children.Count(t => t.gameObject.activeSelf)
        + session.Game.buildingManager.listBuilding.Sum(b => b.peopleManager.listCustomerPeople.Count(p => p.gameObject.activeInHierarchy));

    // Extra people standing on the pavements, spread evenly along the streets, for a heavier scene.
    private static void AddPeople(Application application, GameContent content, int count)
    {
        var scene = application.Scenes[0];
        var root = scene.CreateObject("BenchPeople");
        var streets = content.City.streets;
        for (var i = 0; i < count; i++)
        {
            var street = streets[i % streets.Count];
            // The first division is whole, giving the person's place along the street; the divisor
            // is the people per street, rounded up. With 10 people on 4 streets that is 13 / 4 =
            // 3, so person 5 stands on street 1 at (1 + 0.5) / 3 = 0.5 of its length.
            var along = (i / streets.Count + 0.5f) / ((count + streets.Count - 1) / streets.Count);
            var direction = Vector3.Normalize(street.to - street.from);
            // Even numbers go to one side and odd to the other, 1.5 beyond the street's edge: a
            // width of 8 puts them 5.5 from the centre line. The street's ends must differ, or the
            // direction is not a number.
            var side = Vector3.Cross(Vector3.UnitY, direction) * ((i % 2 == 0 ? 1 : -1) * (street.width / 2 + 1.5f));
            var go = scene.CreateObject($"Person {i}", root.transform);
            go.transform.position = Vector3.Lerp(street.from, street.to, along) + side;
            // Each part starts where the one below ends, at 0.8 and then 0.8 + 0.65 = 1.45, so
            // changing a height means moving the parts above it.
            go.AddComponent<ShapeModel>().parts =
            [
                new ModelPartConfig { shape = "cylinder", offset = Vector3.Zero, size = new Vector3(0.45f, 0.8f, 0.45f), color = "3D4A5C" },
                new ModelPartConfig { shape = "cylinder", offset = new Vector3(0f, 0.8f, 0f), size = new Vector3(0.55f, 0.65f, 0.55f), color = shirts[i % shirts.Length] },
                new ModelPartConfig { shape = "sphere", offset = new Vector3(0f, 1.45f, 0f), size = new Vector3(0.4f, 0.4f, 0.4f), color = "F1C9A5" },
            ];
        }
    }
}
