/*
 * Controls the frame-time graph from the tester panel: its visibility, opacity, edges and markers,
 * along with the engine's target frame rate. Slider callbacks look up the service's displayer at
 * each change, so without a service or displayer they do nothing. The edge sliders share their
 * keys with FpsCounterService.SetVisbile, which reads those stored values when it shows the graph.
 */
using System.Globalization;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.TesterGUI.FpsCounter;

/// <summary>"FPS Counter": shows and hides the graph, sets its opacity, place and the target frame rate, places markers.</summary>
public sealed class FpsCounterFoldout : ITesterGUIFoldout
{
    private Slider? frameRateSlider;

    public string Name => "FPS Counter";

    public Slider? FrameRateSlider => frameRateSlider;

    public void FillContent(IElementFactory factory)
    {
        var counter = Core.GetService<FpsCounterService>();
        // Declared ahead because each handler switches the other button; both are assigned before
        // a click can run either.
        Button? show = null;
        Button? hide = null;
        show = factory.AddButton("Show Fps Counter", () =>
        {
            counter?.SetVisbile(true);
            show!.SetEnabled(false);
            hide!.SetEnabled(true);
        });
        hide = factory.AddButton("Hide Fps Counter", () =>
        {
            counter?.SetVisbile(false);
            hide!.SetEnabled(false);
            show.SetEnabled(true);
        });
        hide.SetEnabled(false);

        var opacity = factory.GetSlider("Opacity", "fpsOpacity", 0.8f, value =>
        {
            if (counter?.Displayer is { } displayer)
                displayer.Opacity = value;
        });
        // Keeps the slider from fading the graph out entirely.
        opacity.lowValue = 0.2f;
        factory.Add(opacity);

        var positioning = factory.AddSubFactory("Positioning");
        // The key must match the one SetVisbile reads, or showing the graph would bring back a
        // different edge.
        Slider Edge(string label, string key, float start, Action<FpsGraphDisplayer, float> move) =>
            positioning.GetSlider(label, key, start, value =>
            {
                if (counter?.Displayer is { } displayer)
                    move(displayer, value);
            });
        var xStart = Edge("X Start", "fpsXStart", 0.025f, (d, v) => d.XStart = v);
        var xEnd = Edge("X End", "fpsXEnd", 0.98f, (d, v) => d.XEnd = v);
        var yStart = Edge("Y Start", "fpsYStart", 0.01f, (d, v) => d.YStart = v);
        var yEnd = Edge("Y End", "fpsYEnd", 0.12f, (d, v) => d.YEnd = v);
        foreach (var slider in new[] { xStart, xEnd, yStart, yEnd })
            positioning.Add(slider);
        // Gives the displayer the sliders' starting values, so that both agree before any slider
        // is moved.
        if (counter?.Displayer is { } shown)
        {
            shown.XStart = xStart.value;
            shown.XEnd = xEnd.value;
            shown.YStart = yStart.value;
            shown.YEnd = yEnd.value;
        }
        // Sets the sliders and not the displayer, so their callbacks move the graph and the
        // handles stay in step with it.
        void Place(float x0, float x1, float y0, float y1)
        {
            xStart.value = x0;
            xEnd.value = x1;
            yStart.value = y0;
            yEnd.value = y1;
        }
        positioning.AddButton("Position on top", () => Place(0.025f, 0.98f, 0.01f, 0.12f));
        positioning.AddButton("Position on Bottom", () => Place(0.02f, 0.98f, 0.86f, 0.95f));

        frameRateSlider = factory.AddSlider("Target Frame Rate", 5f, 60f, 60f, value =>
        {
            var application = EngineBinding.Engine.Application;
            application.TargetFrameRate = (int)value;
            // Puts the slider on the whole number that was applied: 59.7 becomes 59.
            ElementFactory.SetQuietly(frameRateSlider!, (int)value);
            ElementFactory.Service?.DisplayStatus(string.Format(CultureInfo.InvariantCulture, "Set target frame rate = {0} ", application.TargetFrameRate));
        });

        factory.AddButton("Place marker", () => counter?.PlaceFPSMarker("marker"));
    }
}
