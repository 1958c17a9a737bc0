namespace Veltrane.Localization;

/// <summary>A world-space text component: what <see cref="LocalizedWorldTextLabel"/> writes into.</summary>
public interface IWorldText
{
    string Text { get; set; }
}

/// <summary>Shows its localized text in the world-space text component of the same object.</summary>
public class LocalizedWorldTextLabel : LocalizedTextComponent
{
    private IWorldText? textComponent;

    public IWorldText? TextComponent =>
        textComponent is Runtime.Scenes.Component { IsAlive: true } || (textComponent is not null && textComponent is not Runtime.Scenes.Component)
            ? textComponent
            : textComponent = GetComponent<IWorldText>();

    public override void TextUpdated()
    {
        if (TextComponent is { } text)
            text.Text = localizedText.Value;
    }
}
