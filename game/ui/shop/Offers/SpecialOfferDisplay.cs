/*
 * Draws one offer at a time on a reusable card. Initialize fetches the services and subscribes to
 * the texture downloader, SetOffer draws a record, and Deinitialize undoes the subscription and
 * resets the card for the next use. SetOffer rewrites name, badge, price and background when the
 * offer's id changes, but redraws contents, buy count and grey state on each call. Between calls
 * Update keeps the time label current, and downloaded pictures arrive through events matched by
 * file name. TryBuy runs the purchase and its analytics; ValueLabel is the badge that SetOffer
 * fills.
 */
using Project.Analytics;
using Project.Services;
using Runtime.Animation;
using Runtime.Rendering;
using UI.Widgets;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.Vanity;
using Tarvik.TexturesDownloader;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Assets.Config;
using Veltrane.Localization;
using Veltrane.Purchases;

namespace UI.Windows;

/// <summary>
/// The card of one special offer, in the shop (<see cref="inShop"/>) or in the offers popup: name, downloaded
/// background, contents in one of three layouts, value badge, time left, buy limit and store price; a used offer is
/// drawn grey and cannot be bought.
/// </summary>
public class SpecialOfferDisplay : Component
{
    public const string SpecialOffersFolder = "SpecialOffers/";
    public const string LastChanceKey = "lastChance";
    public const string EndsInFormatKey = "offerEndsInFormat";

    public GameObject? offerPanel;
    public GameObject? raycastTarget;
    public ValueLabel? valueLabel;
    public GameObject? availablePanel;
    public Label? availableCountLabel;
    public LocalizedTextLabel? nameLabel;
    public LocalizedTextLabel? timeLeftLabel;
    public LocalizedTextLabel? badgeLabel;
    public RawImage? bgImage;
    public RawImage? animationImage;
    public Image? defaultBgImage;
    public LocalizedTextLabel? rarityLegendaryLabel;
    public LocalizedTextLabel? rarityEpicLabel;
    public LocalizedTextLabel? rarityRareLabel;
    public LocalizedTextLabel? rarityCommonLabel;
    public Graphic? blinkImage;
    public Label? priceLabel;
    public SpecialOfferContentItems? contentItems;
    public SpecialOfferContentItemWithCards? contentItemWithCards;
    public SpecialOfferContentCardGrid? contentCardGrid;
    public SpecialOfferContentEmoteSet? emotesSet;
    public AnimationCurve? easeCurve;
    public float animTime = 0.525f;
    public GameObject? sashObject;
    /// <summary>
    /// Chooses the analytics source, and whether a used offer that has run out asks the shop to
    /// refresh its list. SetOffer overwrites it.
    /// </summary>
    public bool inShop = true;

    private Sequence? currentSequence;
    private SpecialOffersUserOfferData? currentOffer;
    /// <summary>
    /// Id of the offer whose name, badge, price and background are on the card. Clear resets it so
    /// that the next SetOffer writes them again, even for the same offer.
    /// </summary>
    private string currentOfferId = "";
    private Graphic[]? graphics;
    /// <summary>
    /// Cache name of the picture this card waits for or shows. The downloader's events are compared
    /// with it, because other cards listen to the same service.
    /// </summary>
    private string bgFileName = "";
    /// <summary>
    /// Materials by the same index as graphics; SetOffer relies on that pairing to undo the grey.
    /// </summary>
    private readonly List<Material?> baseMaterials = new();
    private TimeSpan lastDisplayedTime = TimeSpan.Zero;
    private string lastDisplayedValue = "";
    private bool grayscaleApplied;
    /// <summary>
    /// True once the ribbon has been decided. Later SetOffer calls then leave it alone, so it does
    /// not vanish under the player when the service stops calling the offer new; Clear and
    /// OnWillHide allow a new decision.
    /// </summary>
    private bool cachedNewRibbon;
    private bool outOfTimeReported;
    private ISpecialOffersService? specialOffersService;
    private TexturesDownloaderService? texturesDownloaderService;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;
    private IVanityService? vanityService;
    private bool initialized;

    public string BgFileName => bgFileName;

    public bool GrayscaleApplied => grayscaleApplied;

    public bool IsIntroPlaying => currentSequence is { IsActive: true };

    /// <summary>The pictures' folder on the content server ("…/Content/Files/SpecialOffers/"), from the address the start-up gave the assets service.</summary>
    public static string BG_URL
    {
        get
        {
            // A missing config, section or address ends as an empty result, which LoadBackground
            // takes as no remote pictures. Trimming first gives exactly one slash before the
            // folder, whether or not the address ends in one.
            var root = Core.Config?.GetDeserializedPropertyTree<AssetsConfig>(AssetsConfigNode.NodeKey)?.serverConfig?.url ?? "";
            return root.Length == 0 ? "" : root.TrimEnd('/') + "/" + SpecialOffersFolder;
        }
    }

    public void Initialize()
    {
        // The popup calls this each time it lays out its cards; without the guard each call would
        // add another pair of event handlers.
        if (initialized)
            return;
        specialOffersService = Core.GetService<ISpecialOffersService>();
        texturesDownloaderService = Core.GetService<TexturesDownloaderService>();
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
        vanityService = Core.GetService<IVanityService>();
        if (texturesDownloaderService is not null)
        {
            texturesDownloaderService.TextureLoaded += OnTextureLoaded;
            texturesDownloaderService.TextureLoadFailed += OnTextureLoadFailed;
        }
        initialized = true;
    }

    public void Deinitialize()
    {
        // Resets the offer id and ribbon state, so a card initialized again draws its next offer
        // in full.
        Clear();
        currentSequence?.Kill();
        currentSequence = null;
        if (texturesDownloaderService is not null)
        {
            texturesDownloaderService.TextureLoaded -= OnTextureLoaded;
            texturesDownloaderService.TextureLoadFailed -= OnTextureLoadFailed;
        }
        initialized = false;
    }

    public SpecialOffersUserOfferData? GetCurrentOffer() => currentOffer;

    public void OnWillHide() => cachedNewRibbon = false;

    /// <summary>
    /// Puts the card back on its default background and forgets which offer was drawn. Name,
    /// contents and the offer record stay until the next SetOffer replaces them.
    /// </summary>
    public void Clear()
    {
        currentOfferId = "";
        foreach (var raw in new[] { bgImage, animationImage })
        {
            if (raw is not { IsAlive: true })
                continue;
            raw.Texture = null;
            raw.Enabled = false;
        }
        if (defaultBgImage is { IsAlive: true } fallback)
            fallback.Enabled = true;
        cachedNewRibbon = false;
    }

    public void SetOffer(SpecialOffersUserOfferData offer, bool inShop)
    {
        this.inShop = inShop;
        // Has to come before any grey is applied, since it records the materials that are later
        // put back.
        GatherGraphics();
        currentOffer = offer;
        // Undoes the grey when a card that showed a used offer receives one still for sale. The
        // blink image is skipped here as it is below, because it never receives the grey material.
        if (!offer.Used && grayscaleApplied)
        {
            for (var i = 0; i < graphics!.Length; i++)
                if (graphics[i] is { IsAlive: true } graphic && graphic != blinkImage)
                    graphic.Material = baseMaterials[i];
            grayscaleApplied = false;
        }
        // An offer without a definition is drawn from an empty one, so the steps below need no
        // null checks.
        var data = offer.OfferData ?? new SpecialOfferData();
        // The work that depends on the offer alone, including the picture request. Repeated
        // updates of the same offer, such as a new buy count, skip it and so do not flash the
        // default background or load again.
        if (offer.OfferId != currentOfferId)
        {
            currentOfferId = offer.OfferId;
            outOfTimeReported = false;
            nameLabel?.SetText(data.LocalizedNameKey);
            // Forced, because the new offer's remaining time may equal the one last shown, which
            // would otherwise skip the label.
            UpdateTimeLeftLabel(true);
            SetValueBadge(data.ValueMultiplier);
            UpdatePrice();
            LoadBackground(data.PictureUrl);
        }
        if (!cachedNewRibbon)
        {
            SpecialOfferContentItems.Show(sashObject, specialOffersService?.IsOfferNew(offer.OfferId) ?? false);
            cachedNewRibbon = true;
        }
        PrepareOfferContent(data);
        SpecialOfferContentItems.Show(availablePanel, data.BuyLimit > 1);
        // Shows what is left, not what was bought: a limit of 3 with 1 purchase reads "2/3". With
        // a limit of 1 or less the panel stays hidden.
        if (data.BuyLimit > 1 && availableCountLabel is { IsAlive: true } count)
            count.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", data.BuyLimit - offer.BuyCount, data.BuyLimit);
        if (offer.Used)
        {
            var gray = SpritesProvider.Shared.GrayscaleMaskableMaterial;
            foreach (var graphic in graphics!)
                if (graphic is { IsAlive: true } && graphic != blinkImage)
                    graphic.Material = gray;
            grayscaleApplied = true;
        }
        SpecialOfferContentItems.Show(raycastTarget, !offer.Used);
    }

    /// <summary>Every graphic under the offer's panel, inactive ones too, with the material it came with.</summary>
    private void GatherGraphics()
    {
        // Gathered once for the card's life. A second pass on a grey card would record the grey
        // material as the one to restore.
        if (graphics is not null)
            return;
        // Without a separate panel the whole card is gathered.
        var root = offerPanel ?? GameObject;
        graphics = root.GetComponentsInChildren<Graphic>(true).ToArray();
        baseMaterials.Clear();
        foreach (var graphic in graphics)
            baseMaterials.Add(graphic.Material);
    }

    /// <summary>
    /// A multiplier of 1 or less hides the badge, 2 to 5 show it plain, and from 6 on it gets its
    /// rays: 3 reads "x3" without rays, 6 reads "x6" with them.
    /// </summary>
    private void SetValueBadge(int multiplier)
    {
        if (valueLabel is not { IsAlive: true } badge)
            return;
        badge.GameObject.SetActive(multiplier > 1);
        badge.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", multiplier));
        badge.SetBgRaysActive(multiplier > 5);
    }

    public void AnimateIntro(SpecialOffersUserOfferData offer)
    {
        // Only an offer this card did not show before plays the intro.
        if (introOfferId == offer.OfferId)
            return;
        // Remembered before the animation starts, so the popup's repeated layout passes do not
        // restart it for the same offer.
        introOfferId = offer.OfferId;
        // Ends an intro still running for the previous offer; otherwise two tweens would drive the
        // same scale.
        currentSequence?.Kill();
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        var grow = Transform.TweenScale(1f, animTime);
        if (easeCurve is not null)
            grow.SetEase(easeCurve);
        else
            grow.SetEase(Ease.OutBack);
        currentSequence = Tweens.Sequence().Append(grow).SetTarget(this);
    }

    /// <summary>
    /// Kept apart from currentOfferId because Clear and Deinitialize do not reset it: the same
    /// offer drawn again on this card does not replay its intro.
    /// </summary>
    private string introOfferId = "";

    protected override void OnEnable()
    {
        base.OnEnable();
        // Prices are read again whenever the card is switched on, as store data may have arrived
        // since SetOffer. Before the first offer this call returns at once.
        UpdatePrice();
    }

    protected override void Update()
    {
        base.Update();
        if (currentOffer is not null)
            UpdateTimeLeftLabel(false);
    }

    /// <summary>
    /// Runs each frame from Update and does its work when the remaining time has moved on from the
    /// value last shown; force skips that comparison and also rewrites an unchanged text.
    /// </summary>
    public void UpdateTimeLeftLabel(bool force)
    {
        if (currentOffer is not { } offer)
            return;
        var span = offer.EndDateTime - LiveOpsDates.Now();
        if (!force && NumbersUtility.TimeSpanEqualToSeconds(span, lastDisplayedTime))
            return;
        // Below one full second the countdown gives way to the ending state: 0.4 seconds left and
        // any negative span both take the other branch. There an unused offer gets the last-chance
        // text, while a used one in the shop asks for a new list.
        if (span >= TimeSpan.FromSeconds(1))
        {
            var text = NumbersUtility.GetFormattedTimeLeft(span, true);
            // The formatted text can stay the same while seconds pass, so the label is touched
            // when the text differs or the caller forces it.
            if ((force || text != lastDisplayedValue) && timeLeftLabel is { IsAlive: true } label)
                label.SetTextRawParams(EndsInFormatKey, text);
            lastDisplayedValue = text;
        }
        else
        {
            lastDisplayedValue = "";
            if (!offer.Used)
                timeLeftLabel?.SetText(LastChanceKey);
            else if (inShop && !outOfTimeReported)
            {
                // Once, not every second: the shop's list drops the offer and the card is given another.
                outOfTimeReported = true;
                if (Core.UI?.GetWindow<ShopWindow>() is { } shop)
                    shop.UpdateOffersList();
            }
        }
        lastDisplayedTime = span;
    }

    /// <summary>
    /// Goes from the offer's store id to the catalog item, and by that item's name to the store
    /// product. No product gives an error and the missing-price text, a product without a price
    /// gives the localized word for buying, and anything else gives the store's own price.
    /// </summary>
    public void UpdatePrice()
    {
        if (!IsAlive || currentOffer?.OfferData is not { } data || priceLabel is not { IsAlive: true } label)
            return;
        // Without a catalog entry there is no product name to look up, so the label keeps its
        // present text.
        if (Core.GetService<IBackendStoreService>()?.GetCatalogItemData(data.StoreId) is not { } item)
            return;
        var product = Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName);
        if (product is null)
        {
            Log.Error("Try update price " + data.StoreId + " for real money : no product data");
            label.Text = ShopItem.MissingPrice;
        }
        else if (string.IsNullOrEmpty(product.Price))
            label.Text = Core.Localization?.GetString("buy") ?? "buy";
        else
            label.Text = ShopItem.StorePriceText(product.Price);
    }

    public string PriceText => priceLabel is { IsAlive: true } label ? label.Text : "";

    private void LoadBackground(string pictureUrl)
    {
        // Takes the previous offer's picture down before the new request, so the default
        // background stands in while the download runs or if it fails.
        foreach (var raw in new[] { bgImage, animationImage })
            if (raw is { IsAlive: true })
                raw.Enabled = false;
        if (defaultBgImage is { IsAlive: true } fallback)
            fallback.Enabled = true;
        var path = BG_URL + pictureUrl;
        // With nothing to download the expected name is cleared too, so a late picture for the
        // previous offer no longer matches in OnTextureLoaded.
        if (texturesDownloaderService is not { } downloader || string.IsNullOrEmpty(pictureUrl) || BG_URL.Length == 0)
        {
            bgFileName = "";
            return;
        }
        // The downloader's own name for the URL: cleaned and hashed, so a server-given path stays inside its cache.
        bgFileName = downloader.GetFileNameFromPath(path);
        try
        {
            // The expected name is stored before this call, so an event raised while the call is
            // still running already matches. A thrown error is logged and leaves the default
            // background up.
            downloader.LoadTexture(path, bgFileName, TexturesDownloaderService.TextureFileType.PNG);
        }
        catch (Exception e)
        {
            Log.Error("[SpecialOfferDisplay] LoadBgFromRemote: " + path + " Exception: " + e.Message);
        }
    }

    /// <summary>
    /// Accepts a texture when its name is the one LoadBackground last asked for. This drops
    /// pictures meant for other cards and late ones for an offer this card has since replaced.
    /// </summary>
    public void OnTextureLoaded(string fileName, Texture2D texture)
    {
        if (!IsAlive || texture is null || fileName != bgFileName || bgFileName.Length == 0)
            return;
        foreach (var raw in new[] { bgImage, animationImage })
        {
            if (raw is not { IsAlive: true })
                continue;
            raw.Texture = texture;
            raw.Enabled = true;
        }
        if (defaultBgImage is { IsAlive: true } fallback)
            fallback.Enabled = false;
    }

    /// <summary>
    /// Leaves the card as it is, since LoadBackground has already put up the default background.
    /// </summary>
    public void OnTextureLoadFailed(string fileName) => Log.Error("[SpecialOfferDisplay] OnTextureLoadFailed " + fileName);

    /// <summary>The contents in the layout their kinds call for; the offer's definition is never changed.</summary>
    private void PrepareOfferContent(SpecialOfferData data)
    {
        var content = SpecialOfferContent.Sort(data.Rewards);
        // Cards decide the layout. Currency and a chest use the plain row; an item with currency
        // uses the grid, with the currency as main item beside it; an item alone uses the grid and
        // hides the side layout. The layouts not in use are switched off, because the card may
        // have drawn another offer before.
        if (content.Cards.Count == 0)
        {
            SpecialOfferContentItems.Show(contentItemWithCards?.GameObject, false);
            SpecialOfferContentItems.Show(contentCardGrid?.GameObject, false);
            if (contentItems is { IsAlive: true } row)
            {
                row.GameObject.SetActive(true);
                row.SetItems(content.RowItems());
            }
        }
        else
        {
            SpecialOfferContentItems.Show(contentItems?.GameObject, false);
            // A new list for each call, which matters because the side layout removes its main
            // entry from the list it is given.
            var rest = content.WithoutCards();
            if (rest.Count > 0 && contentItemWithCards is { IsAlive: true } withCards)
                withCards.SetItems(rest);
            else
                SpecialOfferContentItems.Show(contentItemWithCards?.GameObject, false);
            if (contentCardGrid is { IsAlive: true } grid)
            {
                grid.GameObject.SetActive(true);
                grid.SetItems(content.Cards);
            }
        }
        // The first cosmetic alone sets the caption; with none, the captions are switched off.
        SetRarityCaption(content.Cosmetics.FirstOrDefault());
    }

    /// <summary>
    /// Looks up the cosmetic's rarity in the vanity service and leaves the caption of the same name
    /// on: "epic" enables the epic label and disables the other three.
    /// </summary>
    private void SetRarityCaption(RewardData? cosmetic)
    {
        var captions = new[] { ("legendary", rarityLegendaryLabel), ("epic", rarityEpicLabel), ("rare", rarityRareLabel), ("common", rarityCommonLabel) };
        if (cosmetic is null)
        {
            foreach (var (_, label) in captions)
                if (label?.TextComponent is { IsAlive: true } text)
                    text.Enabled = false;
            return;
        }
        var rarity = vanityService?.GetVanityData(cosmetic.name ?? "")?.rarity;
        if (captions.All(c => c.Item1 != rarity))
            return;
        foreach (var (name, label) in captions)
            if (label?.TextComponent is { IsAlive: true } text)
                text.Enabled = name == rarity;
    }

    /// <summary>The buy button: the store sells the offer's product; the service's next record redraws the card.</summary>
    public void TryBuy()
    {
        if (currentOffer is not { OfferData: { } data } offer)
            return;
        // Up before the store is asked. From here each way out has to hide it again: no store
        // service, a failed purchase and a finished one.
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        // Sent before the purchase starts, so clicks are counted whether or not a sale follows.
        SendInteraction(offer, OfferInteractionTypes.Clicked);
        if (Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true } shop)
            shop.FocusSpecialOffer(offer.OfferId);
        if (Core.GetService<StoreUtilsService>() is not { } store)
        {
            HideWaiting();
            return;
        }
        // The callback uses the offer captured at the click, not currentOffer, so the sale is
        // reported for the right offer even if the card has been given another while the store was
        // busy.
        store.PurchaseItemForRealMoney(data.StoreId, (success, rewards) =>
        {
            if (!success)
            {
                Log.Error("Error during InApp buying");
                HideWaiting();
                return;
            }
            SendInteraction(offer, OfferInteractionTypes.Buy);
            MoreUtils.ShowRewardsAnimation(rewards, null, System.Numerics.Vector3.Zero, null);
            HideWaiting();
        }, null);
    }

    /// <summary>
    /// Falls back to a lookup so that events are still sent from a card whose Initialize has not
    /// run.
    /// </summary>
    private void SendInteraction(SpecialOffersUserOfferData offer, string interaction) =>
        (analyticsEventsWrapper ?? Core.GetService<AnalyticsEventsWrapper>())?.OfferInteraction(inShop ? OfferInteractionSources.Shop : OfferInteractionSources.Popup,
            interaction, offer);

    private static void HideWaiting()
    {
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
    }
}

/// <summary>The value multiplier badge: its text, the crown, and the turning rays of the biggest offers.</summary>
public class ValueLabel : Component
{
    public Label? valueLabel;
    public Image? valueCrown;
    public Image? valueBgRays;
    public RotatingComponent? rotatingComponent;

    public string Text => valueLabel is { IsAlive: true } label ? label.Text : "";

    /// <summary>
    /// Reads the rays' image, not the rotation, which SetBgRaysActive switches along with it.
    /// </summary>
    public bool RaysActive => valueBgRays is { IsAlive: true, Enabled: true };

    public void SetText(string text)
    {
        if (valueLabel is { IsAlive: true } label)
            label.Text = text;
    }

    /// <summary>
    /// Rays and rotation are switched together, so hidden rays are not left turning. Either may be
    /// absent.
    /// </summary>
    public void SetBgRaysActive(bool active)
    {
        if (valueBgRays is { IsAlive: true } rays)
            rays.Enabled = active;
        if (rotatingComponent is { IsAlive: true } rotating)
            rotating.Enabled = active;
    }

    public void SetCrownActive(bool active)
    {
        if (valueCrown is { IsAlive: true } crown)
            crown.Enabled = active;
    }

    public void SetRaysColor(Color color)
    {
        if (valueBgRays is { IsAlive: true } rays)
            rays.Color = color;
    }
}
