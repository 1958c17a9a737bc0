using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The result window's controls, first form: the results as text lines, the local player's rewards, Continue and a wait label.</summary>
[Serializable]
public class GameResultWindowView : BaseWindowView
{
    public Label? titleLabel;
    public Label? resultsLabel;
    public Label? rewardsLabel;
    public Button? continueButton;
    public Label? waitingLabel;
}
