using Project.Services;
using Runtime.Scenes;
using Veltrane;

namespace Ads.UI.Controls;

/// <summary>Marks advertising content, only while the remote review mode ("REVIEW_MODE") is on.</summary>
public class AdLabel : Component
{
    protected override void OnEnable()
    {
        var shown = Core.GetService<FirebaseWrapperService>()?.ReviewMode == true;
        if (!shown)
            GameObject.SetActive(false);
    }
}
