using Runtime.UI;

namespace Veltrane.Localization;

/// <summary>Hands its localized text to a configured event, for components that take their text through a callback.</summary>
public class LocalizedTextSetter : LocalizedTextComponent
{
    [Runtime.SerializeField]
    protected UIEvent<string> textChanged = new();

    /// <summary>A key stored by older versions of the component; moved into the text at start.</summary>
    [Runtime.SerializeField]
    protected string localizedStringKey = string.Empty;

    /// <summary>Called with the text every time it is shown.</summary>
    public UIEvent<string> TextChanged => textChanged;

    public string LegacyLocalizedStringKey
    {
        get => localizedStringKey;
        set => localizedStringKey = value ?? string.Empty;
    }

    public override void Initialize()
    {
        if (!string.IsNullOrEmpty(localizedStringKey))
        {
            if (string.IsNullOrEmpty(localizedText.Entry.Value))
            {
                ReplaceText(new LocalizedText(localizedStringKey));
                localizedStringKey = string.Empty;
            }
            else
                Log.ErrorFormat(new LogContext(GameObject),
                    "LocalizedTextSetter contains legacy localization key ({0}), but it cannot be restored to already filled localizedText ({1}).",
                    localizedStringKey, localizedText.Entry.localizedStringKey);
        }
        base.Initialize();
    }

    public override void TextUpdated() => textChanged.Invoke(localizedText.Value);
}

/// <summary>The older name of <see cref="LocalizedTextSetter"/>, kept for stored data.</summary>
public class LocaleTextSetter : LocalizedTextSetter
{
}
