namespace AppleAlternateIconsEditor.Editor
{
    /// <summary>One alternate application icon: its name (unique among them) and the image's project path.</summary>
    [Serializable]
    public class AlternateIcon
    {
        public string alternateIconName = "";
        public string iconTexturePath = "";
    }
}

namespace AppleAlternateIcons.Runtime
{
    using AppleAlternateIconsEditor.Editor;
    using Veltrane;

    /// <summary>The node "AlternateIconsConfigNode": the alternate icons a build offers.</summary>
    [Serializable]
    public class AlternateIconsConfigNode : ConfigNode
    {
        public const string ConfigKey = "AlternateIconsConfigNode";

        public AlternateIcon[] alternateIcons = [];

        public override string Key => ConfigKey;
    }

    /// <summary>Switches the application's icon where the platform can; this one cannot, so it does nothing.</summary>
    public class AlternateIconLiveTestService : CoreService
    {
        public const string DefaultIconName = "AppIcon";

        public void SetAlternateIcon(string iconName)
        {
        }

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }
}
