using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.CrossPromo.MockUI;

/// <summary>A development overlay with one button over the more-games page; nothing in the game creates it.</summary>
public sealed class FullScreenHideMoreGamesMock : Component
{
    public event Action? Clicked;

    protected override void Awake()
    {
        GameObject.KeepAcrossLoads();
        if (GameObject.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        Clicked?.Invoke();
        GameObject.Destroy(GameObject);
    }
}
