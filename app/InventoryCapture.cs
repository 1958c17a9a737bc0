using Inventory.UI.Controls;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while an equipment screen is up, read from the windows' state. The inventory page:
/// a card per slot of the equipped set at its rectangle, each framed in its rarity's colour, and the statistics' gold
/// bars. The choose-component window: the cards of the type, the owned ones first, each in its rarity's frame, the
/// equipped one with its marker. The component info window: its component's card in the rarity's frame, with the
/// equipped marker when it is worn, and no upgrade button for a starter.
/// </summary>
public sealed class InventoryCapture(Engine engine)
{
    private static readonly (int R, int G, int B)[] RarityColours = [(0x8A, 0x93, 0xA6), (0x2E, 0x6F, 0xD8), (0xE5, 0x48, 0x4D), (0xF5, 0xC2, 0x42)];
    private static readonly (int R, int G, int B) Green = (0x4F, 0xC3, 0x6E);
    private static readonly (int R, int G, int B) Gold = (0xF5, 0xC2, 0x42);

    /// <summary>An equipment screen is on screen and settled, so the picture is this check's.</summary>
    public bool IsUp => Info is not null || Choose is not null || Page is not null;

    private static ComponentInfoWindow? Info => Veltrane.Core.UI?.GetWindow<ComponentInfoWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static ChooseComponentWindow? Choose => Veltrane.Core.UI?.GetWindow<ChooseComponentWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static InventoryWindow? Page => Veltrane.Core.UI?.GetWindow<InventoryWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    public string? Check(FrameCapture capture)
    {
        if (Info is { view: { } info })
            return InfoCheck(capture, info);
        if (Choose is { view: { } choose })
            return ChooseCheck(capture, choose);
        if (Page is { View: { characterCustomizationFrame: { GameObject.ActiveInHierarchy: true } frame } })
            return CustomizationCheck(capture, frame);
        if (Page is { View: { } page })
            return PageCheck(capture, page);
        return null;
    }

    /// <summary>
    /// The customization tab: the shown grid lists the cosmetics of its type with the worn one's in-use mark (its
    /// green tick) on the picture, or the body-size slider is up; the camera stands where the last framing asked.
    /// </summary>
    private string? CustomizationCheck(FrameCapture capture, UI.Vanities.CharacterCustomizationFrame frame)
    {
        var frames = frame.vanitiesSelectionFrameManager?.vanitySelectionFrames ?? [];
        if (frames.FirstOrDefault(f => f.IsShown && f.GameObject.ActiveInHierarchy) is not { } shown)
            return "the customization tab shows no list";
        if (shown is UI.Vanities.BodyAdjustmentFrame body)
            return body.sizeSlider is { GameObject.ActiveInHierarchy: true } ? null : "the body-size frame shows no slider";
        var buttons = shown.ShownButtons.ToList();
        if (buttons.Count == 0)
            return "the cosmetics grid is empty";
        var worn = buttons.Where(b => b.InUse).ToList();
        if (worn.Count != 1)
            return $"{worn.Count} cosmetics of the grid are marked in use";
        if (worn[0].inUseLabel?.RectTransform is not { } tick)
            return "the worn cosmetic has no in-use mark";
        var area = UIGeometry.ScreenRect(tick);
        if (Grid(capture, area, 4, 4).Count(p => p is { } q && Near(q, Green, 60)) == 0)
            return $"the in-use mark of '{worn[0].CurrentVanityData?.itemId}' shows nowhere in {area}";
        return null;
    }

    private string? PageCheck(FrameCapture capture, InventoryWindowView page)
    {
        var set = Veltrane.Core.GetService<Tarvik.Backend.Inventory.IInventoryService>()?.GetCurrentEquippedSet() ?? [];
        if (set.Count == 0 || set.Count > page.componentsButtons.Count)
            return $"the page has {page.componentsButtons.Count} cards for an equipped set of {set.Count}";
        for (var i = 0; i < set.Count; i++)
        {
            var card = page.componentsButtons[i];
            if (card.CurrentComponentData?.ItemId != set[i])
                return $"card {i} shows '{card.CurrentComponentData?.ItemId}', not the slot's '{set[i]}'";
            if (Frame(capture, card) is { } wrong)
                return $"card {i}: {wrong}";
        }
        var bars = page.statisticsView?.statisticSliderViews.Where(b => b.GameObject.ActiveInHierarchy && b.slider is { Value: > 0 }).ToList() ?? [];
        if (bars.Count == 0)
            return "the statistics show no bar";
        foreach (var bar in bars)
        {
            var fill = UIGeometry.ScreenRect(bar.slider!.FillRect!);
            if (Grid(capture, fill, 4, 3).Count(p => p is { } q && Near(q, Gold, 80)) == 0)
                return $"the {bar.statisticType} bar's gold fill shows nowhere in {fill}";
        }
        return null;
    }

    private string? ChooseCheck(FrameCapture capture, ChooseComponentWindowView view)
    {
        var inventory = Veltrane.Core.GetService<Tarvik.Backend.Inventory.IInventoryService>();
        var cards = view.componentButtons.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        if (cards.Count == 0)
            return "the choose window shows no card";
        var owned = cards.Select(c => c.CurrentOwnedItemData is not null).ToList();
        if (owned.SkipWhile(o => o).Any(o => o))
            return "a card not found yet comes before an owned one";
        // The grid scrolls: a card is judged by the part of it the viewport shows.
        var viewport = view.pageScroll?.ViewRect is { } shown ? UIGeometry.ScreenRect(shown) : (Rect?)null;
        foreach (var card in cards)
        {
            if (Frame(capture, card, viewport) is { } wrong)
                return $"'{card.CurrentComponentData?.ItemId}': {wrong}";
            var equipped = inventory?.IsItemEquipped(card.CurrentComponentData!.ItemId) == true;
            if (equipped && Marker(capture, card) is { } missing)
                return $"'{card.CurrentComponentData!.ItemId}': {missing}";
        }
        return null;
    }

    private string? InfoCheck(FrameCapture capture, ComponentInfoWindowView view)
    {
        if (view.componentButton is not { CurrentComponentData: { } component } card)
            return "the info window shows no component";
        if (Frame(capture, card) is { } wrong)
            return wrong;
        if (card.IsEquipped && Marker(capture, card) is { } missing)
            return missing;
        if (component.UpgradeType == "starter" && view.upgradeButtonObject is { ActiveInHierarchy: true })
            return $"the starter '{component.ItemId}' shows an upgrade button";
        return null;
    }

    // The frame's rim, sampled just inside its left edge (within the clip, when given), is the rarity's colour.
    private string? Frame(FrameCapture capture, ComponentButton card, Rect? clip = null)
    {
        if (card.componentView?.rarityFrameImage is not { IsAlive: true } frame)
            return "the card has no rarity frame";
        var rect = UIGeometry.ScreenRect(frame.RectTransform);
        var bottom = rect.Y + rect.Height * 0.2f;
        var top = rect.Y + rect.Height * 0.8f;
        if (clip is { } area)
        {
            (bottom, top) = (Math.Max(bottom, area.Y), Math.Min(top, area.Y + area.Height));
            if (top - bottom < 20f)
                return null;
        }
        else if (rect.Width < 8f || rect.Height < 8f || rect.X < 0f || rect.Y < 0f || rect.X + rect.Width > engine.Screen.Width || rect.Y + rect.Height > engine.Screen.Height)
            return $"the card's rectangle {rect} is not on the picture";
        var colour = RarityColours[card.CurrentComponentData!.Rarity switch { "rare" => 1, "epic" => 2, "legendary" => 3, _ => 0 }];
        var rim = new Rect(rect.X + rect.Width * 0.01f, bottom, rect.Width * 0.03f, top - bottom);
        var points = Grid(capture, rim, 2, 8).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        // A card not found yet lies under the navy of its locked overlay, which leaves the frame's outer edge bright.
        var locked = (R: (int)(colour.R * 0.31 + 0x1B * 0.69), G: (int)(colour.G * 0.31 + 0x22 * 0.69), B: (int)(colour.B * 0.31 + 0x33 * 0.69));
        var matching = points.Count(p => Near(p, colour, 70) || Near(p, locked, 40));
        return matching * 2 >= points.Count ? null : $"the rarity frame shows {card.CurrentComponentData.Rarity}'s colour at {matching} of {points.Count} places of its rim {rim}";
    }

    private string? Marker(FrameCapture capture, ComponentButton card)
    {
        if (card.componentView?.equippedLabel is not { ActiveInHierarchy: true } marker || marker.RectTransform is not { } rect)
            return "the equipped marker is not shown";
        var area = UIGeometry.ScreenRect(rect);
        return Grid(capture, area, 4, 4).Count(p => p is { } q && Near(q, Green, 60)) > 0 ? null : $"the equipped marker's green shows nowhere in {area}";
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < tolerance;

    private IEnumerable<(byte R, byte G, byte B, byte A)?> Grid(FrameCapture capture, Rect area, int columns, int rows) =>
        CaptureGrid.Points(capture, engine.Screen, area, columns, rows);
}
