/*
 * Describes shop offers as plain serializable data: the offer, its contents and its type entry.
 * The one piece of logic is in GameShopOfferContent, which names itself as text and defines the
 * order in which contents are sorted.
 */
namespace GameShopOffer;

public enum ContentType
{
    Currency = 0,
    Emote = 1,
    EmoteSet = 2,
    Component = 3,
    ComponentSet = 4,
    Chest = 5,
    Consumable = 6,
    LuckyWheelToken = 7,
    Outfit = 8,
}

/// <summary>
/// The values are explicit and have gaps, such as 15 followed by 17, so don't treat them as a
/// continuous range or renumber them: stored numbers would change their meaning.
/// </summary>
public enum OfferType
{
    Progression = 0,
    Progression2 = 1,
    Progression3 = 2,
    Event = 11,
    Event2 = 12,
    Event3 = 13,
    Event4 = 14,
    Event5 = 15,
    Event6 = 17,
    Upselling = 21,
}

/// <summary>A shop offer as the offers' configuration lists it.</summary>
[Serializable]
public class GameShopOffer
{
    public string OfferID = "";
    public string TrackingName = "";
    public string StoreID = "";
    public OfferType Type = OfferType.Progression;
    public string LocalizedNameKey = "";
    public int Priority;
    public string GroupID = "";
    public string PictureUrl = "";
    public string IconId = "";
    public int PurchaseTimes = 1;
    public string RequirePreviously = "";
    public bool CanBeOverriden;
    public bool Enabled = true;
    public bool AllowUnreleased;
    public bool StayVisibleUntilTimeOut;
    public bool OverCyclic;
    public int DisplayRatio;
    public string contentLayoutType = "";
    public string randomGroupName = "";
    public bool PlaySound = true;
}

/// <summary>
/// One thing an offer contains. Sorted ascending: currencies (gems before coins), other contents, outfits, component
/// sets.
/// </summary>
[Serializable]
public class GameShopOfferContent : IComparable<GameShopOfferContent>
{
    public ContentType Type;
    public string Name = "";
    public int Amount;

    /// <summary>
    /// 100 of the currency HC gives "100_HC", and 5 of a component x gives "Component_x_5". Chests
    /// and outfits give the bare name, so their amount is lost in this text.
    /// </summary>
    public override string ToString() => Type switch
    {
        ContentType.Currency => Amount + "_" + Name,
        ContentType.Chest or ContentType.Outfit => Name,
        _ => Type + "_" + Name + "_" + Amount,
    };

    /// <summary>
    /// Outfit, SC, ComponentSet, Chest, HC sort to HC, SC, Chest, Outfit, ComponentSet. A null
    /// sorts before everything, as is usual for CompareTo.
    /// </summary>
    public int CompareTo(GameShopOfferContent? other)
    {
        if (other is null)
            return 1;
        if (Type == ContentType.Currency)
        {
            if (other.Type != ContentType.Currency)
                return -1;
            // Two of the same currency are equal: comparing them as 1 both ways would break the sort.
            if (Name == other.Name)
                return 0;
            return Name == "SC" ? 1 : -1;
        }
        if (other.Type == ContentType.Currency)
            return 1;
        if (Type == ContentType.ComponentSet)
            return other.Type == ContentType.ComponentSet ? 0 : 1;
        if (other.Type == ContentType.ComponentSet)
            return -1;
        if (Type == ContentType.Outfit)
            return other.Type == ContentType.Outfit ? 0 : 1;
        // Emotes, chests, components, consumables and tokens tie with one another, so an unstable
        // sort such as List.Sort may change their relative order.
        return other.Type == ContentType.Outfit ? -1 : 0;
    }
}

[Serializable]
public class GameShopOfferType
{
    public string Name = "";
    public OfferType Type;
    public bool RandomGroup;
}
