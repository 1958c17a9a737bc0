using Runtime.UI;

namespace Veltrane.Localization;

/// <summary>Shows its localized text in the UI label of the same object.</summary>
public class LocalizedTextLabel : LocalizedTextComponent
{
    private Label? textComponent;

    /// <summary>The label of this object, fetched on first use and again when the cached one is gone.</summary>
    public Label? TextComponent => textComponent is { IsAlive: true } ? textComponent : textComponent = GetComponent<Label>();

    public override void TextUpdated()
    {
        if (TextComponent is { } label)
            label.Text = localizedText.Value;
    }
}
