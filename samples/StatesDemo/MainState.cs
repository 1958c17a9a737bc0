using Tarvik.UI;
using Veltrane;
using Veltrane.States;

namespace Halvessa;

/// <summary>The empty main state; it only shows its name.</summary>
public sealed class MainState : State
{
    protected override void OnEntered(IState? previousState) => Core.UI.GetOrLoadWindow<MainStateWindow>()?.ShowWithoutTransition();
}
