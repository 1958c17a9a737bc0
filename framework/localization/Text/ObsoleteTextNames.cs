using Veltrane.Localization;

namespace Veltrane;

[Obsolete("Use LocalizedText.")]
[Serializable]
public class LabelContent : LocalizedText
{
    /// <summary>The text's key entry under its old name.</summary>
    public LocalizedEntry labelText
    {
        get => localizedEntry;
        set => localizedEntry = value ?? new LocalizedEntry();
    }

    /// <summary>The parameter entries under their old name.</summary>
    public List<LocalizedEntry> labelTextParams
    {
        get => localizedTextParams;
        set => localizedTextParams = value ?? [];
    }
}

[Obsolete("Use LocalizedEntry.")]
[Serializable]
public class LabelText : LocalizedEntry;
