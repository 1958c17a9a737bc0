using Runtime.Scenes;

namespace Ads.Signage;

/// <summary>The root of a billboard template: its tags (the placement's are added when it is placed) and whether it plays a video.</summary>
public sealed class SignagePlacementHolder : Component
{
    public List<string> Tags = [];
    public bool IsVideo;
}
