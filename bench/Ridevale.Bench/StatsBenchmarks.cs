using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ridevale.Game.Core;

namespace Ridevale.Bench;

/// <summary>
/// The production ring's costs: writing a full day of samples (a save after a new sample, once a minute),
/// reading it back (once at start), and the logarithm each sample takes of a rate. The goal: a full ring
/// written or read well under 1 ms, and a sample's logarithm under 1 µs without allocating, even for a
/// 1000-digit rate.
/// </summary>
[MemoryDiagnoser]
public class StatsBenchmarks
{
    private readonly ProductionRing ring = new();
    private readonly ProductionRing readBack = new();
    private string stored = "";
    private BigInt rate;

    [Params(10, 1000)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var k = 0; k < ProductionRing.capacity; k++)
            ring.Add(new ProductionSample(3 + k * 0.6543219, 2 + k * 0.0123457));
        stored = ring.Write();
        rate = new BigInt(BigInteger.Pow(7, (int)(Digits / Math.Log10(7))));
    }

    [Benchmark]
    public string WriteFullRing() => ring.Write();

    [Benchmark]
    public bool ReadFullRing() => readBack.TryRead(stored, out _);

    [Benchmark]
    public double SampleLogarithm() => ProductionSample.Log10(rate);
}
