using System.Collections;
using Veltrane;
using Veltrane.States;
using Veltrane.UI;

namespace Halvessa;

/// <summary>Holds the loading window for a known number of frames, feeding it the share done; then goes to the main state.</summary>
public sealed class BootState : State
{
    protected override IEnumerator ProcessLoad()
    {
        for (var frame = 1; frame <= StatesDemo.BootFrames; frame++)
        {
            if (Core.UI?.GetWindow<ILoadingWindow>() is { } window)
                window.LoadingProgress = (float)frame / StatesDemo.BootFrames;
            yield return null;
        }
    }

    protected override void OnEntered(IState? previousState) => Core.States?.SwitchState("main");
}
