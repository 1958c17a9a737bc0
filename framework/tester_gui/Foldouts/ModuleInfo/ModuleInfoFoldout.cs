/*
 * Lists the build's modules as copiable rows and, on request, marks them from a backend's reply.
 * FillContent takes the module list and records each row's box by module id. CheckOnline sends
 * that list to the checker and passes the reply to ProcessResponse, which finds the boxes again by
 * id. FillContent therefore has to run before a reply can mark anything.
 */
using System.Globalization;
using System.Text;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.ModuleInfo.Data;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.ModuleInfo.TesterGUI;

/// <summary>
/// "Core Module Versions": the framework modules of the build with their versions and streams, a copy of that list,
/// and on request the installer backend's marks of the outdated ones and of those with known issues.
/// </summary>
public class ModuleInfoFoldout : ITesterGUIFoldout
{
    /// <summary>The value box of each listed module, by id.</summary>
    public readonly Dictionary<string, VisualElement> moduleElementDict = new(StringComparer.Ordinal);

    public Button? updateButton;

    /// <summary>
    /// The list taken by the last fill, shown in the rows and sent to the checker.
    /// </summary>
    private List<CoreModuleData> modules = [];

    public string Name => "Core Module Versions";

    /// <summary>The rows of this fill are marked from the backend's reply.</summary>
    public bool Checked { get; private set; }

    public void FillContent(IElementFactory factory)
    {
        Checked = false;
        modules = CoreModuleInfo.ModulesSorted.ToList();
        var copy = new StringBuilder("Core Module Versions:\n");
        // The handler reads the builder when clicked, by which time the loop below has filled it.
        factory.AddButton("Copy versions to clipboard", () =>
        {
            EngineBinding.Engine.UI.Clipboard.Text = copy.ToString();
            EngineBinding.Engine.Log.Info("Module versions Copied to clipboard:\n");
        });
        // The task is not awaited. CheckOnline catches its own exceptions and reports them on the
        // button.
        updateButton = factory.AddButton("Check online for updates", () => _ = CheckOnline(factory));
        foreach (var module in modules)
        {
            var stream = module.IsPublicStream ? "" : " / " + module.subscriptionStream;
            copy.Append(module.displayName).Append(" : ").Append(module.Version).Append(stream).Append('\n');
            var box = factory.AddCopiableValue(module.displayName ?? "", module.id + " " + module.Version + stream);
            // Assigning by key lets a later fill replace the box of the same id, where Add would
            // throw.
            if (module.id is not null)
                moduleElementDict[module.id] = box;
        }
    }

    private async Task CheckOnline(IElementFactory factory)
    {
        // Held locally because another fill can replace the field during the awaits.
        var button = updateButton;
        if (button is null)
            return;
        button.text = "Awaiting response....";
        try
        {
            var entries = await new VersionChecker().CheckModules(modules);
            if (entries is null)
            {
                // The button stays visible, so the check can be tried again.
                button.text = "No response";
                Log.Error("No response from installer backend.");
                return;
            }
            await ProcessResponse(entries, factory);
            // Marking adds labels and text to the rows, so a second pass would repeat them. Hiding
            // the button after success prevents a second click.
            button.style.display = DisplayStyle.None;
            Checked = true;
        }
        catch (Exception)
        {
            // Also reached when marking a row fails; rows marked before that keep their marks.
            button.text = "Exception while getting response.";
        }
    }

    /// <summary>Marks each listed module's row from its entry, a few milliseconds apart.</summary>
    public async Task ProcessResponse(List<CoreModuleDataWithStatus> response, IElementFactory factory)
    {
        var engine = EngineBinding.Engine;
        foreach (var entry in response)
        {
            if (entry.moduleId is null || !moduleElementDict.TryGetValue(entry.moduleId, out var box))
                continue;
            // Collected before any label is added below, so the indexes refer to the row's own
            // labels.
            var labels = box.Query<Label>().ToList();
            var copyButton = box.Q<Button>();
            // Whole weeks between the two release dates: 40 days give 5, which is just enough to
            // be mentioned below.
            var weeks = (int)MathF.Floor((float)(entry.latestNewerPublicVersionReleaseDate - entry.currentVersionReleaseDate).TotalDays / 7f);
            if (labels.Count > 1)
                labels[1].style.display = DisplayStyle.None;
            if (entry.status != 0)
            {
                var details = factory.GetLabel(entry.statusDetails ?? "");
                details.style.color = GetLabelColorFromStatus(entry.status);
                box.Add(details);
                box.style.opacity = 1f;
            }
            else
            {
                if (copyButton is not null)
                    copyButton.style.display = DisplayStyle.None;
                if (labels.Count > 0)
                    labels[0].text += " [" + entry.currentVersion + "] (No known major issues)";
            }
            // Changes only rows of status 0, making them small and dim so that the others stand
            // out.
            StylizeBoxFromStatus(box, entry.status);
            if (entry.newerPublicVersionsCount >= 1)
                box.Add(factory.GetLabel(weeks >= 5
                    ? string.Format(CultureInfo.InvariantCulture, "Module is {0} versions behind ({1} weeks older than newest) ", entry.newerPublicVersionsCount, weeks)
                    : string.Format(CultureInfo.InvariantCulture, "Module is {0} versions behind", entry.newerPublicVersionsCount)));
            await Task.Delay(TimeSpan.FromMilliseconds(engine.Random.Range(5, 20)), EngineBinding.Clock);
        }
    }

    /// <summary>
    /// Any status other than 1, 2 or 3 gives white.
    /// </summary>
    public static Color GetLabelColorFromStatus(int status) => status switch
    {
        1 or 2 => UIStyles.warningColor,
        3 => UIStyles.errorColor,
        _ => new Color(1f, 1f, 1f, 1f),
    };

    public static void StylizeBoxFromStatus(VisualElement box, int status)
    {
        if (status != 0)
            return;
        box.style.opacity = 0.4f;
        box.style.left = 0f;
        box.style.paddingTop = 0f;
        box.style.paddingBottom = 0f;
        box.style.fontSize = 8f;
    }
}
