/*
 * Offers sliders and shortcut buttons that write the time scale and target frame rate straight to
 * the engine. The slider callbacks read the engine's value back for their labels, so the text
 * shows what the engine took. Each fill replaces the two public slider fields, while its callbacks
 * hold on to their own sliders.
 */
using System.Globalization;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.TesterGUI;

/// <summary>"Time": the engine's time scale and target frame rate, with shortcuts for the usual scales.</summary>
public sealed class TimeFoldout : ITesterGUIFoldout
{
    /// <summary>The time-scale slider of the last fill.</summary>
    public Slider? slider;

    /// <summary>The frame-rate slider of the last fill.</summary>
    public Slider? slider2;

    public string Name => "Time";

    public void FillContent(IElementFactory factory)
    {
        var engine = EngineBinding.Engine;
        var label = factory.AddLabel("Time scale:");
        slider = factory.AddSlider("Time Scale:", 0f, 2f, engine.Time.TimeScale, value =>
        {
            engine.Time.TimeScale = value;
            label.text = string.Format(CultureInfo.InvariantCulture, "Time scale: {0}", engine.Time.TimeScale);
        });
        var rateLabel = factory.AddLabel("Target Frame Rate");
        slider2 = factory.AddSlider("Target Frame Rate", 5f, 60f, 60f, null);
        // A local copy ties the callback to this fill's slider, as the field changes with the next
        // fill.
        var rate = slider2;
        rate.RegisterValueChangedCallback(evt =>
        {
            if (evt.target != rate)
                return;
            // The cast drops the fraction, so 59.7 becomes 59, and the next line moves the slider
            // to the whole rate the engine reports.
            engine.Application.TargetFrameRate = (int)evt.newValue;
            ElementFactory.SetQuietly(rate, engine.Application.TargetFrameRate);
            rateLabel.text = string.Format(CultureInfo.InvariantCulture, "Target Frame Rate ={0}", engine.Application.TargetFrameRate);
            ElementFactory.Service?.DisplayStatus(string.Format(CultureInfo.InvariantCulture, "Set target frame rate = {0} ", engine.Application.TargetFrameRate));
        });
        var scale = slider;
        foreach (var (text, value) in new[] { ("Freeze time", 0f), ("Normal time", 1f), ("Time Scale=0.25", 0.25f), ("Time Scale=2", 2f), ("Time Scale=4", 4f) })
            factory.AddButton(text, () =>
            {
                ElementFactory.SetQuietly(scale, value);
                // Written to the engine directly, so a scale of 4 gets there although the slider's
                // range ends at 2.
                engine.Time.TimeScale = value;
            });
    }
}
