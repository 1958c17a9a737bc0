namespace Tarvik.Backend;

/// <summary>The publisher's titles the player's account uses (title id to player id), from "titlePublisherData".</summary>
[Serializable]
public class TitlePublisherData
{
    public Dictionary<string, string> AccountTitles = new();
    public string TitlePublishData = "";
}
