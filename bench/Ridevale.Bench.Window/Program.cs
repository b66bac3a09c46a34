/*
 * Turns the command line into one of three runs and hands back its exit code: filling a store,
 * timing the window, or drawing a bare first frame. Options are read once as pairs of name and
 * value, and each command then asks for the ones it knows, with a fallback for those not given. A
 * command that is unknown, or that lacks its DIR or FILE, ends in the usage text on standard error
 * and code 2.
 */
using System.Globalization;
using Ridevale.Bench.Window;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;

const string usage =
    """
    Usage: Ridevale.Bench.Window prepare DIR [--buildings N] [--cars N]
               write DIR/ridevale.db as a player with N buildings and N cars would have it
           Ridevale.Bench.Window frames [--frames N] [--people N] [--width W --height H]
               open a 540 x 960 (or W x H) window on the full city (every building at its highest
               level, the largest fleet, its strolling customers and boarding passengers, and N extra
               people standing on the pavements; default none) and time N frames (default 600) of the
               game against a bare loop drawing the same shapes
           Ridevale.Bench.Window first-frame FILE [--frames N]
               open a bare 540 x 960 window, draw one frame (or N), save it to FILE as the game's
               --screenshot does, print a line and quit: what bench/first-frame.py compares the
               game's first frame with, and bench/memory.py the game's peak memory
    """;

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(usage);
    return 0;
}

var options = new Dictionary<string, string>(StringComparer.Ordinal);
// Pairs start at index 2, after the DIR or FILE, but at 1 for frames, which takes neither. A last
// name without a value is dropped, and a repeated name keeps its last value.
for (var i = 2 - (args[0] == "frames" ? 1 : 0); i + 1 < args.Length; i += 2)
    options[args[i]] = args[i + 1];
int Option(string name, int fallback) =>
    options.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

// Handled before the content is loaded, so the bare process does not pay for that.
if (args[0] == "first-frame" && args.Length >= 2)
    return BareFirstFrame.Run(args[1], Option("--frames", 1));

var content = ContentLoader.LoadDefault();
switch (args[0])
{
    case "prepare" when args.Length >= 2:
    {
        using var store = SqliteKeyValueStore.Open(Path.Combine(args[1], "ridevale.db"));
        var buildings = Option("--buildings", 8);
        var cars = Option("--cars", buildings + 2);
        CityStore.Write(store, content, buildings, cars, managerLevel: 25);
        Console.WriteLine($"Wrote {store.FilePath}: {buildings} buildings, {cars} cars.");
        return 0;
    }
    case "frames":
        return WindowBenchmark.Run(content, Option("--frames", 600), Option("--people", 0),
            Option("--width", Ridevale.Desktop.Window.GameWindow.DefaultWidth), Option("--height", Ridevale.Desktop.Window.GameWindow.DefaultHeight));
    default:
        Console.Error.WriteLine(usage);
        return 2;
}
