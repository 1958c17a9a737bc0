using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture of the special offers or the lucky wheel, read from the windows' state. The offers popup
/// and the shop's offers block: each shown card with its downloaded background, whose pixels are on the screen inside
/// the card; in the shop the recharge panel laid out below the cards. The wheel page: the open wheel at rest, its
/// highlight shown and the won sector under the pointer within 1°.
/// </summary>
public sealed class OffersCapture(Engine engine)
{
    /// <summary>How far a screen pixel may be from the picture's (8-bit channels), for the scaling's blur and the card's overlays.</summary>
    private const int Tolerance = 48;

    private static SpecialOfferWindow? Popup => Veltrane.Core.UI?.GetWindow<SpecialOfferWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static LuckyWheelWindow? Wheel => Veltrane.Core.UI?.GetWindow<LuckyWheelWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static ShopWindow? ShopOnOffers => Veltrane.Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true, IsInTransition: false, View: { } view } w
        && view.FocusContainerId >= 0 && view.FocusContainerId < view.ContainersSections.Count && view.ContainersSections[view.FocusContainerId] == Project.Services.ShopWindowSection.SpecialOffers
        ? w : null;

    public bool IsUp => Popup is not null || Wheel is not null || ShopOnOffers is not null;

    public string? Check(FrameCapture capture)
    {
        if (Popup is { View: { } popup })
            return CardsCheck(capture, popup.DisplayedSpecialOffers.Where(c => c.GameObject.ActiveInHierarchy).ToList(), "the offers popup");
        if (Wheel is { View: { } wheel })
            return WheelCheck(wheel);
        if (ShopOnOffers is { View: { } shop })
            return ShopCheck(capture, shop);
        return null;
    }

    private string? ShopCheck(FrameCapture capture, ShopWindowView view)
    {
        if (view.Focusing || view.WillFocus)
            return "the shop was still scrolling to the special offers";
        if (view.specialOffersSection is not { } section)
            return "the shop has no special-offers block";
        var cards = section.SpecialOfferDisplays.Where(d => d.GameObject.ActiveInHierarchy).ToList();
        if (cards.Count != section.CurrentOffers.Count)
            return $"the offers block shows {cards.Count} cards for {section.CurrentOffers.Count} offers";
        if (!section.UpsellingShown || section.upsellingOfferRect is not { } recharge || !recharge.GameObject.ActiveInHierarchy)
            return "the offers block shows no recharge panel";
        var rechargeRect = UIGeometry.ScreenRect(recharge);
        foreach (var card in cards)
            if (UIGeometry.ScreenRect(card.GameObject.RectTransform!).Y < rechargeRect.YMax)
                return $"the recharge panel at {rechargeRect} is not below the card {card.GetCurrentOffer()?.OfferId}";
        var viewport = UIGeometry.ScreenRect(view.pageScroll!.ViewRect);
        var inView = cards.Where(c => UIGeometry.ScreenRect(c.GameObject.RectTransform!) is var r && r.YMax > viewport.Y && r.Y < viewport.YMax).ToList();
        return inView.Count == 0 ? "no offer card is in the shop's viewport" : CardsCheck(capture, inView, "the shop", viewport);
    }

    private string? CardsCheck(FrameCapture capture, List<SpecialOfferDisplay> cards, string where, Rect? clip = null)
    {
        if (cards.Count == 0)
            return where + " shows no offer card";
        foreach (var card in cards)
        {
            var id = card.GetCurrentOffer()?.OfferId ?? "?";
            if (card.bgImage is not { Enabled: true, Texture: { } texture } background)
                return $"the card of {id} in {where} shows no downloaded background (awaiting '{card.BgFileName}')";
            if (card.PriceText.Length == 0 || card.PriceText == ShopItem.MissingPrice)
                return $"the card of {id} in {where} shows the price '{card.PriceText}'";
            var area = UIGeometry.ScreenRect(background.RectTransform);
            // A column down the card's left edge, clear of its ribbon, shine and contents.
            var checkedPoints = 0;
            foreach (var v in new[] { 0.35f, 0.42f, 0.5f, 0.58f })
            {
                var u = 0.04f;
                var x = area.X + area.Width * u;
                var y = area.Y + area.Height * (1f - v);
                if (clip is { } c && (y < c.Y || y > c.YMax))
                    continue;
                var column = (int)(x * capture.Width / engine.Screen.Width);
                var row = GraphicsConventions.ScreenYToImageRow(y * capture.Height / engine.Screen.Height, capture.Height);
                if (column < 0 || column >= capture.Width || row < 0 || row >= capture.Height)
                    continue;
                var expected = TexturePixel(texture, u, v);
                var seen = capture.Pixel(column, row);
                if (Math.Abs(seen.R - expected.R) > Tolerance || Math.Abs(seen.G - expected.G) > Tolerance || Math.Abs(seen.B - expected.B) > Tolerance)
                    return $"the card of {id} in {where} should show its picture's {expected} at ({column}, {row}); the screen shows {seen}";
                checkedPoints++;
            }
            if (checkedPoints == 0)
                return $"no point of the card of {id}'s background is on the screen in {where}";
        }
        return null;
    }

    private static (byte R, byte G, byte B) TexturePixel(Texture2D texture, float u, float v)
    {
        var x = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
        var i = (y * texture.Width + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
    }

    private static string? WheelCheck(LuckyWheelWindowView view)
    {
        if (view.ActiveView is not { } wheel)
            return "the wheel page shows no wheel";
        if (wheel.IsAnimationInProgress)
            return "the wheel was still turning";
        if (!wheel.HighlightShown || wheel.highLight is not { } highlight)
            return "the wheel at rest shows no highlight on the won sector";
        var sectors = wheel.RewardSectors.Count(s => s.GameObject.ActiveSelf);
        if (sectors == 0)
            return "the wheel has no sectors";
        // The highlight and the won sector, both under the pointer at the top; the idle sway, which rocks the whole
        // wheel by a few degrees once it rests, is taken out.
        var sway = wheel.wheelIdle?.EulerAngles.Z ?? 0f;
        var highlightAngle = Off(highlight.Transform.EulerAngles.Z - sway);
        if (Math.Abs(highlightAngle) > 1f)
            return $"the highlight is {highlightAngle:0.0}° away from the pointer";
        var won = wheel.RewardSectors[wheel.CurrentWheelIndex].Transform.EulerAngles.Z - sway;
        if (Math.Abs(Off(won)) > 1f)
            return $"the won sector {wheel.CurrentWheelIndex} is {Off(won):0.0}° away from the pointer";
        return null;
    }

    /// <summary>An angle as the signed turn from the top, in (-180, 180].</summary>
    private static float Off(float degrees)
    {
        var a = degrees % 360f;
        if (a > 180f)
            a -= 360f;
        if (a <= -180f)
            a += 360f;
        return a;
    }
}
