using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.SpecialOffers;
using UI.Widgets;
using Veltrane;
using Tarvik.UI;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>Every defined special offer as a button: a press opens the special-offer popup with that offer alone,
/// whatever the player's targeting. The debug options' "OpenDebugOffers" opens it.</summary>
public class DebugOffersWindow : BaseModalWindow<DebugOffersWindowView>, IBackRequestHandler
{
    public DebugOffersWindowView? View => view;

    public void OnCloseButton() => Hide();

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }
}

/// <summary>The list of the debug offers window: its rows are made once, at the window's initialization.</summary>
[Serializable]
public class DebugOffersWindowView : BaseWindowView
{
    public RectTransform? listTransform;
    public DebugOffersButtonRow? debugOffersButtonRow;
    public ScrollRectWithThreshold? scroll;

    private ISpecialOffersService? specialOffersService;

    /// <summary>The rows made, in the offers' order.</summary>
    public List<DebugOffersButtonRow> Rows { get; } = new();

    public override void Initialize()
    {
        base.Initialize();
        specialOffersService = Core.GetService<ISpecialOffersService>();
        if (specialOffersService is null || debugOffersButtonRow is not { IsAlive: true } template || listTransform is not { IsAlive: true } list)
            return;
        foreach (var offer in specialOffersService.GetAllOffers())
        {
            var copy = template.Engine.Instantiate(template.GameObject, list);
            copy.SetActive(true);
            var row = copy.GetComponent<DebugOffersButtonRow>()!;
            if (scroll is { IsAlive: true } && copy.GetComponent<IBeginScrollHandler>() is { } handler)
                scroll.RegisterBeginScrollHandler(handler);
            row.Initialize(offer);
            Rows.Add(row);
        }
    }
}

/// <summary>One offer of the debug offers window: its id on a button that opens it.</summary>
public class DebugOffersButtonRow : Component
{
    public Label? nameLabel;

    public SpecialOfferData? Offer { get; private set; }

    public void Initialize(SpecialOfferData offer)
    {
        Offer = offer;
        if (nameLabel is { IsAlive: true } label)
            label.Text = offer.OfferId;
    }

    public void OnSelectOffer()
    {
        if (Offer is { } offer)
            Core.UI?.GetOrLoadWindow<SpecialOfferWindow>()?.ForceOpenDebug(offer);
    }
}
