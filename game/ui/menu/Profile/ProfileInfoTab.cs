/*
 * Writes a count or a text into a label and a sprite into one of two images. The SetInfoTab
 * overloads all end in the one taking a string and a flag; counts pass through the rounding number
 * format on the way.
 */
using Utils;
using System.Globalization;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Windows;

/// <summary>One info cell of the profile: a count or a text, an optional inline icon, and a picture plain or in its border.</summary>
public sealed class ProfileInfoTab : Component
{
    public Label? countLabel;
    public int spriteNo;
    public Image? image;
    public Image? inBorderImage;
    public GameObject? borderObject;

    public void SetInfoTab(long count) => SetInfoTab(count, false);

    public void SetInfoTab(long count, bool useSprite) => SetInfoTab(NumbersUtility.GetFormattedNumber(count, allowRounding: true), useSprite);

    public void SetInfoTab(string info) => SetInfoTab(info, false);

    public void SetInfoTab(string info, bool useSprite)
    {
        if (countLabel is not { IsAlive: true } label)
            return;
        // With spriteNo 3 the label gets the text, a space and the inline icon tag for index 3.
        label.Text = useSprite ? info + string.Format(CultureInfo.InvariantCulture, " <sprite={0}>", spriteNo) : info;
    }

    public void SetSprite(Sprite? sprite, bool inBorder)
    {
        if (borderObject is { IsAlive: true } border)
            border.SetActive(inBorder);
        // Only the chosen image is written; the other keeps its earlier sprite, and the border
        // object is what gets switched on or off.
        var target = inBorder ? inBorderImage : image;
        if (target is { IsAlive: true })
            target.Sprite = sprite;
    }
}
