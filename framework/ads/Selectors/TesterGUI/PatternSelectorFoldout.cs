/*
 * Draws a live console section from the static registry of PatternSelectorBase. FillContent keeps
 * the factory and subscribes to registry changes; each change runs DrawPatterns, which rebuilds
 * the whole section, while a change in one provider redraws only its own sub-section through
 * RefreshUnit. Steps of a pattern player rewrite just two labels, through the Update function in
 * AddPlayerRows. The removal actions for provider and player events are kept in one list per unit,
 * and they must run before the rows they serve are replaced.
 */
using System.Globalization;
using System.Text;
using Runtime.UI.Elements;
using Veltrane.Advertisements.Selectors.PatternSelector;
using Veltrane.BusinessLogic;
using Veltrane.TesterGUI;

namespace Veltrane.Advertisements.Selectors;

/// <summary>"Pattern Selector": per ad unit, the pattern selector's parameters and where each pattern player stands,
/// a step forward by hand, and a simulated purchase (or its clearing) to try the payer pattern.</summary>
// Shown where the console's "enabledStatusConfiguration" turns it on, as the packed configuration does.
[DefaultVisibility(false)]
public sealed class PatternSelectorFoldout : ITesterGUIFoldout
{
    /// <summary>
    /// Formatted with the invariant culture, so the result line reads "This user has just spent
    /// 2usd".
    /// </summary>
    public const double SimulatedRevenue = 2;

    /// <summary>
    /// The factory of the latest FillContent call; null until then, which makes DrawPatterns do
    /// nothing.
    /// </summary>
    private IElementFactory? factory;
    /// <summary>
    /// When false, RefreshUnit stops after the parameter values and adds no player rows; a change
    /// shows at the next redraw.
    /// </summary>
    public bool showPlayerDefaults = true;

    /// <summary>The unsubscriptions of the drawing on screen, per unit sub-section (refreshed on its own).</summary>
    private readonly Dictionary<string, List<Action>> drawn = new(StringComparer.Ordinal);

    public string Name => "Pattern Selector";

    /// <summary>
    /// Throws on a null factory before any state is touched, so an existing drawing keeps its
    /// subscriptions.
    /// </summary>
    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Unsubscribe();
        this.factory = factory;
        void Redraw() => DrawPatterns();
        PatternSelectorBase.parameterDictUpdated += Redraw;
        // The registry event is static and would keep this object reachable after its console is
        // gone, so the handler is removed here. An older factory may be destroyed after a newer
        // one was filled; the reference check then keeps the newer drawing's subscriptions.
        factory.Destroyed += () =>
        {
            PatternSelectorBase.parameterDictUpdated -= Redraw;
            if (ReferenceEquals(this.factory, factory))
                Unsubscribe();
        };
        DrawPatterns();
    }

    /// <summary>
    /// Runs the stored removals, then empties the table, so a repeated call finds nothing left to
    /// remove.
    /// </summary>
    private void Unsubscribe()
    {
        foreach (var list in drawn.Values)
            foreach (var remove in list)
                remove();
        drawn.Clear();
    }

    public void DrawPatterns()
    {
        if (factory is not { } top)
            return;
        // Handlers go first: otherwise a later step or parameter change would still write to
        // labels that Clear has dropped.
        Unsubscribe();
        top.Clear();
        var table = PatternSelectorBase.ParameterDict;
        if (table.Count > 0)
            top.AddLabel("Loaded Patterns:");
        else
        {
            top.AddLabel("No patterns loaded");
            top.AddLabel("This can happen when no ad units were prepared (list populates when an ad unit starts to load.");
        }
        foreach (var (unit, provider) in table)
        {
            var key = unit.ToString();
            var sub = top.AddSubFactory(key);
            if (provider is null)
            {
                sub.AddLabel("Pattern config provider is null");
                continue;
            }
            // The provider's removal must be the first entry of this list, since RefreshUnit keeps
            // index 0 and drops the rest.
            var subscriptions = drawn[key] = [];
            // Captures this iteration's section, provider and key, so each unit redraws itself
            // alone.
            void Refresh() => RefreshUnit(sub, provider, key);
            provider.ParametersChanged += Refresh;
            subscriptions.Add(() => provider.ParametersChanged -= Refresh);
            RefreshUnit(sub, provider, key);
        }
        // Tested only while drawing: a service that becomes initialized later gets its buttons at
        // the next DrawPatterns.
        if (Core.GetService<BusinessLogicService>() is { IsInitialized: true } business && table.Count > 0)
        {
            top.AddLabel("Simulate payer");
            top.AddButton("Simulate Purchase", () =>
            {
                business.TrackCustomPurchase(SimulatedRevenue, "TEST", "TEST_simulated_purchase");
                top.LogResult(string.Format(CultureInfo.InvariantCulture, "This user has just spent {0}usd", SimulatedRevenue));
            });
            top.AddButton("Clear Purchase Status", () =>
            {
                business.IapRevenueTracking?.ClearPurchaseStatus();
                // Draws again so that "Is Paying user" is read anew from each provider.
                DrawPatterns();
                top.LogResult("Paying user flag cleared.");
            });
        }
    }

    /// <summary>
    /// Runs from DrawPatterns and from the provider's ParametersChanged. On the first run the list
    /// holds one entry, so nothing is removed.
    /// </summary>
    private void RefreshUnit(IElementFactory sub, IPatternParameterProvider provider, string key)
    {
        // The players' subscriptions of the last refresh go with its rows; the provider's own stays.
        if (drawn.TryGetValue(key, out var subscriptions) && subscriptions.Count > 1)
        {
            foreach (var remove in subscriptions.Skip(1))
                remove();
            // With default and payer rows drawn the list has 3 entries: 1 and 2 have just run and
            // are cut here, leaving the provider's at 0.
            subscriptions.RemoveRange(1, subscriptions.Count - 1);
        }
        sub.Clear();
        sub.AddValueLabel("Timeout", provider.TimeoutMs.ToString(CultureInfo.InvariantCulture) + "ms", false);
        sub.AddValueLabel("Current Pattern Player", (provider.CurrentPlayer?.Name ?? "") + " pattern", false);
        sub.AddValueLabel("DefaultPattern", provider.DefaultPatternString, false);
        sub.AddValueLabel("Payer Pattern Mechanism On", provider.PayerPatternOn.ToString(), false);
        sub.AddValueLabel("Is Paying user", provider.DidUserBuySomething.ToString(), false);
        if (provider.PayerPatternOn)
            sub.AddValueLabel("Payer Pattern", provider.PayerPatternString, false);
        sub.AddValueLabel("Ecpm Mechanism On", provider.EcpmOn.ToString(), false);
        if (provider.EcpmOn)
            sub.AddValueLabel("Ecpm threshold", provider.EcpmThreshold.ToString(CultureInfo.InvariantCulture), false);
        sub.AddValueLabel("Persistence across sessions", provider.PersistData.ToString(), false);
        if (!showPlayerDefaults)
            return;
        AddPlayerRows(sub, provider, provider.DefaultPatternPlayer, provider.DefaultPatternString, subscriptions);
        // The payer player's rows appear only while the mechanism is on; a provider without that
        // player adds none.
        if (provider.PayerPatternOn)
            AddPlayerRows(sub, provider, provider.PayerPatternPlayer, provider.PayerPatternString, subscriptions);
    }

    /// <summary>
    /// Adds a title, the pattern and a button for one player, and appends the player's removal to
    /// the unit's list. The pattern text is fixed at this call; index and step are read from the
    /// player at each Update.
    /// </summary>
    private static void AddPlayerRows(IElementFactory sub, IPatternParameterProvider provider, IPatternPlayer<PatternEntry>? player, string pattern, List<Action>? subscriptions)
    {
        if (player is null)
            return;
        var title = sub.AddLabel(player.Name);
        var patternLabel = sub.AddLabel("");
        void Update()
        {
            title.text = TitleText(provider, player);
            patternLabel.text = PatternText(pattern, player);
        }
        // Fills the labels at once, as the event only reports later steps.
        Update();
        player.OnStepChanged += Update;
        subscriptions?.Add(() => player.OnStepChanged -= Update);
        sub.AddButton("Advance Player", () =>
        {
            player.AdvanceStep();
            // Called directly, so the labels follow the button without relying on OnStepChanged.
            Update();
        });
    }

    /// <summary>"{0}Pattern {1}{2} Index: {3} loop: {4} ": the current player's name in brackets.</summary>
    public static string TitleText(IPatternParameterProvider provider, IPatternPlayer<PatternEntry> player)
    {
        // Players are matched by name, not by reference; without a current player no title gets
        // brackets.
        var current = provider.CurrentPlayer is { } playing && playing.Name == player.Name;
        return string.Format(CultureInfo.InvariantCulture, "{0}Pattern {1}{2} Index: {3} loop: {4} ", current ? "[" : "", player.Name, current ? "]" : "", player.Index, player.Loop);
    }

    /// <summary>Each character and a blank, the one at the player's index in green, then the current step.</summary>
    public static string PatternText(string pattern, IPatternPlayer<PatternEntry> player)
    {
        // For "cmm" at index 1 the text is "c [m] m" with the bracketed m in green, then two
        // blanks and the step. An index outside the pattern marks nothing.
        var builder = new StringBuilder();
        for (var i = 0; i < pattern.Length; i++)
        {
            builder.Append(i == player.Index ? string.Format(CultureInfo.InvariantCulture, "[<color=green>{0}</color>]", pattern[i]) : pattern[i].ToString());
            builder.Append(' ');
        }
        builder.Append(string.Format(CultureInfo.InvariantCulture, " {0}", player.CurrentStep));
        return builder.ToString();
    }
}
