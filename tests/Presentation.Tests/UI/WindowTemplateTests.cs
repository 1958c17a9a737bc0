/*
 * Checks that a window and its transition effect survive the way from JSON text to live
 * components. The template is served from memory, loaded through the engine's resources and
 * instantiated, then the window's settings and the effect's effectors are compared with the
 * numbers in the text. Types must be registered before the load, because the template refers to
 * components by name.
 */
using System.Text;
using Runtime;
using Runtime.Content;
using Veltrane.Effects;
using Veltrane.Effects.Internal;
using Veltrane.UI;

namespace Presentation.Tests.UI;

/// <summary>Windows and their transition effects as content templates describe them.</summary>
[Collection("Engine")]
public sealed class WindowTemplateTests
{
    /// <summary>
    /// The show and hide times differ (0.3 and 0.2), so a swapped or shared value would be noticed.
    /// </summary>
    private const string DialogTemplate = """
        { "kind": "template", "root": {
            "name": "Dialog", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
            "components": [ { "type": "Veltrane.UI.ModalWindow",
                              "fields": { "key": "Dialog", "useWindowPool": true, "showTransitionTime": 0.3, "equalTransitionTime": false, "hideTransitionTime": 0.2 } } ],
            "children": [ { "name": "Panel", "rect": { "sizeDelta": [200, 100] }, "components": [
                { "type": "Runtime.UI.Image" },
                { "type": "Veltrane.Effects.Effect", "fields": { "controlMode": "Transition", "data": {
                    "effectorData": [ { "instanceTypeClass": "AlphaEffectorData", "floatValues": [0, 1] },
                                      { "instanceTypeClass": "ScaleEffectorData", "intValues": [1, 0], "floatValues": [0.5, 1] } ] } } } ] } ] } }
        """;

    [Fact]
    public void A_window_template_keeps_its_settings_and_builds_its_effectors()
    {
        // The source holds the full path with "Resources/" and ".json", while the load below asks
        // for "Windows/Dialog" only.
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, content: new MemorySource(("Resources/Windows/Dialog.json", DialogTemplate))));
        var engine = bound.Engine;
        engine.Types.RegisterAll(typeof(Window).Assembly);

        var template = engine.Resources.Load<Template>("Windows/Dialog");
        Assert.NotNull(template);
        // Errors are checked before instantiating, so a field that could not be read shows up here
        // and not as a wrong value later.
        Assert.Empty(template.Errors);
        var window = template.Instantiate<ModalWindow>();

        Assert.NotNull(window);
        Assert.Equal(("Dialog", true, 0.3f, 0.2f), (window.key, window.useWindowPool, window.ShowTransitionTime, window.HideTransitionTime));
        var effect = window.GetComponentInChildren<Effect>()!;
        Assert.Equal(ControlMode.Transition, effect.controlMode);
        // The effectors are built from the effect's data here, so this must come before they are
        // inspected.
        effect.Initialize();
        // Collection also fixes the count and the order. The alpha entry's [0, 1] ends at 1, and
        // the scale entry's [0.5, 1] starts from 0.5.
        Assert.Collection(effect.Effectors,
            e => Assert.Equal(1f, Assert.IsType<AlphaEffector>(e).Data!.EndAlpha),
            e => Assert.Equal(0.5f, Assert.IsType<ScaleEffector>(e).Data!.UnifiedFrom));
    }

    private sealed class MemorySource(params (string Path, string Text)[] files) : IContentSource
    {
        public string Description => "memory";

        public bool Exists(string path) => files.Any(f => f.Path == path);

        /// <summary>
        /// An unknown path gives null, because FirstOrDefault finds no array to return.
        /// </summary>
        public byte[]? Read(string path) => files.Where(f => f.Path == path).Select(f => Encoding.UTF8.GetBytes(f.Text)).FirstOrDefault();

        public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult(Read(path));

        public IReadOnlyList<string> ListFiles(string folder, bool recursive) =>
            files.Select(f => f.Path).Where(p => p.StartsWith(folder, StringComparison.Ordinal)).ToList();

        public string Locate(string path) => "memory:" + path;
    }
}
