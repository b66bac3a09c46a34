using BenchmarkDotNet.Attributes;
using Ridevale.Game.Core;

namespace Ridevale.Bench;

/// <summary>
/// The display and scaling calls the header runs every frame. The goal for a 250-digit amount is well
/// under 2 µs for the display text, allocating about the result string only.
/// </summary>
[MemoryDiagnoser]
public class BigNumberBenchmarks
{
    private BigInt amount;

    [Params(4, 50, 250)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Mixed digits, so no step can take a shortcut on zeros.
        var text = string.Concat(Enumerable.Range(0, Digits).Select(i => (char)('1' + (i * 7) % 9)));
        amount = BigInt.Parse(text);
    }

    [Benchmark]
    public string ConvertBigNumberWithSuffixes() => BigNumber.ConvertBigNumberWithSuffixes(amount);

    [Benchmark]
    public float GetPrefixAndSuffix()
    {
        BigNumber.GetPrefixAndSuffix(amount, out var prefix, out var suffix);
        return prefix + suffix.Length;
    }

    [Benchmark]
    public BigInt MultiplyWithPercent() => BigNumber.MultiplyWithPercent(amount, 1.05f);

    /// <summary>The full decimal text, for scale: what the display would cost if it printed every digit.</summary>
    [Benchmark]
    public string FullDecimalText() => amount.ToString();
}
