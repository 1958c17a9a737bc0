using Runtime.Scenes;
using Runtime.UI;
using Tarvik.UI;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The language list: one toggle per language, two to a row, in a list that scrolls from any button.</summary>
[Serializable]
public class LanguageWindowView : BaseWindowView
{
    /// <summary>Layout units per row of buttons.</summary>
    public const float ButtonHeightWithSpacing = 145f;

    public CustomToggle? buttonTemplate;
    public RectTransform? buttonsContainer;
    public GridLayoutGroup? buttonsLayoutGroup;
    public ScrollRectWithThreshold? scrollRectWithThreshold;

    [NonSerialized] public List<ILanguage> cachedLanguages = [];
    [NonSerialized] public List<CustomToggle> cachedButtons = [];

    /// <summary>Makes the toggles once; <paramref name="onClick"/> gets the language's index.</summary>
    public void Build(IReadOnlyList<ILanguage> languages, Action<int> onClick)
    {
        if (cachedButtons.Count > 0 || buttonTemplate is not { IsAlive: true } template || buttonsContainer is not { IsAlive: true } container)
            return;
        cachedLanguages = languages.ToList();
        for (var i = 0; i < cachedLanguages.Count; i++)
        {
            var index = i;
            var copy = template.Engine.Instantiate(template.GameObject, container);
            copy.SetActive(true);
            var toggle = copy.GetComponent<CustomToggle>()!;
            // A drag that starts on a button scrolls the list.
            if (copy.GetComponent<CustomButton>() is { } custom)
                scrollRectWithThreshold?.RegisterBeginScrollHandler(custom);
            // Each name is written in its own language; the label puts a right-to-left one in display order.
            toggle.Label?.SetTextDirectly(cachedLanguages[i].TranslatedName ?? "");
            (toggle.button ?? copy.GetComponent<Button>())?.OnClick.AddListener(() => onClick(index));
            cachedButtons.Add(toggle);
        }
        // Whole rows: an odd count still takes a row for its last button.
        var rows = (cachedLanguages.Count + 1) / 2;
        var padding = buttonsLayoutGroup?.Padding;
        var height = rows * ButtonHeightWithSpacing + (padding?.Top ?? 0) + (padding?.Bottom ?? 0);
        container.SizeDelta = container.SizeDelta with { Y = height };
        template.GameObject.SetActive(false);
    }

    public void MarkActive(ILanguage? active)
    {
        for (var i = 0; i < cachedButtons.Count && i < cachedLanguages.Count; i++)
            cachedButtons[i].SetState(active is not null && cachedLanguages[i].Name == active.Name);
    }
}

/// <summary>Chooses the game's language; the settings window opens it.</summary>
public class LanguageWindow : BaseModalWindow<LanguageWindowView>
{
    private List<ILanguage> cachedLanguages = [];

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        var languages = Core.Localization?.GetAllLanguages() ?? [];
        view?.Build(languages, OnLanguageButton);
        cachedLanguages = languages.ToList();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.MarkActive(Core.Localization?.ActiveLanguage);
    }

    public void OnLanguageButton(int index)
    {
        if (index >= 0 && index < cachedLanguages.Count)
            Core.Localization?.SetActiveLanguage(cachedLanguages[index]);
        Hide();
    }

    public void OnCloseButton() => Hide();
}
