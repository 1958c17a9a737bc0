using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.FpsCounter;
using Veltrane.TesterGUI.Output;

namespace Framework.Tests.TesterGUI;

/// <summary>The frame-rate graph's painting, its statistics and the ring buffers under it.</summary>
[Collection("Engine")]
public sealed class FrameRateTests
{
    private const int Columns = 16, Rows = 40;

    private static (FpsGraphDisplayer Graph, FrameTimeBuffer Samples) Graph(params float[] samples)
    {
        var buffer = new FrameTimeBuffer(Columns);
        foreach (var s in samples)
            buffer.Add(s);
        var settings = new FPSCounterSettings { sampleCount = Columns, textureHeight = Rows, textureRefreshInterval = 0f };
        return (new FpsGraphDisplayer(settings, buffer), buffer);
    }

    // The pixel of a column, row 0 at the bottom (the texture's bytes run top row first).
    private static (byte R, byte G, byte B, byte A) Pixel(FpsGraphDisplayer graph, int x, int y)
    {
        var tex = graph.Texture!;
        var at = ((tex.Height - 1 - y) * tex.Width + x) * 4;
        return (tex.Pixels[at], tex.Pixels[at + 1], tex.Pixels[at + 2], tex.Pixels[at + 3]);
    }

    private static int Painted(FpsGraphDisplayer graph, int x, (byte, byte, byte, byte) colour) =>
        Enumerable.Range(0, Rows).Count(y => Pixel(graph, x, y) == colour);

    [Fact]
    public void Each_column_paints_its_frame_time_from_the_bottom_and_a_marker_all_but_one_row()
    {
        using var bound = new BoundEngine();
        var (graph, _) = Graph(1f / 60, 1f / 120, 0.2f, FrameTimeBuffer.Marker);
        graph.RedrawTexture();
        var plot = ((byte)0, (byte)255, (byte)0, (byte)153);
        var marker = ((byte)230, (byte)51, (byte)51, (byte)153);

        Assert.Equal([6, 2, Rows], new[] { 0, 1, 2 }.Select(x => Painted(graph, x, plot)));
        // The bars stand on the bottom row.
        Assert.Equal(plot, Pixel(graph, 1, 0));
        Assert.Equal(plot, Pixel(graph, 1, 1));
        Assert.NotEqual(plot, Pixel(graph, 1, 2));
        Assert.Equal(Rows - 1, Painted(graph, 3, marker));
        Assert.NotEqual(marker, Pixel(graph, 3, Rows - 1));
        // Right after start the graph fills from the left: the columns without a sample stay background.
        for (var x = 4; x < Columns; x++)
            Assert.Equal(0, Painted(graph, x, plot));

        // Opacity 0.5 scales the alphas at the next paint: the background's 0.6 becomes 76 of 255.
        var background = Pixel(graph, 5, 5);
        Assert.Equal(91, background.A);
        graph.Opacity = 0.5f;
        graph.RedrawTexture();
        Assert.Equal(76, Pixel(graph, 5, 5).A);
        Assert.Equal(127, Pixel(graph, 0, 0).A);
    }

    [Fact]
    public void The_statistics_name_the_slowest_and_fastest_frame_in_single_precision()
    {
        using var bound = new BoundEngine();
        var (graph, samples) = Graph(0.016f, 0.05f);
        graph.RedrawTexture();
        Assert.Equal("Low: 50ms/20 FPS High: 16ms/62.5 FPS", graph.Stats[0]);
        Assert.StartsWith("Current average  ", graph.Stats[1], StringComparison.Ordinal);
        Assert.EndsWith(" last time 50ms ", graph.Stats[1], StringComparison.Ordinal);

        // A marker among the newest samples counts as no time; the mean still divides by the steps asked.
        samples.Add(0.02f);
        samples.Add(FrameTimeBuffer.Marker);
        samples.Add(0.02f);
        samples.Add(0.02f);
        Assert.Equal(0.015f, samples.GetAverageFrameTime(4), 6);
    }

    [Fact]
    public void A_ring_buffer_reads_oldest_first_before_and_after_it_wraps()
    {
        var ring = new Buffer<int>(4);
        ring.Add(1);
        ring.Add(2);
        Assert.Equal((1, 0, 2), (ring[0], ring[3], ring.Count));
        foreach (var v in new[] { 3, 4, 5, 6 })
            ring.Add(v);
        Assert.Equal((3, 6, 4), (ring[0], ring[3], ring.Count));
        Assert.Equal([3, 4, 5, 6], Enumerable.Range(0, 4).Select(i => ring[i]));
        Assert.Throws<NotImplementedException>(() => ((System.Collections.IList)ring).Add(7));
    }
}
