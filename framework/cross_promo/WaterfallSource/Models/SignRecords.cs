using Veltrane.Serialization.Json;
namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>An install-signature request of the other mobile platform (declared, never sent).</summary>
[Serializable]
public class SignRequest
{
    public string promotedAppId = "";
    public string sourceAppId = "";
    public string adUnit = "";
    public string apiVersion = "2.1";
    public ushort fidelityType;

    public override string ToString() => Json.SerializeToString(this);
}

/// <summary>An install signature; this platform's source answers an empty one.</summary>
[Serializable]
public class SignResponse : IAdSignature
{
    public string promotedAppId = "";
    public string sourceAppId = "";
    public string nonce = "";
    public string signature = "";
    public ushort campaignId;
    public long timestamp;
    public string adNetworkSourceIdentifier = "";

    public string Signature => signature;

    public string Nonce => nonce;

    public long Timestamp => timestamp;

    public ushort CampaignId => campaignId;

    public string PromotedAppId => promotedAppId;

    public string PromotingAppId => sourceAppId;

    public override string ToString() => Json.SerializeToString(this);
}

/// <summary>Event payloads of the server's model (declared; nothing builds or sends them).</summary>
[Serializable]
public class PayloadBase
{
    public string idfa = "";
    public string idfv = "";
    public string appId = "";
}

[Serializable]
public class EventPayload : PayloadBase
{
    public string eventType = "";
    public string adUnitType = "";
    public string promotedAppName = "";
    public string promotedAppId = "";
    public string promotedAppType = "";
    public string clickTrackingUrl = "";
    public string assetUrl = "";
}
