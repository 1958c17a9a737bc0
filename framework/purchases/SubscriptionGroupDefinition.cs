using Runtime.Content;

namespace Veltrane.Purchases;

/// <summary>Subscription products that replace each other (one tier each), in the order the store offers them.</summary>
[Serializable]
[RegisteredType]
public class SubscriptionGroupDefinition
{
    public List<string> productIds = [];
}
