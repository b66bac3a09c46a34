using System.Numerics;
using Ridevale.Game.Core;

namespace Ridevale.Tests.Stats;

/// <summary>The minute's sample is taken without allocating, even for a rate of a thousand digits.</summary>
[Collection("allocation count")]
public sealed class SampleFrameTests
{
    [Fact]
    public void The_frame_that_takes_a_sample_allocates_nothing()
    {
        // No building open, so no coin is credited and no total changes around the sample.
        using var city = new StatsCity(buildings: 0);
        var huge = new BigInt(BigInteger.Pow(10, 999) * 7);
        city.Game.buildingManager.totalProductionPerSec = huge;
        city.Play(59);
        // The autosave falls due every 10 s; moved away from the minute, so the two do not share a frame.
        city.Game.saveManager.elapsedTime = 0f;

        var sampler = city.Sampler;
        long sampleFrameBytes = -1;
        var savedInSampleFrame = false;
        for (var frame = 0; frame < 2 * 60 && sampler.sampleCount == 0; frame++)
        {
            var saves = city.Game.saveManager.saveCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            city.City.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (sampler.sampleCount > 0)
                (sampleFrameBytes, savedInSampleFrame) = (bytes, city.Game.saveManager.saveCount != saves);
        }

        // A save writes text, so the count means something only in a frame without one.
        Assert.False(savedInSampleFrame);
        Assert.Equal(1, sampler.sampleCount);
        Assert.Equal(Math.Log10(7) + 999, sampler.samples[0].coinsLog10, 9);
        Assert.Equal(0, sampleFrameBytes);
    }
}
