using System.Globalization;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Simulation;

/// <summary>Who plays during a simulated run.</summary>
public enum BotKind
{
    /// <summary>Nobody buys anything; the city earns with what it has.</summary>
    None,

    /// <summary>After every frame, buys the cheapest thing it can pay for, in each currency.</summary>
    Greedy,
}

/// <summary>What a simulated run does; <see cref="Parse"/> reads it from the command line.</summary>
public sealed record SimulationOptions
{
    public const string StoreFileName = "ridevale.db";

    /// <summary>
    /// The longest run, a week of game time: a designer's curve check spans hours or days of play, and
    /// a week already takes many minutes of real time.
    /// </summary>
    public const double MaxMinutes = 7 * 24 * 60;

    public const string Usage =
        """
        Usage: Ridevale simulate --minutes M [--bot none|greedy] [--data-dir DIR] [--boost] [--no-gifts] [--no-franchises] [--content DIR] [--config FILE] [--log-saves] [--away SECONDS] [--collect-reward KIND]

        Runs the city without a window, as fast as the machine allows, until M minutes of game time
        have passed, then pauses the game (which saves it) and closes the store.

          --minutes M     game time to run, in minutes (a positive number, fractions allowed, at
                          most 10080, a week)
          --bot KIND      none (default): nobody buys; greedy: after every frame buy the cheapest
                          affordable thing (next building, manager upgrade, car; building upgrades
                          with cash), claim every quest stage reached and collect every timed
                          gift as it comes (free trial or the advert card)
          --data-dir DIR  folder of the store DIR/ridevale.db, created when absent and continued when
                          present; a fresh temporary folder when omitted
          --boost         the player taps the city every 0.3 s of real time (five times as fast
                          while the boost lasts)
          --no-franchises the greedy bot never sells a franchise (it sells by its own rule otherwise:
                          once every building is open, when a sale adds at least two stars and
                          half the stars held, or 30 minutes after the last building opened)
          --sell-at-first-star
                          for the kill test: the greedy bot sells as soon as a run brings a star
          --stop-after-franchises N
                          end the run right after the N-th franchise is sold
          --no-gifts      the greedy bot leaves the timed gifts alone, to see the curve of the
                          purchases alone
          --content DIR   read the authored content from DIR instead of the content beside the
                          program, to try a change of balance
          --config FILE   put the remote configuration document FILE in force as if it had been
                          fetched (see content/remote-config.example.json), to try its values;
                          a regular file of at most 256 KB, as a fetched document
          --log-saves     print a line for every save handed to the store and every time the
                          store has caught up (what the kill test reads)
          --away SECONDS  start as if the player had been away that long (the stored last-play
                          time is moved back before the city loads); the offline earnings the
                          start offers are collected as a tap on Collect does and reported as
                          "offlineCoins" and "offlineCash" (0 when nothing was offered)
          --collect-reward KIND
                          for the kill test: play at full speed until the city offers one
                          reward (offline, parcel, secret, chest, journey, spin or shop; offline
                          needs --away), save, collect it, then play 10 s at real pace while it
                          flies to the header, printing "reward ready", "reward collected",
                          "reward stored" and "reward landed" lines; --minutes and --bot are
                          then not used
          --help          this text

        Prints a progress table, the game time of every unlock with the wait for it and the coins per
        second just before and after (what the building added), and as its last line one JSON object
        with the final totals. Exit codes: 0 done, 1 unreadable content or a store that cannot be read
        or written, 2 bad arguments, 4 the last save failed.
        """;

    /// <summary>Game time to run, in minutes.</summary>
    public required double Minutes { get; init; }

    public BotKind Bot { get; init; } = BotKind.None;

    /// <summary>Folder of the store; null for a fresh temporary folder.</summary>
    public string? DataDirectory { get; init; }

    public bool Boost { get; init; }

    /// <summary>The greedy bot also collects the timed gifts.</summary>
    public bool Gifts { get; init; } = true;

    /// <summary>Print the save log (see SaveLog) among the progress lines.</summary>
    public bool LogSaves { get; init; }

    /// <summary>How the store is opened; for tests of slow and failing disks, never from the command line.</summary>
    public SqliteStoreOptions? StoreOptions { get; init; }

    /// <summary>Where the collector settings are read; the process environment unless a test says otherwise.</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The collector when the environment names none; null for analyticsEndpoint in app.json.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>How the events are sent; for tests, never from the command line.</summary>
    public Services.UploaderOptions? UploaderOptions { get; init; }

    /// <summary>How long the end of the run waits for the collector to take the events.</summary>
    public TimeSpan AnalyticsDeliveryBudget { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Folder of the authored content; null for the content shipped beside the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Seed of the game's chance, so a run can be replayed.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>A remote configuration document to put in force as if fetched; null for none.</summary>
    public string? ConfigFile { get; init; }

    /// <summary>The reward a kill-test run collects instead of playing its minutes; null for a normal run.</summary>
    public RewardKind? CollectReward { get; init; }

    /// <summary>Seconds the player is taken to have been away before the run; 0 for none.</summary>
    public long AwaySeconds { get; init; }

    /// <summary>The longest absence --away takes, a hundred years: far past any cap, short of overflow.</summary>
    public const long MaxAwaySeconds = 100L * 365 * 86400;

    public double GameSeconds => Minutes * 60.0;

    /// <summary>
    /// Real seconds per frame; the window's 1/60 unless a quick check of the curve trades a little
    /// timing detail for speed (every wait in the game is a second or more).
    /// </summary>
    public double FrameSeconds { get; init; } = Ridevale.Platform.Hosting.HeadlessHost.DefaultFrameSeconds;

    /// <summary>End the run early, at the first frame after the last building is unlocked.</summary>
    public bool StopWhenAllUnlocked { get; init; }

    /// <summary>The greedy bot sells franchises by its rule; off with --no-franchises.</summary>
    public bool Franchises { get; init; } = true;

    /// <summary>The greedy bot sells as soon as a run brings a star: the kill test's sales.</summary>
    public bool SellAtFirstStar { get; init; }

    /// <summary>The run ends right after this many franchises were sold; 0 never.</summary>
    public int StopAfterFranchises { get; init; }

    /// <summary>
    /// Reads the arguments that follow "simulate". Returns null with <paramref name="error"/> set when
    /// they are wrong, and null with no error when help was asked for.
    /// </summary>
    public static SimulationOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        double? minutes = null;
        var bot = BotKind.None;
        string? dataDirectory = null;
        string? contentDirectory = null;
        string? configFile = null;
        var boost = false;
        var gifts = true;
        var franchises = true;
        var sellAtFirstStar = false;
        var stopAfter = 0;
        var logSaves = false;
        long awaySeconds = 0;
        RewardKind? collectReward = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    return null;
                case "--boost":
                    boost = true;
                    break;
                case "--no-franchises":
                    franchises = false;
                    break;
                case "--sell-at-first-star":
                    sellAtFirstStar = true;
                    break;
                case "--stop-after-franchises":
                    if (!TryValue(args, ref i, out var franchisesText, out error))
                        return null;
                    if (!int.TryParse(franchisesText, NumberStyles.None, CultureInfo.InvariantCulture, out stopAfter) || stopAfter < 1)
                    {
                        error = $"--stop-after-franchises needs a whole number of at least 1, not \"{franchisesText}\".";
                        return null;
                    }
                    break;
                case "--no-gifts":
                    gifts = false;
                    break;
                case "--log-saves":
                    logSaves = true;
                    break;
                case "--minutes":
                    if (!TryValue(args, ref i, out var text, out error))
                        return null;
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !double.IsFinite(m) || m <= 0)
                    {
                        error = $"--minutes needs a positive number of minutes, not \"{text}\".";
                        return null;
                    }
                    if (m > MaxMinutes)
                    {
                        error = $"--minutes is at most {MaxMinutes.ToString(CultureInfo.InvariantCulture)} (a week of game time), not \"{text}\".";
                        return null;
                    }
                    minutes = m;
                    break;
                case "--away":
                    if (!TryValue(args, ref i, out var away, out error))
                        return null;
                    if (!long.TryParse(away, NumberStyles.None, CultureInfo.InvariantCulture, out var s) || s > MaxAwaySeconds)
                    {
                        error = $"--away needs a whole number of seconds from 0 to {MaxAwaySeconds.ToString(CultureInfo.InvariantCulture)}, not \"{away}\".";
                        return null;
                    }
                    awaySeconds = s;
                    break;
                case "--collect-reward":
                    if (!TryValue(args, ref i, out var reward, out error))
                        return null;
                    if (!RewardDrill.Names.TryGetValue(reward, out var rewardKind))
                    {
                        error = $"--collect-reward must be one of {string.Join(", ", RewardDrill.Names.Keys)}, not \"{reward}\".";
                        return null;
                    }
                    collectReward = rewardKind;
                    break;
                case "--bot":
                    if (!TryValue(args, ref i, out var kind, out error))
                        return null;
                    switch (kind)
                    {
                        case "none":
                            bot = BotKind.None;
                            break;
                        case "greedy":
                            bot = BotKind.Greedy;
                            break;
                        default:
                            error = $"--bot must be none or greedy, not \"{kind}\".";
                            return null;
                    }
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir, out error))
                        return null;
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder, not an empty text.";
                        return null;
                    }
                    dataDirectory = dir;
                    break;
                case "--content":
                    if (!TryValue(args, ref i, out var content, out error))
                        return null;
                    if (string.IsNullOrWhiteSpace(content))
                    {
                        error = "--content needs a folder, not an empty text.";
                        return null;
                    }
                    contentDirectory = content;
                    break;
                case "--config":
                    if (!TryValue(args, ref i, out var config, out error))
                        return null;
                    if (string.IsNullOrWhiteSpace(config))
                    {
                        error = "--config needs a file, not an empty text.";
                        return null;
                    }
                    configFile = config;
                    break;
                default:
                    error = $"Unknown argument \"{arg}\".";
                    return null;
            }
        }

        if (minutes is null)
        {
            error = "--minutes is required: how many minutes of game time to run.";
            return null;
        }
        return new SimulationOptions
        {
            Minutes = minutes.Value,
            Bot = bot,
            DataDirectory = dataDirectory,
            Boost = boost,
            Gifts = gifts,
            Franchises = franchises,
            SellAtFirstStar = sellAtFirstStar,
            StopAfterFranchises = stopAfter,
            LogSaves = logSaves,
            ContentDirectory = contentDirectory,
            ConfigFile = configFile,
            AwaySeconds = awaySeconds,
            CollectReward = collectReward,
        };
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        // "--minutes --boost" is a missing value, not a value of "--boost".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{args[i]} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
