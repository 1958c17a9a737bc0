using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.StorePurchase;
using Veltrane;
using Veltrane.Purchases;
using Vendors.Store;

namespace Halvessa;

/// <summary>
/// --store-demo: the stand-in store's purchase sheet for the big wheel-token pack, as a purchase on the desktop opens
/// it: once the backend has sent the catalogue, the product is bought through the backend's store, which asks the
/// server whether it may be bought now, and the sheet waits for the player (Buy pays and the server validates the
/// store's receipt, Cancel backs out; the outcome is logged).
/// </summary>
public sealed class StoreDemo : OverlayDemo
{
    /// <summary>The big token pack of the lucky wheel.</summary>
    public const string ProductId = "lucky_wheel_2";

    private PurchaseSheet? sheet;

    private StoreDemo(Engine engine) : base(engine, "Store Demo")
    {
    }

    public static StoreDemo Start(Engine engine) => new(engine);

    protected override bool CanOpen() =>
        Core.IsInitialized && Core.GetService<IBackendStoreService>() is { } backendStore
        && backendStore.GetCatalogItemData(ProductId) is not null && backendStore.GetProductInfo(ProductId) is not null;

    protected override void Open()
    {
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney(ProductId, (ok, rewards) =>
            Engine.Log.Info($"[StoreDemo] The purchase of {ProductId} ended: {(ok ? "granted " + rewards?.Count + " rewards" : "not granted")}."));
        if (Core.Config?.GetDeserializedPropertyTree<StoreStandInConfig>(StoreStandInConfig.ConfigKey) is not { sheet: true })
            Engine.Log.Info("[StoreDemo] No purchase sheet: this run decides purchases by itself.");
    }

    /// <summary>The sheet comes up once the server has said the pack may be bought.</summary>
    protected override bool IsShown() => (sheet = (Core.GetService<IInAppPurchasesService>() as InAppPurchasesService)?.Sheet) is not null;

    /// <summary>The sheet's texts are the product's, and both buttons show their colours where the layout put them.</summary>
    public override string? CheckCapture(FrameCapture capture)
    {
        if (sheet is not { TitleLabel: { } title, PriceLabel: { } price, BuyButton: { } buy, CancelButton: { } cancel })
            return "no purchase sheet is on the screen";
        // The catalogue lists yen; a store of any other region charges the dollar base cost.
        var expected = Vendors.Store.SimulatedStore.RegionCurrency() == "JPY" ? "640.00 JPY" : "3.99 USD";
        if (title.Text != "5 Premium Wheel Tokens" || price.Text != expected)
            return $"the sheet shows \"{title.Text}\" at \"{price.Text}\", not the big token pack's name and price ({expected})";
        foreach (var button in new[] { buy, cancel })
        {
            var rect = UIGeometry.ScreenRect(button.GameObject.RectTransform!);
            var at = new Vector2(rect.X + 10f, rect.Center.Y);
            var pixel = PixelAt(capture, at);
            var want = ((Image)button.TargetGraphic!).Color.ToBytes();
            if (Math.Abs(pixel.R - want.R) > 24 || Math.Abs(pixel.G - want.G) > 24 || Math.Abs(pixel.B - want.B) > 24)
                return string.Create(CultureInfo.InvariantCulture, $"the {button.GameObject.Name} button at ({at.X:0}, {at.Y:0}) is {pixel}, not near {want}");
        }
        return null;
    }
}
