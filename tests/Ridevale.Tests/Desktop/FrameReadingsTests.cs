using System.Diagnostics;
using Ridevale.Desktop.Window;

namespace Ridevale.Tests.Desktop;

/// <summary>The F3 overlay's figures: nothing until a whole window of frames is seen, then averages over it.</summary>
public sealed class FrameReadingsTests
{
    private static readonly long millisecond = Stopwatch.Frequency / 1000;

    private static void Frames(FrameReadings readings, int count, double seconds, ref long allocated, long bytesPerFrame = 0)
    {
        for (var i = 0; i < count; i++)
        {
            allocated += bytesPerFrame;
            readings.Add(seconds, 2 * millisecond, 5 * millisecond, allocated, 40, 600);
        }
    }

    [Fact]
    public void The_first_reading_says_nothing_until_half_a_second_of_frames_and_then_averages_them()
    {
        var readings = new FrameReadings();
        long allocated = 1_000;
        readings.Restart(allocated);

        // The frame the overlay opens in is no frame rate, nor is a window of frames not yet full.
        Frames(readings, 1, 1.0 / 64, ref allocated, bytesPerFrame: 64);
        Assert.All(readings.Lines, line => Assert.Contains("--", line));
        Frames(readings, 30, 1.0 / 64, ref allocated, bytesPerFrame: 64);
        Assert.All(readings.Lines, line => Assert.Contains("--", line));

        Frames(readings, 1, 1.0 / 64, ref allocated, bytesPerFrame: 64);
        Assert.Equal(["64 fps", "update 2.00 ms", "draw 5.00 ms", "40 draws  600 parts", "64 B/frame"], readings.Lines);

        // The next figures wait for the next whole window and average only its frames.
        Frames(readings, 15, 1.0 / 32, ref allocated);
        Assert.Equal("64 fps", readings.Lines[0]);
        Frames(readings, 1, 1.0 / 32, ref allocated);
        Assert.Equal(["32 fps", "update 2.00 ms", "draw 5.00 ms", "40 draws  600 parts", "0 B/frame"], readings.Lines);
    }

    [Fact]
    public void Frames_counted_before_a_restart_are_forgotten()
    {
        var readings = new FrameReadings();
        long allocated = 0;
        // Slow frames while the overlay was hidden, then it is shown again.
        Frames(readings, 10, 0.04, ref allocated, bytesPerFrame: 1_000_000);
        readings.Restart(allocated);
        Assert.Equal("-- fps", readings.Lines[0]);
        Frames(readings, 32, 1.0 / 64, ref allocated);
        Assert.Equal("64 fps", readings.Lines[0]);
        Assert.Equal("0 B/frame", readings.Lines[4]);
    }
}
