using System.Globalization;
using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>What a price is paid in, for how long it takes to earn.</summary>
public enum AffordCurrency
{
    Coin,
    Cash,
    /// <summary>Nothing in the city produces diamonds.</summary>
    Diamond,
}

/// <summary>
/// The short line under a price the player cannot pay yet: "in 2m 05s" at the current production of its
/// currency, "—" when nothing produces it, hidden once it can be paid. It is worked out once a second,
/// in doubles where amounts outgrow 64 bits, and written without making a string, so the frames between
/// allocate nothing.
/// </summary>
public sealed class TimeToAfford : Behaviour
{
    public const string NothingProduces = "—";

    /// <summary>Returned by <see cref="SecondsToAfford"/> when nothing produces the currency.</summary>
    public const long Never = -1;

    /// <summary>Longer waits read as this many days and a "+".</summary>
    public const long MaxDays = 9999;

    public GameManager? gameManager;
    public AffordCurrency currency;
    public Text label = null!;

    /// <summary>The price shown; null when there is none (a top level, a full fleet).</summary>
    public Func<BigInt?> price = static () => null;

    /// <summary>Told when the line shows or hides, so the price's own label can make room for it.</summary>
    public Action<bool>? onShown;

    private float nextRefresh;
    private bool? shown;

    protected override void OnEnable()
    {
        nextRefresh = 0f;
        Refresh();
    }

    protected override void Update()
    {
        if (time.unscaledTime >= nextRefresh)
            Refresh();
    }

    public void Refresh()
    {
        nextRefresh = time.unscaledTime + 1f;
        // A recycled row is given its city when it first draws a building.
        if (gameManager is null)
        {
            Show(false);
            return;
        }
        var cost = price();
        var have = Have();
        if (cost is not { } p || have >= p)
        {
            Show(false);
            return;
        }
        Show(true);
        Span<char> chars = stackalloc char[32];
        var length = Write(SecondsToAfford(p.Value, have.Value, Rate().Value), chars);
        label.SetText(chars[..length]);
    }

    private BigInt Have() => currency switch
    {
        AffordCurrency.Coin => gameManager!.coinManager.totalCoin,
        AffordCurrency.Cash => gameManager!.heartManager.totalHeart,
        _ => gameManager!.diamondManager.totalDiamond,
    };

    private BigInt Rate() => currency switch
    {
        AffordCurrency.Coin => gameManager!.buildingManager.totalProductionPerSec,
        AffordCurrency.Cash => gameManager!.heartManager.GetProductionRatePerSec(),
        _ => BigInt.Zero,
    };

    private void Show(bool on)
    {
        if (shown == on)
            return;
        shown = on;
        label.gameObject.SetActive(on);
        onShown?.Invoke(on);
    }

    /// <summary>
    /// Whole seconds until <paramref name="have"/> reaches <paramref name="price"/> at <paramref name="rate"/>
    /// a second, rounded up: 0 when it is reached, <see cref="Never"/> when nothing is produced. Exact in
    /// 64 bits; beyond, close enough that only waits of a second or less can be off by one.
    /// </summary>
    public static long SecondsToAfford(BigInteger price, BigInteger have, BigInteger rate)
    {
        if (have >= price)
            return 0;
        if (rate.Sign <= 0)
            return Never;
        if (price <= long.MaxValue && have >= long.MinValue / 2 && rate <= long.MaxValue)
        {
            var deficit = (ulong)((long)price - Math.Max((long)have, 0L));
            var perSecond = (ulong)(long)rate;
            return (long)Math.Min(deficit / perSecond + (deficit % perSecond == 0 ? 0UL : 1UL), long.MaxValue);
        }
        // log10 of what is missing: price × (1 − have / price), then less the rate.
        var logPrice = BigInteger.Log10(price);
        var share = have.Sign > 0 ? Math.Pow(10.0, BigInteger.Log10(have) - logPrice) : 0.0;
        var logSeconds = logPrice + Math.Log10(Math.Max(1.0 - share, 1e-300)) - BigInteger.Log10(rate);
        if (logSeconds > 15)
            return long.MaxValue;
        // The logarithms leave a few parts in 10^15 either way; a whole number of seconds must not round up past itself.
        return Math.Max(1L, (long)Math.Ceiling(Math.Pow(10.0, logSeconds) * (1 - 1e-12)));
    }

    /// <summary>"in 45s", "in 2m 05s", "in 3h 07m", "in 4d 2h", "in 9999d+", or "—" for <see cref="Never"/>.</summary>
    public static int Write(long seconds, Span<char> destination)
    {
        if (seconds < 0)
        {
            NothingProduces.AsSpan().CopyTo(destination);
            return NothingProduces.Length;
        }
        var n = 0;
        Append("in ", destination, ref n);
        if (seconds < 60)
        {
            Number(seconds, 1, destination, ref n);
            destination[n++] = 's';
        }
        else if (seconds < 3600)
        {
            Pair(seconds / 60, 'm', seconds % 60, 's', destination, ref n);
        }
        else if (seconds < 86400)
        {
            Pair(seconds / 3600, 'h', seconds % 3600 / 60, 'm', destination, ref n);
        }
        else if (seconds / 86400 <= MaxDays)
        {
            Number(seconds / 86400, 1, destination, ref n);
            destination[n++] = 'd';
            destination[n++] = ' ';
            Number(seconds % 86400 / 3600, 1, destination, ref n);
            destination[n++] = 'h';
        }
        else
        {
            Number(MaxDays, 1, destination, ref n);
            Append("d+", destination, ref n);
        }
        return n;
    }

    private static void Pair(long big, char bigUnit, long small, char smallUnit, Span<char> destination, ref int n)
    {
        Number(big, 1, destination, ref n);
        destination[n++] = bigUnit;
        destination[n++] = ' ';
        Number(small, 2, destination, ref n);
        destination[n++] = smallUnit;
    }

    private static void Number(long value, int minDigits, Span<char> destination, ref int n)
    {
        value.TryFormat(destination[n..], out var written, minDigits == 2 ? "D2" : default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(string text, Span<char> destination, ref int n)
    {
        text.AsSpan().CopyTo(destination[n..]);
        n += text.Length;
    }
}
