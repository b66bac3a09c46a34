using System.Globalization;
using System.Numerics;
using System.Text;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>Keys of the franchises and milestones; stored on players' machines, so never change one.</summary>
public static class FranchiseKeys
{
    /// <summary>Whole stars held, an integer.</summary>
    public const string STARS_KEY = "FRANCHISE_STARS";

    /// <summary>Franchises sold, an integer; the town's look follows it.</summary>
    public const string COUNT_KEY = "FRANCHISE_COUNT";

    /// <summary>The lifetime coin count when this run began, decimal text; absent for the first run.</summary>
    public const string RUN_START_COIN_KEY = "FRANCHISE_RUN_START_COIN";

    /// <summary>The play seconds when this run began, an integer; absent for the first run.</summary>
    public const string RUN_START_PLAY_KEY = "FRANCHISE_RUN_START_PLAY";

    /// <summary>The runs sold, oldest first: see <see cref="FranchiseRun.Write"/>.</summary>
    public const string RUNS_KEY = "FRANCHISE_RUNS";

    /// <summary>Cash put into the next franchise this run, decimal text; starts over with a sale.</summary>
    public const string INVESTED_CASH_KEY = "FRANCHISE_INVESTED_CASH";

    /// <summary>The milestones reached: "id=unix seconds" joined by ';'.</summary>
    public const string MILESTONES_KEY = "MILESTONES_REACHED";
}

/// <summary>
/// One franchise sold: when (Unix seconds), the run's play seconds, the total play seconds at the sale
/// (where the production chart marks it), the stars it brought and the buildings it had open.
/// </summary>
public readonly record struct FranchiseRun(long SoldAtUnixSeconds, long RunPlaySeconds, long PlaySecondsAtSale, int Stars, int Buildings)
{
    /// <summary>Runs as "soldAt,runSeconds,playAtSale,stars,buildings" joined by ';'.</summary>
    public static string Write(IEnumerable<FranchiseRun> runs) =>
        string.Join(";", runs.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{r.SoldAtUnixSeconds},{r.RunPlaySeconds},{r.PlaySecondsAtSale},{r.Stars},{r.Buildings}")));

    /// <summary>The runs of a stored text; an entry that does not read is left out, and the rest kept.</summary>
    public static List<FranchiseRun> Read(string? text)
    {
        var runs = new List<FranchiseRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        foreach (var entry in text.Split(';'))
        {
            var f = entry.Split(',');
            if (f.Length == 5 && long.TryParse(f[0], CultureInfo.InvariantCulture, out var at) && long.TryParse(f[1], CultureInfo.InvariantCulture, out var run)
                && long.TryParse(f[2], CultureInfo.InvariantCulture, out var play) && int.TryParse(f[3], CultureInfo.InvariantCulture, out var stars)
                && int.TryParse(f[4], CultureInfo.InvariantCulture, out var buildings))
                runs.Add(new FranchiseRun(at, run, play, stars, buildings));
        }
        return runs;
    }
}

/// <summary>
/// What selling a franchise brings. Amounts grow by tens of decades in a day, so a root of the coins
/// would give absurd counts: stars come from the decades the run earned past a threshold.
/// </summary>
public static class StarFormula
{
    /// <summary>
    /// Decades of run coins before the first star. A first run has earned about 1e32 coins when its
    /// last building opens, so the first sale worth a star comes a little after it.
    /// </summary>
    public const double thresholdDecades = 32.5;

    /// <summary>Stars for each decade past the threshold: a 1e36 run brings 3.5 x 1.5 = 5.25, so 5.</summary>
    public const double starsPerDecade = 1.5;

    /// <summary>
    /// What the stars held add to production, in percent, coins and cash alike. Each star adds less
    /// than the one before, so the runs grow shorter without end but never collapse: the first star
    /// adds 6 %, 30 stars add 100 % and no number of stars adds 200 %.
    /// </summary>
    public static int StarPercent(int stars) => stars <= 0 ? 0 : (int)Math.Floor(200.0 * stars / (stars + 30.0));

    /// <summary>The fractional stars of a run that earned <paramref name="runCoins"/>; 0 at or below the threshold.</summary>
    public static double Exact(BigInt runCoins)
    {
        if (runCoins.Sign <= 0)
            return 0;
        var decades = BigInteger.Log10(runCoins.Value);
        return Math.Max(0, (decades - thresholdDecades) * starsPerDecade);
    }

    /// <summary>Whole stars, as sold and shown.</summary>
    public static int Stars(BigInt runCoins) => Whole(Exact(runCoins));

    /// <summary>Whole stars of a run that earned <paramref name="runCoins"/> and had <paramref name="invested"/> cash put in.</summary>
    public static int Stars(BigInt runCoins, BigInt invested, BigInt investBase) => Whole(Exact(runCoins) + InvestedStars(invested, investBase));

    private static int Whole(double exact) => (int)Math.Min(int.MaxValue / 2, Math.Floor(exact + 1e-9));

    /// <summary>
    /// The fractional stars cash put into the next franchise adds: one for each decade of it over
    /// <paramref name="investBase"/> (the dearest building level), on a logarithm so that a pile of cash
    /// is worth a star or two, never a flood. As much cash as the base adds 0.3; ten times it 1.04.
    /// </summary>
    public static double InvestedStars(BigInt invested, BigInt investBase)
    {
        if (invested.Sign <= 0 || investBase.Sign <= 0)
            return 0;
        // 1 + x in logs, without a float that could overflow: log10(base + invested) - log10(base).
        return BigInteger.Log10((investBase + invested).Value) - BigInteger.Log10(investBase.Value);
    }
}

/// <summary>A milestone's standing: what is counted now against its target, and when it was reached.</summary>
public readonly record struct MilestoneProgress(MilestoneConfig Milestone, double Current, bool Reached, long? ReachedAtUnixSeconds)
{
    /// <summary>From 0 to 1; for coins on the decades, as the amounts grow.</summary>
    public double Fraction => Reached ? 1 : Milestone.kind == MilestoneKinds.LifetimeCoins
        ? Math.Clamp(Current / Math.Log10(Milestone.target), 0, 1)
        : Math.Clamp(Current / Milestone.target, 0, 1);
}

/// <summary>
/// The long game's standing read from the store: stars, franchises, milestones reached and the one
/// production factor they make. A city reads it at its start and keeps it current.
/// </summary>
public sealed class LongGameState
{
    private readonly Dictionary<string, long> reached = new(StringComparer.Ordinal);

    public int Stars { get; private set; }
    public int Franchises { get; private set; }
    public IReadOnlyList<MilestoneConfig> Milestones { get; }

    public LongGameState(IKeyValueStore store, IReadOnlyList<MilestoneConfig> milestones)
    {
        Milestones = milestones;
        Stars = Math.Max(0, store.GetInt(FranchiseKeys.STARS_KEY, 0));
        Franchises = Math.Max(0, store.GetInt(FranchiseKeys.COUNT_KEY, 0));
        foreach (var (id, at) in ReadReached(store.GetString(FranchiseKeys.MILESTONES_KEY, "")))
            reached.TryAdd(id, at);
    }

    public bool IsReached(string id) => reached.ContainsKey(id);

    public long? ReachedAt(string id) => reached.TryGetValue(id, out var at) ? at : null;

    /// <summary>The sum of the bonuses of the milestones reached that this content has, in percent.</summary>
    public int MilestonePercent => Milestones.Where(m => reached.ContainsKey(m.id)).Sum(m => m.bonusPercent);

    /// <summary>
    /// Everything earned, as one factor on all production: stars and milestones multiply. Exactly 1
    /// with nothing earned; whole hundredths, as amounts are scaled.
    /// </summary>
    public float ProductionFactor => Factor(Stars, MilestonePercent);

    public static float Factor(int stars, int milestonePercent)
    {
        if (stars == 0 && milestonePercent == 0)
            return 1f;
        var hundredths = Math.Round((100.0 + StarFormula.StarPercent(stars)) * (100.0 + milestonePercent) / 100.0);
        return (float)(hundredths / 100.0);
    }

    /// <summary>Marks a milestone reached and writes the whole list; false when it was reached already.</summary>
    public bool MarkReached(IKeyValueStore store, string id, long nowUnixSeconds)
    {
        if (!reached.TryAdd(id, nowUnixSeconds))
            return false;
        store.SetString(FranchiseKeys.MILESTONES_KEY, WriteReached(reached));
        return true;
    }

    public static string WriteReached(IEnumerable<KeyValuePair<string, long>> list) =>
        string.Join(";", list.Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));

    public static IEnumerable<(string Id, long At)> ReadReached(string text)
    {
        if (string.IsNullOrEmpty(text))
            yield break;
        foreach (var entry in text.Split(';'))
        {
            var eq = entry.LastIndexOf('=');
            if (eq > 0 && long.TryParse(entry.AsSpan(eq + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var at))
                yield return (entry[..eq], at);
        }
    }
}
