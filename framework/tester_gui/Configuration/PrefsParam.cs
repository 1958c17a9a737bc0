using System.Globalization;
using Veltrane.Platform;

namespace Veltrane.TesterGUI.Configuration;

/// <summary>
/// A small tester choice kept in the engine's preferences under "TesterGuiPrefs_" + its key: read once when made,
/// written through (and saved at once) on every change to another value.
/// </summary>
public abstract class PrefsParam<T>
{
    public const string KeyPrefix = "TesterGuiPrefs_";

    /// <summary>The full preference key.</summary>
    protected readonly string key;

    /// <summary>Raised after a changed value was saved.</summary>
    public Action? onChanged;

    protected T lastValue;

    protected PrefsParam(string key, T defaultLastValue)
    {
        this.key = GetKey(key);
        lastValue = defaultLastValue;
        if (!HasValue)
            return;
        var stored = Preferences.GetString(this.key);
        try
        {
            lastValue = Parse(stored);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.ErrorFormat("[TesterGUI:PrefsParam] Failed to parse stored value for key {0}={1} with exception '{2}'. This issue should be transient - will dissapear when new values are serialized",
                this.key, stored, e.Message);
        }
    }

    /// <summary>The full preference key.</summary>
    public string Key => key;

    /// <summary>The value as last read or set; the preferences are not read again.</summary>
    public T Value
    {
        get => lastValue;
        set
        {
            if (IsSame(value))
                return;
            SaveValue(value);
            onChanged?.Invoke();
        }
    }

    public bool HasValue => Preferences.HasKey(key);

    private static IPreferences Preferences => EngineBinding.Preferences;

    public static string GetKey(string incomingKey) => KeyPrefix + incomingKey;

    public virtual void SaveValue(T newValue)
    {
        lastValue = newValue;
        Preferences.SetString(key, Format(newValue));
        Preferences.Save();
    }

    /// <summary>The stored text as a value (invariant culture); throws when it does not read as one.</summary>
    public T ReadValue() => Parse(Preferences.GetString(key));

    protected virtual bool IsSame(T value) => EqualityComparer<T>.Default.Equals(lastValue, value);

    protected abstract T Parse(string text);

    protected abstract string Format(T value);
}

public sealed class BoolParam : PrefsParam<bool>
{
    public BoolParam(string key) : this(key, false)
    {
    }

    public BoolParam(string key, bool defaultLastValue) : base(key, defaultLastValue)
    {
    }

    protected override bool Parse(string text) => bool.Parse(text);

    protected override string Format(bool value) => value ? "True" : "False";
}

public sealed class FloatParam : PrefsParam<float>
{
    public FloatParam(string key) : this(key, 0f)
    {
    }

    public FloatParam(string key, float defaultLastValue) : base(key, defaultLastValue)
    {
    }

    protected override float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    protected override string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}

public sealed class StringParam : PrefsParam<string?>
{
    public StringParam(string key) : this(key, null)
    {
    }

    public StringParam(string key, string? defaultLastValue) : base(key, defaultLastValue)
    {
    }

    // With nothing read or given yet, any text (the empty one too) is a change worth saving.
    protected override bool IsSame(string? value) => lastValue is not null && string.Equals(lastValue, value, StringComparison.Ordinal);

    protected override string? Parse(string text) => text;

    protected override string Format(string? value) => value ?? "";
}
