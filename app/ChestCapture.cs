/*
 * Judges a captured frame against what the chest window's live state says should be visible, and
 * returns a message for the first mismatch or null when there is none. Check picks one branch: an
 * unopened chest, a showcased card or the card grid, and the grid reuses the card check for each
 * of its cards. Both colour tests sample pixels through CaptureGrid, drop points off the picture
 * and require a minimum share of matches. Window state is read at call time, so the capture has to
 * show the same moment.
 */
using System.Numerics;
using Chests.UI.Controls;
using Chests.UI.Windows;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the chest window is up, read from the window's state. A chest waiting to be
/// opened: the model's body, projected through the main camera, shows its look's colour, and the tap prompt is up.
/// A card: its frame shows its rarity's colour. The grid: as many cards as rewards, each framed.
/// </summary>
public sealed class ChestCapture(Engine engine)
{
    /// <summary>
    /// Keyed by the frame's sprite name, case-sensitive; a sprite missing here counts as no rarity
    /// frame.
    /// </summary>
    private static readonly Dictionary<string, (int R, int G, int B)> FrameColours = new(StringComparer.Ordinal)
    {
        ["card_common"] = (0xB9, 0xBE, 0xCA),
        ["card_rare"] = (0x2E, 0x6F, 0xD8),
        ["card_epic"] = (0x9A, 0x34, 0xAE),
        ["card_legendary"] = (0xF5, 0xC2, 0x42),
    };

    public bool IsUp => Window is not null;

    /// <summary>
    /// A window still in transition counts as not up, so half-animated pictures are not judged.
    /// </summary>
    private static OpenChestWindow? Window => Veltrane.Core.UI?.GetWindow<OpenChestWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    /// <summary>
    /// Null means either that the picture passed or that no settled window was there to check.
    /// </summary>
    public string? Check(FrameCapture capture)
    {
        if (Window?.view is not { } view)
            return null;
        var presenter = view.CurrentPresenter;
        // An unopened chest is tested first; once opened, the same presenter falls through to the
        // card and grid cases.
        if (presenter is OpenChestWindowRewardsPresenterChest { ChestOpened: false } chest)
            return DropCheck(capture, view, chest);
        if (view.CurrentRewardView is { showcaseCard: { } card })
            return CardCheck(capture, card, "the card");
        if (presenter is OpenChestWindowMultiRewardsPresenter { cardGridView: { } grid } && grid.GameObject.ActiveInHierarchy)
            return GridCheck(capture, grid);
        return "the chest window shows neither a chest, a card nor the grid";
    }

    private string? DropCheck(FrameCapture capture, OpenChestWindowView view, OpenChestWindowRewardsPresenterChest chest)
    {
        if (!chest.TapToOpenShown)
            return "the chest has landed but the tap prompt is not up";
        var path = chest.Chest?.prefabPath ?? "";
        if (view.chestRenderer?.ChestAnimators.GetValueOrDefault(path) is not { IsAlive: true } model)
            return $"the chest's model '{path}' is not on the stage";
        if (Project.Services.MainCameraController.Instance?.Camera is not { } camera)
            return "there is no main camera";
        var body = model.Transform.Find("Chest/Body") ?? model.Transform;
        // The offsets follow world axes, not the model's rotation: the second point lies half a
        // unit along x, so the distance on screen gives the model's scale in pixels.
        var centre = camera.WorldToScreenPoint(body.Position + new Vector3(0f, 0.35f, 0f));
        var edge = camera.WorldToScreenPoint(body.Position + new Vector3(0.5f, 0.35f, 0f));
        // If the two points are 100 pixels apart, half is 80 and the sampled area 160 by 80; the
        // floor of 8 keeps a distant model's area at least 16 by 8.
        var half = MathF.Max(8f, MathF.Abs(edge.X - centre.X) * 0.8f);
        var area = new Rect(centre.X - half, centre.Y - half * 0.5f, 2 * half, half);
        var look = Path.GetFileName(path);
        // A 5 by 4 grid has 4 × 3 = 12 inner points; OfType drops the null ones that fall off the
        // picture.
        var points = CaptureGrid.Points(capture, engine.Screen, area, 5, 4).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var matching = points.Count(p => LooksLike(look, p));
        // Half must match, 6 of 12; the count test stops an area wholly off the picture from
        // passing as 0 of 0.
        return matching * 2 >= points.Count && points.Count > 0 ? null : $"the {look} model shows its colour at {matching} of {points.Count} points in {area}";
    }

    /// <summary>The body colour of a chest look, under the stage's light.</summary>
    private static bool LooksLike(string look, (byte R, byte G, byte B, byte A) p) => look switch
    {
        "chest_gold" => p.R > 120 && p.R > p.B + 60 && p.G > p.B + 20,
        "chest_steel" => p.R > 60 && Math.Abs(p.R - p.G) < 35 && p.B >= p.R - 10 && p.B - p.R < 60,
        "chest_wood" => p.R > 60 && p.R > p.G && p.G > p.B && p.R - p.B > 30,
        _ => false,
    };

    private string? CardCheck(FrameCapture capture, RewardCard card, string what)
    {
        if (card.Shown is not { } variant)
            return $"{what} shows no variant for {card.Reward?.name}";
        var frame = variant.GameObject.GetComponentsInChildren<Image>(false).FirstOrDefault(i => i.GameObject.Name.EndsWith("Frame", StringComparison.Ordinal) && i.Sprite is not null);
        // The bonus cards show their backs, whose own colours stand for their frame.
        var sprite = frame?.Sprite?.Name ?? "";
        if (frame is null || !FrameColours.TryGetValue(sprite, out var colour))
            return variant is BonusRewardCardView ? null : $"{what} of {card.Reward?.name} has no rarity frame ({sprite})";
        var expected = ExpectedFrame(card.Reward);
        // A null expectation accepts any frame listed in FrameColours.
        if (expected is not null && expected != sprite)
            return $"{what} of {card.Reward?.name} is framed {sprite}, not {expected}";
        var rect = UIGeometry.ScreenRect(frame.RectTransform);
        // The ring: points just inside the card's left and right edges.
        var ring = new[] { new Rect(rect.X, rect.Y, rect.Width * 0.06f, rect.Height), new Rect(rect.XMax - rect.Width * 0.06f, rect.Y, rect.Width * 0.06f, rect.Height) };
        // Each strip gives one column of 7 points along its middle, 14 in all, of which 5 must
        // match.
        var points = ring.SelectMany(r => CaptureGrid.Points(capture, engine.Screen, r, 2, 8)).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        // The frame's plate or its darker rim (three tenths darker).
        var matching = points.Count(p => Near(p, colour) || Near(p, ((int)(colour.R * 0.7), (int)(colour.G * 0.7), (int)(colour.B * 0.7))));
        return matching * 3 >= points.Count && points.Count > 0 ? null : $"{what}'s {sprite} frame shows at {matching} of {points.Count} points in {rect}";
    }

    /// <summary>
    /// Summed channel distance: (60, 130, 200) is 14 + 19 + 16 = 49 from the rare colour, so it is
    /// near.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c) => Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 120;

    private static string? ExpectedFrame(Tarvik.Backend.RewardData? reward)
    {
        if (reward is null)
            return null;
        // A missing service, item or rarity falls back to the common frame.
        if (reward.rewardType == "Item")
            return Veltrane.Core.GetService<Tarvik.Backend.Inventory.IInventoryService>()?.GetItemData(reward.name ?? "")?.rarity is { } rarity && rarity != "common"
                ? "card_" + rarity
                : "card_common";
        return null;
    }

    private string? GridCheck(FrameCapture capture, CardGridView grid)
    {
        var cards = grid.ShownCards.ToList();
        var rewards = grid.cardList?.Count ?? 0;
        // Without the zero test, an empty grid with no rewards would pass.
        if (cards.Count != rewards || rewards == 0)
            return $"the grid shows {cards.Count} cards for {rewards} rewards";
        // Checked before the cards, because a translucent grid would blend their frame colours
        // with the background; a grid without a canvas group goes straight on.
        if (grid.canvasGroup is { Alpha: < 0.99f })
            return "the grid has not faded in";
        for (var i = 0; i < cards.Count; i++)
            if (CardCheck(capture, cards[i], $"grid card {i}") is { } wrong)
                return wrong;
        return null;
    }
}
