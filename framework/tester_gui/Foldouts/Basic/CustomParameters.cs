/*
 * Builds one labelled slider for each float parameter found in the scenes, inactive objects
 * included. The search runs anew at each fill, and afterwards each slider writes straight to the
 * parameter it was made for.
 */
using Runtime.UI.Elements;
using Veltrane.Platform;

namespace Veltrane.TesterGUI;

/// <summary>"Custom Params": a slider for every component of the loaded scenes that offers a float parameter.</summary>
[DefaultVisibility(false)]
public sealed class CustomParameters : ITesterGUIFoldout
{
    public string Name => "Custom Params";

    public void FillContent(IElementFactory factory)
    {
        var found = Find().ToList();
        if (found.Count == 0)
        {
            factory.AddLabel("No custom parameter listeners found \n Add ParameterReceiver to the scene");
            factory.Content.style.display = DisplayStyle.None;
            return;
        }
        foreach (var parameter in found)
        {
            factory.AddLabel("[" + parameter.GameObject.Name + "] " + parameter.ParameterName);
            var (low, high) = parameter.Range;
            var slider = new Slider(null, low, high);
            // Set without notifying, so building the panel changes no parameter. A value of 7 in a
            // range up to 5 shows as 5, while the parameter keeps 7 until the slider moves.
            slider.SetValueWithoutNotify(MathF.Min(parameter.Value, high));
            var target = parameter;
            slider.RegisterValueChangedCallback(evt =>
            {
                // Change events that come from another element are ignored.
                if (evt.target == slider)
                    target.Value = evt.newValue;
            });
            factory.Add(slider);
        }
    }

    // Every scene's, the objects kept across loads included.
    private static IEnumerable<ICustomParameter> Find() => EngineBinding.Engine.FindObjectsOfType<ICustomParameter>(includeInactive: true);
}
