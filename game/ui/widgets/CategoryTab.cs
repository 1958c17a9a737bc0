using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;

namespace UI.Widgets;

/// <summary>A tab of a row: a selected and an unselected look, an optional badge and an optional lock.</summary>
public class CategoryTab : CustomButton
{
    public GameObject? enabledObject;
    public GameObject? disabledObject;
    public NotificatorView? notificatorView;
    public CategoryTabEnableCondition? categoryTabEnableCondition;
    public bool tabEnabled = true;

    public event Action<CategoryTab>? TabSelected;

    public void Initialize()
    {
        SetTabActive();
        if (notificatorView is { IsAlive: true } badge)
            badge.Initialize(true);
    }

    public void Deinitialize()
    {
        if (notificatorView is { IsAlive: true } badge)
            badge.Deinitialize();
    }

    public void SetTabActive()
    {
        if (categoryTabEnableCondition is not { IsAlive: true } condition)
        {
            tabEnabled = true;
            return;
        }
        condition.Initialize();
        condition.SetMaterials();
        tabEnabled = condition.ConditionMet;
        if (tabEnabled)
            return;
        enabledObject?.SetActive(false);
        disabledObject?.SetActive(true);
        notificatorView?.SetVisibility(false);
        Interactable = false;
    }

    /// <summary>A locked tab keeps its locked look; a selected tab never shows its badge.</summary>
    public void SetState(bool enabled)
    {
        if (!tabEnabled)
            return;
        enabledObject?.SetActive(enabled);
        disabledObject?.SetActive(!enabled);
        notificatorView?.SetVisibility(!enabled);
    }

    /// <summary>The tab's own reaction, bound to its click event; the button's click feedback runs as well.</summary>
    public void OnTabClick() => TabSelected?.Invoke(this);

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(OnTabClick);
    }
}

/// <summary>What decides whether a tab is available; subclasses evaluate it in <see cref="Initialize"/>.</summary>
public class CategoryTabEnableCondition : Component
{
    public List<Image> matChangeImages = new();

    public bool ConditionMet { get; protected set; }

    public virtual void Initialize()
    {
    }

    /// <summary>A locked tab is drawn in grey.</summary>
    public void SetMaterials()
    {
        var sprites = SpritesProvider.Shared;
        var material = ConditionMet ? sprites.FastUiMaterial : sprites.GrayscaleMaskableMaterial;
        foreach (var image in matChangeImages)
        {
            if (image is { IsAlive: true })
                image.Material = material;
        }
    }
}

/// <summary>The emotes tab is not open yet: its condition is never met.</summary>
public sealed class CategoryTabEmotesCondition : CategoryTabEnableCondition
{
}

/// <summary>Marks exactly the given tab of its row as selected; a tab from elsewhere deselects them all.</summary>
public sealed class CategoriesSelectionFrame : Component
{
    public List<CategoryTab> categoriesTabs = new();

    public void SetTab(CategoryTab categoryTab)
    {
        foreach (var tab in categoriesTabs)
            tab.SetState(tab == categoryTab);
    }
}
