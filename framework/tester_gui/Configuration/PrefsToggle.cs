using Runtime.UI.Elements;

namespace Veltrane.TesterGUI.Configuration;

/// <summary>A toggle whose state is kept in the preferences under its name.</summary>
public class PrefsToggle : Toggle
{
    public readonly BoolParam prefs;

    public PrefsToggle(string name, bool defaultValue) : base(name)
    {
        prefs = new BoolParam(name, defaultValue);
        SetValueWithoutNotify(prefs.Value);
        this.RegisterValueChangedCallback(evt =>
        {
            if (evt.target == this)
                prefs.Value = evt.newValue;
        });
    }
}
