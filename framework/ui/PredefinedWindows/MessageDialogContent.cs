using Veltrane.Localization;

namespace Veltrane.UI
{
    /// <summary>
    /// What a message dialog shows: a title, a message and one text per button, each a localized text (a key or a raw
    /// string, with parameters), and the button whose action runs when the dialog is hidden without a press. The raw
    /// fields are the older form; <see cref="OnValidate"/> fills the localized texts from them.
    /// </summary>
    [Serializable]
    public class MessageDialogContent
    {
        public LocalizedText titleContent;
        public LocalizedText textContent;
        public LocalizedText[]? buttonsContent;

        /// <summary>Index of the button whose action runs when the dialog is hidden without a press.</summary>
        public int buttonToPressWhenHiding;

        public string? title;
        public string[]? titleParams;
        public string? text;
        public string[]? textParams;
        public string[]? buttons;
        public string[]? buttonParams;

        public MessageDialogContent()
        {
            titleContent = new LocalizedText();
            textContent = new LocalizedText();
        }

        public MessageDialogContent(LocalizedText titleContent, LocalizedText textContent, LocalizedText[]? buttonsContent)
        {
            this.titleContent = titleContent ?? new LocalizedText();
            this.textContent = textContent ?? new LocalizedText();
            this.buttonsContent = buttonsContent;
        }

        /// <summary>Content whose title, message and buttons are all localization keys.</summary>
        public static MessageDialogContent FromKeys(string titleKey, string messageKey, IEnumerable<string>? buttonKeys)
            => new(new LocalizedText(titleKey ?? ""), new LocalizedText(messageKey ?? ""), buttonKeys?.Select(k => new LocalizedText(k ?? "")).ToArray());

        /// <summary>Fills the localized texts from the raw fields that are set.</summary>
        public void OnValidate()
        {
            if (title is not null)
                FillLabelContent(titleContent ??= new LocalizedText(), title, titleParams);
            if (text is not null)
                FillLabelContent(textContent ??= new LocalizedText(), text, textParams);
            if (buttons is not null)
            {
                buttonsContent = new LocalizedText[buttons.Length];
                for (var i = 0; i < buttons.Length; i++)
                    FillLabelContent(buttonsContent[i] = new LocalizedText(), buttons[i], buttonParams);
            }
        }

        /// <summary>A non-empty key becomes the text's entry, as a key; each parameter becomes a literal parameter.</summary>
        public static void FillLabelContent(LocalizedText content, string? localizedStringKey, string[]? localizedStringParams)
        {
            if (content is null)
            {
                Exceptions.Throw(new ArgumentNullException(nameof(content)));
                return;
            }
            content.BeginBatchEdit();
            if (!string.IsNullOrEmpty(localizedStringKey))
                content.SetLocalizedStringKey(localizedStringKey);
            content.localizedTextParams = new List<LocalizedEntry>();
            foreach (var parameter in localizedStringParams ?? [])
                content.localizedTextParams.Add(new LocalizedEntry(parameter ?? "", false));
            content.MarkDirty();
            content.EndBatchEdit();
        }
    }
}

namespace Veltrane.UI.PredefinedWindows
{
    /// <summary>The same content under the windows' namespace.</summary>
    [Serializable]
    public class MessageDialogContent : Veltrane.UI.MessageDialogContent
    {
        public MessageDialogContent()
        {
        }

        public MessageDialogContent(LocalizedText titleContent, LocalizedText textContent, LocalizedText[]? buttonsContent)
            : base(titleContent, textContent, buttonsContent)
        {
        }
    }
}
