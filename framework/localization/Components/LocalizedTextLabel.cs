using Runtime.UI;
using Veltrane.Utility;

namespace Veltrane.Localization;

/// <summary>Shows its localized text in the UI label of the same object.</summary>
public class LocalizedTextLabel : LocalizedTextComponent
{
    private Label? textComponent;

    /// <summary>The label of this object, fetched on first use and again when the cached one is gone.</summary>
    public Label? TextComponent => textComponent is { IsAlive: true } ? textComponent : textComponent = GetComponent<Label>();

    public override void TextUpdated()
    {
        if (TextComponent is not { } label)
            return;
        // The label draws characters left to right as given: a right-to-left text goes in display order first.
        var text = localizedText.Value;
        label.Text = TextUtility.IsAnyCharacterRightToLeft(text) && LocalizationAccess.Running is { } service ? service.ApplyBiDi(text) : text;
    }
}
