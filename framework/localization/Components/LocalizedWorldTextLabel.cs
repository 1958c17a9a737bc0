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

    /// <summary>The world text of this object, fetched on first use and again when the cached one is gone.</summary>
    public IWorldText? TextComponent
    {
        get
        {
            if (textComponent is Runtime.Scenes.Component { IsAlive: false })
                textComponent = null;
            return textComponent ??= GetComponent<IWorldText>();
        }
    }

    public override void TextUpdated()
    {
        if (TextComponent is { } text)
            text.Text = localizedText.Value;
    }
}
