using System.Globalization;
using System.Text;
using Game.Match;
using Project;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>
/// The result window, first form: a plain modal over the course listing every player's final result ("1. Name 9",
/// in place order, draws marked), the local player's trophies, coins and battle-pass tokens, and a Continue button
/// that is enabled once the backend has accepted the match and leads back to the menu. The match state ignores back while it is up.
/// </summary>
public class GameResultWindow : BaseModalWindow<GameResultWindowView>, IResultWindow
{
    /// <summary>What a line of a player in a draw ends with.</summary>
    public const string DrawMark = " (draw)";

    private int trophiesReward;
    private int softCurrencyReward;
    private int battlePassTokensReward;
    private int place;
    private bool continueEnabled;

    /// <summary>The result lines as last shown.</summary>
    public IReadOnlyList<string> ResultLines { get; private set; } = [];

    /// <summary>The rewards line as last shown.</summary>
    public string RewardsText { get; private set; } = "";

    public bool IsContinueEnabled => continueEnabled;

    public int Place => place;

    /// <summary>Shows the window with the results in place order.</summary>
    public void Show(IReadOnlyList<PlayerScoreResultData> results)
    {
        ResultLines = results.Select(Line).ToList();
        if (view?.resultsLabel is { IsAlive: true } label)
            label.Text = string.Join("\n", ResultLines);
        RewardsText = "";
        if (view?.rewardsLabel is { IsAlive: true } rewards)
            rewards.Text = "";
        Show();
    }

    /// <summary>The local player's place and rewards.</summary>
    public void SetPlayerResultInfo(string playerName, int playerPlace, int trophies, int softCurrency, int battlePassTokens)
    {
        place = playerPlace;
        trophiesReward = trophies;
        softCurrencyReward = softCurrency;
        battlePassTokensReward = battlePassTokens;
        var text = new StringBuilder()
            .Append(playerName).Append(": ").Append(Signed(trophiesReward)).Append(" trophies, ")
            .Append(Signed(softCurrencyReward)).Append(" coins, ")
            .Append(Signed(battlePassTokensReward)).Append(" battle-pass tokens");
        RewardsText = text.ToString();
        if (view?.rewardsLabel is { IsAlive: true } label)
            label.Text = RewardsText;
    }

    /// <summary>Continue is shown and works only once the match report is accepted; until then the wait label shows.</summary>
    public void EnableContinueButton(bool enabled)
    {
        continueEnabled = enabled;
        if (view?.continueButton is { IsAlive: true } button)
        {
            button.Interactable = enabled;
            button.GameObject.SetActive(enabled);
        }
        view?.waitingLabel?.GameObject.SetActive(!enabled);
    }

    /// <summary>Back to the menu; nothing while the report is pending.</summary>
    public void OnContinueButton()
    {
        if (continueEnabled)
            ProjectEventBus.Instance?.Fire(new LoadMenuRequestEvent());
    }

    /// <summary>"1. Name 9", the place counted from 1, with the draw mark for a shared total.</summary>
    public static string Line(PlayerScoreResultData result) =>
        (result.place + 1).ToString(CultureInfo.InvariantCulture) + ". " + result.name + " " + result.score.ToString(CultureInfo.InvariantCulture)
        + (result.scoreDraw ? DrawMark : "");

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        view?.continueButton?.OnClick.AddListener(OnContinueButton);
        EnableContinueButton(false);
    }

    protected override void Deinitialize()
    {
        view?.continueButton?.OnClick.RemoveListener(OnContinueButton);
        view?.Deinitialize();
        base.Deinitialize();
    }

    private static string Signed(int value) => (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);
}
