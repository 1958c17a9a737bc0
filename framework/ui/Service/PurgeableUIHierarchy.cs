using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>Scene content that is destroyed once the UI service has searched the scene for windows.</summary>
public class PurgeableUIHierarchy : Component
{
}
