using PalluxEngine.Raylib;

namespace Halden.Desktop.Tests;

/// <summary>Which of a fixed-step window's unpaced frames are drawn, on a simulated clock.</summary>
public sealed class FixedStepDrawingTests
{
    private const double Interval = 1.0 / 60.0;

    /// <summary>
    /// One second of frames costing 0.1 ms each, and a drawing costing <paramref name="drawMs"/>: drawings follow
    /// each other a paced frame's time apart, however long each one takes, so frames keep most of the time.
    /// </summary>
    [Theory]
    [InlineData(1.0, 55, 58)]
    [InlineData(30.0, 20, 22)]
    [InlineData(200.0, 4, 5)]
    public void DrawingsComeAPacedFrameApartFromTheEndOfTheLast(double drawMs, int fewest, int most)
    {
        var drawing = new FixedStepDrawing(Interval);
        double now = 0;
        int frames = 0, drawn = 0;
        double drawingTime = 0;
        while (now < 1.0)
        {
            now += 0.0001;
            frames++;
            if (!drawing.IsDue(now, last: false)) continue;
            now += drawMs / 1000.0;
            drawingTime += drawMs / 1000.0;
            drawing.Drew(now);
            drawn++;
        }

        Assert.InRange(drawn, fewest, most);
        Assert.True(frames > 8000 * (1.0 - drawingTime), $"{frames} frames in {1.0 - drawingTime:0.000} s between drawings");
    }

    [Fact]
    public void TheFirstAndTheLastFrameAreAlwaysDrawn()
    {
        var drawing = new FixedStepDrawing(Interval);
        Assert.True(drawing.IsDue(0, last: false));
        drawing.Drew(0.001);
        Assert.False(drawing.IsDue(0.002, last: false));
        Assert.True(drawing.IsDue(0.002, last: true));
        Assert.True(drawing.IsDue(0.001 + Interval, last: false));
    }
}
