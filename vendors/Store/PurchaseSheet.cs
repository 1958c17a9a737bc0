using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using static Runtime.UI.OverlayParts;

namespace Vendors.Store;

/// <summary>The store's purchase sheet over the game: the product's name, its price text, Buy and Cancel. The player's
/// choice ends it (Buy: finished, Cancel: canceled); it is destroyed then.</summary>
public sealed class PurchaseSheet : Component
{
    /// <summary>Above every window of the game, as the platform's sheet is.</summary>
    public const int SortingOrder = VendorSortingOrder;

    private Action<StoreOutcome>? onChosen;

    public Label? TitleLabel { get; private set; }
    public Label? PriceLabel { get; private set; }
    public Button? BuyButton { get; private set; }
    public Button? CancelButton { get; private set; }

    /// <summary>Shows the sheet for <paramref name="product"/>; <paramref name="chosen"/> hears the player's choice once.</summary>
    public static PurchaseSheet Show(StoreProductDefinition product, Action<StoreOutcome> chosen)
    {
        var root = GameObject.CreateUI("StoreSheet " + product.ProductId);
        root.KeepAcrossLoads();
        var sheet = root.AddComponent<PurchaseSheet>();
        sheet.Build(product, chosen);
        return sheet;
    }

    /// <summary>What the player pressed, as a button press would end it.</summary>
    public void Choose(StoreOutcome outcome)
    {
        if (onChosen is not { } chosen)
            return;
        onChosen = null;
        GameObject.Destroy(GameObject);
        chosen(outcome);
    }

    private void Build(StoreProductDefinition product, Action<StoreOutcome> chosen)
    {
        onChosen = chosen;
        var canvas = TopCanvas(GameObject, SortingOrder, raycasts: true);
        Cover("Shade", canvas.RectTransform, new Color(0f, 0f, 0f, 0.6f));
        // The sheet rises from the bottom edge, as a phone's store sheet does.
        var panel = Child("Sheet", canvas.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(720, 340));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.96f, 0.96f, 0.98f, 1f);
        var store = Child("Store", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(680, 36));
        Text(store, "Store", 22, new Color(0.42f, 0.45f, 0.52f, 1f));
        var title = Child("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(680, 56));
        TitleLabel = Text(title, product.Title.Length > 0 ? product.Title : product.ProductId, 38, new Color(0.1f, 0.11f, 0.14f, 1f));
        var price = Child("Price", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(680, 48));
        PriceLabel = Text(price, product.Price, 32, new Color(0.12f, 0.45f, 0.25f, 1f));
        BuyButton = Press(panel, "Buy", new Vector2(150, 70), new Color(0.16f, 0.5f, 0.95f, 1f), Color.White, () => Choose(StoreOutcome.Finished));
        CancelButton = Press(panel, "Cancel", new Vector2(-150, 70), new Color(0.85f, 0.86f, 0.9f, 1f), new Color(0.15f, 0.16f, 0.2f, 1f), () => Choose(StoreOutcome.Canceled));
    }

    private static Button Press(RectTransform panel, string text, Vector2 position, Color fill, Color ink, Action pressed)
    {
        var rect = Child(text, panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(260, 72));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = fill;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(pressed);
        Text(Child("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 30, ink);
        return button;
    }
}
