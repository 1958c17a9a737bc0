namespace Tarvik.Backend.WebPubSub;

[Serializable]
public class WebPubSubConfig
{
    public bool EnableFeature = true;
    public bool AutoReconnect = true;
    public int MaxConnectionRetries = 3;
}

/// <summary>The reply of "WebPubSubGetClientAccessUrl": the single-use address a client connects to.</summary>
[Serializable]
public class WebPubSubGetClientAccessUrlResponse
{
    public string? url;
}

/// <summary>A client frame: "joinGroup", "leaveGroup" or "sendToGroup".</summary>
[Serializable]
public class WebPubSubRequest
{
    public string? type;
    public string? group;
    public int ackId;
    public bool noEcho = true;
}

[Serializable]
public class WebPubSubSendToGroupRequest : WebPubSubRequest
{
    public string? dataType;
    public string? data;
}

/// <summary>A server frame: "ack", "message" or "system".</summary>
[Serializable]
public class WebPubSubReceivedData
{
    public string? type;
}

[Serializable]
public class WebPubSubAcknowledgementData : WebPubSubReceivedData
{
    public int ackId;
    public bool success;
}

[Serializable]
public class WebPubSubGroupMessageData : WebPubSubReceivedData
{
    public string? data;
}

[Serializable]
public class WebPubSubSystemMessageData : WebPubSubReceivedData
{
    public string? data;
}
