using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>Keys of the stats panel's stored values; stored on players' machines, so never change one.</summary>
public static class StatsKeys
{
    /// <summary>The production ring: see <see cref="ProductionRing.Write"/> for its text.</summary>
    public const string PRODUCTION_SAMPLES_KEY = "STATS_PRODUCTION_SAMPLES";

    /// <summary>Whole seconds of unpaused play, as decimal text.</summary>
    public const string PLAY_SECONDS_KEY = "STATS_PLAY_SECONDS";

    /// <summary>Every coin ever credited, as decimal text like the coin total.</summary>
    public const string LIFETIME_COIN_KEY = "STATS_LIFETIME_COIN";
}

/// <summary>
/// Coins and cash per second at one minute of play, as base-10 logarithms: amounts run to 1000 digits,
/// far past a double, and the chart's axis is logarithmic anyway. A rate of 0 is negative infinity.
/// </summary>
public readonly record struct ProductionSample(double coinsLog10, double cashLog10)
{
    public static double Log10(BigInt amount) => amount.Sign <= 0 ? double.NegativeInfinity : BigInteger.Log10(amount.Value);
}

/// <summary>
/// The last <see cref="capacity"/> samples, oldest first; adding to a full ring drops the oldest. A sample
/// taken in a frame allocates nothing, and a save hands the store the samples as they stand without
/// copying them (<see cref="AsOfNow"/>).
/// </summary>
public sealed class ProductionRing : IReadOnlyList<ProductionSample>
{
    /// <summary>A day of play at one sample a minute.</summary>
    public const int capacity = 1440;

    /// <summary>First word of the stored text; a later layout gets another.</summary>
    public const string formatTag = "r1";

    // Samples are only ever appended, into room for two days, so a sample once in the array never
    // changes and the store's writer can read the array later, on its own thread. When the room runs
    // out the newest day moves to a new array; the old one stays as it was for whoever still reads it.
    private ProductionSample[] items = new ProductionSample[2 * capacity];
    private int first;

    public int Count { get; private set; }

    public ProductionSample this[int index] =>
        (uint)index < (uint)Count ? items[first + index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(ProductionSample sample)
    {
        if (first + Count == items.Length)
            MoveToNewArray();
        items[first + Count] = sample;
        if (Count < capacity)
            Count++;
        else
            first++;
    }

    public void Clear()
    {
        // What was written stays for whoever holds it; the samples that follow go to a new array.
        if (first + Count > 0)
            items = new ProductionSample[2 * capacity];
        (first, Count) = (0, 0);
    }

    /// <summary>
    /// Moves the samples to a new array once less than half a day of room is left, so that the frame
    /// of a sample never has to: a save calls it, about once in twelve hours of play.
    /// </summary>
    public void KeepRoom()
    {
        if (first + Count > items.Length - capacity / 2)
            MoveToNewArray();
    }

    private void MoveToNewArray()
    {
        var moved = new ProductionSample[2 * capacity];
        Array.Copy(items, first, moved, 0, Count);
        (items, first) = (moved, 0);
    }

    public IEnumerator<ProductionSample> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// "r1" and then, oldest first, one "coins,cash" pair per sample, each a logarithm with six decimals
    /// (a millionth of a decade is 0.0002 % of the amount) or "z" for a rate of 0; spaces between.
    /// </summary>
    public string Write() => AsOfNow().Write();

    /// <summary>The samples as they are now, to be written later and on any thread.</summary>
    public Samples AsOfNow() => new(items, first, Count);

    /// <summary>
    /// A ring's samples at one moment: the samples added to the ring afterwards do not change them.
    /// Equal when they are the same samples of the same ring.
    /// </summary>
    public readonly struct Samples : IEquatable<Samples>
    {
        private readonly ProductionSample[] items;
        private readonly int first;

        internal Samples(ProductionSample[] items, int first, int count) => (this.items, this.first, Count) = (items, first, count);

        public int Count { get; }

        /// <summary>The stored text: see <see cref="ProductionRing.Write"/>.</summary>
        public string Write()
        {
            var text = new StringBuilder(formatTag, formatTag.Length + Count * 20);
            for (var i = first; i < first + Count; i++)
            {
                var s = items[i];
                text.Append(' ');
                Number(text, s.coinsLog10);
                text.Append(',');
                Number(text, s.cashLog10);
            }
            return text.ToString();
        }

        public bool Equals(Samples other) => ReferenceEquals(items, other.items) && first == other.first && Count == other.Count;

        public override bool Equals(object? obj) => obj is Samples other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(first, Count);
    }

    private static void Number(StringBuilder text, double log10)
    {
        if (double.IsNegativeInfinity(log10))
        {
            text.Append('z');
            return;
        }
        // Formatted in place: a full ring is 2880 numbers, written once a minute.
        Span<char> digits = stackalloc char[32];
        log10.TryFormat(digits, out var length, "0.######", CultureInfo.InvariantCulture);
        text.Append(digits[..length]);
    }

    private const int longestText = 64 * capacity;

    // Past this a logarithm stands for more digits than any amount of the game.
    private const double largestLog10 = GameLimits.MaxAmountDigits + 1;

    /// <summary>Reads a stored ring into this one; on a fault says which and leaves this one empty.</summary>
    public bool TryRead(string text, out string fault)
    {
        Clear();
        // Far more than a full ring takes (about 24 characters a sample); not worth splitting.
        if (text.Length > longestText)
        {
            fault = $"it is {text.Length} characters long, more than a day of samples takes";
            return false;
        }
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] != formatTag)
        {
            fault = words.Length == 0 ? "it is empty" : $"it does not start with \"{formatTag}\"";
            return false;
        }
        if (words.Length - 1 > capacity)
        {
            fault = $"it holds {words.Length - 1} samples, more than {capacity}";
            return false;
        }
        for (var i = 1; i < words.Length; i++)
        {
            var pair = words[i].Split(',');
            if (pair.Length != 2 || !TryNumber(pair[0], out var coins) || !TryNumber(pair[1], out var cash))
            {
                fault = $"sample {i} is \"{Content.FieldReader.Shorten(words[i])}\", not two rates";
                Clear();
                return false;
            }
            Add(new ProductionSample(coins, cash));
        }
        fault = "";
        return true;
    }

    private static bool TryNumber(string word, out double log10)
    {
        if (word == "z")
        {
            log10 = double.NegativeInfinity;
            return true;
        }
        return double.TryParse(word, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out log10)
            && log10 >= 0 && log10 <= largestLog10;
    }
}

/// <summary>
/// Once a minute of play (real time while the game is not paused, so the boost does not hurry it and a
/// minimised window does not count) records the coins and cash per second, and counts the play time.
/// Both are written with every save (<see cref="SaveGame"/>), the ring only when it has a new sample.
/// A headless run samples by the clock it advances, so a simulated day fills the ring.
/// </summary>
public sealed class ProductionSampler : Behaviour
{
    public const float sampleIntervalSeconds = 60f;

    public GameManager gameManager = null!;

    private readonly ProductionRing ring = new();
    private double sinceSampleSeconds;
    private bool ringChanged;

    /// <summary>The samples, oldest first, at most a day's worth.</summary>
    public IReadOnlyList<ProductionSample> samples => ring;

    /// <summary>Samples taken in this run, so a reader can tell a new one came.</summary>
    public int sampleCount { get; private set; }

    /// <summary>Seconds of play over all runs, the stored ones included.</summary>
    public double playSeconds { get; private set; }

    private IKeyValueStore settings => application.Services.Settings;

    protected override void Awake()
    {
        ReadRing();
        playSeconds = ReadPlaySeconds();
        // The minute runs on from the last run, so short sessions add up to samples too.
        sinceSampleSeconds = playSeconds % sampleIntervalSeconds;
    }

    protected override void Update()
    {
        if (application.isPaused)
            return;
        var seconds = (double)time.unscaledDeltaTime;
        playSeconds += seconds;
        sinceSampleSeconds += seconds;
        while (sinceSampleSeconds >= sampleIntervalSeconds)
        {
            sinceSampleSeconds -= sampleIntervalSeconds;
            TakeSample();
        }
    }

    private void TakeSample()
    {
        ring.Add(new ProductionSample(
            ProductionSample.Log10(gameManager.buildingManager.totalProductionPerSec),
            ProductionSample.Log10(gameManager.heartManager.GetProductionRatePerSec())));
        sampleCount++;
        ringChanged = true;
    }

    /// <summary>Called inside the save's transaction.</summary>
    public void SaveGame()
    {
        (playSecondsKey ??= settings.Keep(StatsKeys.PLAY_SECONDS_KEY)).SetLong((long)playSeconds);
        if (!ringChanged)
            return;
        // A day of samples is half a millisecond of text: the store's writer makes it, from the ring as
        // it is now, in the same transaction as the rest of the save.
        ring.KeepRoom();
        (samplesKey ??= settings.Keep(StatsKeys.PRODUCTION_SAMPLES_KEY)).SetStringLater(ring.AsOfNow(), static samples => samples.Write());
        ringChanged = false;
    }

    // Kept: every save writes them.
    private KeptKey? playSecondsKey, samplesKey;

    // A ring no run of the game wrote is set aside and the graph starts afresh: a day of samples is not
    // worth stopping the start for.
    private void ReadRing()
    {
        const string key = StatsKeys.PRODUCTION_SAMPLES_KEY;
        var kind = StoredValueCheck.KindOf(settings, key);
        if (kind == StoredValueKind.Absent)
            return;
        var fault = "it is not text";
        if (kind == StoredValueKind.Text && ring.TryRead(settings.GetString(key), out fault))
            return;
        var keptKey = StoredValueCheck.Keep(settings, key, application.Services.WallClock);
        settings.SetString(key, ring.Write());
        Log.Error($"The production samples under \"{key}\" cannot be read ({fault}); the graph starts empty and they are kept under \"{keptKey}\".");
    }

    private double ReadPlaySeconds()
    {
        const string key = StatsKeys.PLAY_SECONDS_KEY;
        var kind = StoredValueCheck.KindOf(settings, key);
        if (kind == StoredValueKind.Absent)
            return 0;
        if (kind == StoredValueKind.Text && long.TryParse(settings.GetString(key), NumberStyles.None, CultureInfo.InvariantCulture, out var stored))
            return stored;
        var shown = StoredValueCheck.Show(settings, key);
        var keptKey = StoredValueCheck.Keep(settings, key, application.Services.WallClock);
        settings.SetString(key, "0");
        Log.Error($"The play time under \"{key}\" was stored as {shown}, not whole seconds; it counts from 0 and the stored value is kept under \"{keptKey}\".");
        return 0;
    }
}
