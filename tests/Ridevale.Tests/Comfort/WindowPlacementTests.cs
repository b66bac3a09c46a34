/*
 * Writes a window placement to a store file, closes it, reopens it and reads the placement back
 * against a given set of monitors. Each case says how the stored keys are spoilt after writing,
 * which monitors exist, and whether the placement should return or be refused with a reason.
 * Reading gives the placement with no problem, or null with a problem text; a store that has never
 * held one gives null for both. Reading must leave the stored keys in place.
 */
using Ridevale.Desktop.Window;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Comfort;

/// <summary>
/// The window's size, position and full-screen state on a real store file, written at one close and
/// read at the next start against the monitors of that start.
/// </summary>
public class WindowPlacementTests
{
    private const int minWidth = GameWindow.MinWidth;
    private const int minHeight = GameWindow.MinHeight;

    /// <summary>
    /// The values are left, top, width and height, so this monitor covers x 0 to 1920, and the one
    /// below covers x -2560 to 0.
    /// </summary>
    private static readonly MonitorArea laptop = new(0, 0, 1920, 1080);
    // A second monitor to the left of the first, as desktops lay them out.
    private static readonly MonitorArea leftScreen = new(-2560, 0, 2560, 1440);

    /// <summary>
    /// How the store is changed after a full placement has been written. Placement leaves it whole;
    /// the others each spoil a single key.
    /// </summary>
    public enum Stored
    {
        Placement,
        MissingHeight,
        TextWidth,
        FullScreenTwo,
    }

    /// <summary>
    /// Each row gives a name, the damage, the placement, the monitors, whether it is restored, and
    /// part of the expected problem, null where there is none. On the left monitor, x -2000 with
    /// width 800 ends at -1200 and fits. Off the right edge, 1700 + 540 = 2240 passes 1920.
    /// </summary>
    public static TheoryData<string, Stored, WindowPlacement, MonitorArea[], bool, string?> Cases => new()
    {
        { "restored", Stored.Placement, new(100, 80, 540, 960), [laptop], true, null },
        { "full screen", Stored.Placement, new(200, 50, 600, 1000, isFullScreen: true), [laptop], true, null },
        { "on the left monitor", Stored.Placement, new(-2000, 100, 800, 1200), [laptop, leftScreen], true, null },
        { "left monitor gone", Stored.Placement, new(-2000, 100, 800, 1200), [laptop], false, "does not fit on any monitor" },
        { "off the right edge", Stored.Placement, new(1700, 100, 540, 960), [laptop], false, "does not fit on any monitor" },
        { "taller than the monitor", Stored.Placement, new(0, 0, 540, 1200), [laptop], false, "does not fit on any monitor" },
        { "no monitor found", Stored.Placement, new(0, 0, 540, 960), [], false, "none found" },
        { "too small", Stored.Placement, new(0, 0, 100, 960), [laptop], false, "is outside" },
        { "negative size", Stored.Placement, new(0, 0, -540, -960), [laptop], false, "is outside" },
        { "absurd size", Stored.Placement, new(0, 0, 100000, 960), [laptop], false, "is outside" },
        { "a key missing", Stored.MissingHeight, new(0, 0, 540, 960), [laptop], false, "incomplete (missing WINDOW_HEIGHT)" },
        { "a key of text", Stored.TextWidth, new(0, 0, 540, 960), [laptop], false, "WINDOW_WIDTH that is not a whole number" },
        { "full-screen flag of 2", Stored.FullScreenTwo, new(0, 0, 540, 960), [laptop], false, "WINDOW_FULL_SCREEN = 2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stored_window_is_restored_only_when_it_is_whole_and_fits_a_monitor(string name, Stored stored, WindowPlacement placement,
        MonitorArea[] monitors, bool restored, string? problemPart)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        // The inner block closes the store before it is opened again below, so the values are read
        // from the file and not from a live store.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            placement.Write(store);
            switch (stored)
            {
                case Stored.MissingHeight:
                    store.DeleteKey(WindowPlacement.WINDOW_HEIGHT_KEY);
                    break;
                case Stored.TextWidth:
                    // The same digits stored as text must be refused, not converted to a number.
                    store.SetString(WindowPlacement.WINDOW_WIDTH_KEY, "540");
                    break;
                case Stored.FullScreenTwo:
                    store.SetInt(WindowPlacement.WINDOW_FULL_SCREEN_KEY, 2);
                    break;
            }
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        var read = WindowPlacement.Read(reopened, monitors, minWidth, minHeight, out var problem);
        if (restored)
        {
            Assert.Equal(placement, read);
            Assert.Null(problem);
            // The case name serves as the failure message.
            Assert.True(placement.IsStoredIn(reopened), name);
        }
        else
        {
            Assert.Null(read);
            Assert.NotNull(problem);
            Assert.Contains(problemPart!, problem, StringComparison.Ordinal);
        }
        // Reading never changes what is stored: a state ignored today is still there for a later start.
        Assert.Equal(stored == Stored.MissingHeight ? 4 : 5, new[]
        {
            WindowPlacement.WINDOW_X_KEY, WindowPlacement.WINDOW_Y_KEY, WindowPlacement.WINDOW_WIDTH_KEY,
            WindowPlacement.WINDOW_HEIGHT_KEY, WindowPlacement.WINDOW_FULL_SCREEN_KEY,
        }.Count(reopened.HasKey));
    }

    [Fact]
    public void A_first_start_has_no_placement_and_nothing_to_report()
    {
        using var folder = new TempFolder();
        using var store = SqliteKeyValueStore.Open(folder.File("ridevale.db"));
        // An empty store is told apart from one that lacks a single key, which reports a problem.
        Assert.Null(WindowPlacement.Read(store, [laptop], minWidth, minHeight, out var problem));
        Assert.Null(problem);
    }
}
