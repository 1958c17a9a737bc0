/*
 * Tests the icons that fly from a point to a counter, from the pool that supplies them to the
 * canvas that shows them. Rig builds a small ParticlesCanvas with one controller in code, while
 * the burst test loads the real template from the resources. Play and GetSequence start an effect,
 * and the engine is then stepped by 0.05 s a frame, so moments on the timeline can be named
 * exactly. An effect takes icons from the pool, raises the canvas's running count and gives both
 * back when it ends. The last test covers how the provider and the canvas are created and
 * destroyed.
 */
using System.Globalization;
using System.Numerics;
using Project.Startup;
using Project.Systems;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.EventBus;
using UI.Sprites;
using UI.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The currency fly-in: icon counts, the pool filling ahead of use, the canvas shown while effects run,
/// the label, each icon's timeline on the manual clock, and the start-up steps that make the run-long objects.</summary>
[Collection("Engine")]
public sealed class FlyInTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly Engine engine;
    private readonly List<string> errors;
    /// <summary>
    /// Taken before the constructor sets en-US, which the label test needs for the comma in
    /// "+1,234"; Dispose puts it back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public FlyInTests()
    {
        engine = RepositoryContent.Engine(out errors);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        engine.Dispose();
    }

    /// <summary>
    /// Within a range the count is interpolated and its fraction dropped: 50 lies halfway through 0
    /// to 100, so 3 + 7 × 0.5 = 6.5 gives 6. At 100 both ranges agree on 10. Outside them the first
    /// range is used and held to its ends, so 5000 gives 10 and -5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(50, 6)]
    [InlineData(100, 10)]
    [InlineData(5000, 10)]
    [InlineData(-5, 3)]
    public void The_icon_count_follows_the_amount_range_and_an_amount_outside_them_uses_the_first(int amount, int icons)
    {
        var (_, controller) = Rig();
        controller.amountRanges = [new(0, 100), new(100, 1000)];
        controller.particlestRanges = [new(3, 10), new(10, 20)];
        controller.spreadRanges = [0.8f, 1f];
        Assert.Equal(icons, controller.GetIconCount(amount).Count);
    }

    [Fact]
    public void The_pool_fills_five_icons_a_frame_up_to_the_next_multiple_of_five_then_the_controller_rests()
    {
        var (_, controller) = Rig(poolSize: 12);
        // Initialize creates the pool empty; the icons come with the frames that follow.
        Assert.Equal(0, controller.ObjectPool!.Inactive);
        engine.RunFrames(2, Dt);
        Assert.Equal(10, controller.ObjectPool.Inactive);
        Assert.True(controller.GameObject.ActiveSelf);
        // The third frame passes the requested 12 and stops at 15, as icons are made in whole
        // batches of five. With nothing left to fill, the controller switches itself off.
        engine.RunFrames(1, Dt);
        Assert.Equal(15, controller.ObjectPool.Inactive);
        Assert.False(controller.GameObject.ActiveSelf);
        Assert.All(controller.particlesParent!.Children, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Two_effects_keep_the_canvas_on_until_the_second_ends()
    {
        var (canvas, controller) = Rig();
        var target = new GameObject("Counter").Transform;
        // Two frames fill the pool of 10, so after four the controller is at rest and the effect
        // has to wake it.
        engine.RunFrames(4, Dt);
        var first = controller.GetSequence(Vector3.Zero, 10, 0f, target, 0.5f, false, 0.2f, 0.1f, false);
        // The second effect starts 0.2 s after the first, so the first ends while the second still
        // runs.
        engine.RunFrames(4, Dt);
        var second = controller.GetSequence(Vector3.Zero, 10, 0f, target, 0.5f, false, 0.2f, 0.1f, false);
        engine.Frame(Dt);
        Assert.Equal((2, true), (canvas.runningParticles, canvas.canvas!.Enabled));

        engine.RunUntil(() => !first.IsActive, 100, Dt);
        // The canvas goes by a count and not by a flag: the end of the first effect takes it from
        // 2 to 1, and the canvas must stay on until it reaches 0.
        Assert.Equal((1, true), (canvas.runningParticles, canvas.canvas.Enabled));
        Assert.True(second.IsActive);
        engine.RunUntil(() => !second.IsActive, 100, Dt);
        Assert.Equal((0, false), (canvas.runningParticles, canvas.canvas.Enabled));
        Assert.False(controller.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Zero counts as a gain and gets the plus sign; a loss has its minus from the number itself.
    /// </summary>
    [Theory]
    [InlineData(-40, "-40")]
    [InlineData(1234, "+1,234")]
    [InlineData(0, "+0")]
    public void The_label_shows_a_gain_with_its_sign_and_group_separators_and_a_loss_as_the_plain_number(int amount, string text)
    {
        var (_, controller) = Rig();
        var target = new GameObject("Counter").Transform;
        controller.Play(Vector3.Zero, amount, 0f, target);
        engine.Frame(Dt);
        Assert.Equal(text, controller.amountTextMesh!.Text);
    }

    /// <summary>
    /// Scatter and fade-in start together after the 0.1 s delay, and the longer one decides. With a
    /// renderer the flight starts at 0.1 + 0.5 + 0.25 = 0.85 s, between the samples at 0.80 and
    /// 0.90. Without one it starts at 0.1 + 0.25 + 0.25 = 0.60 s, between 0.55 and 0.65.
    /// </summary>
    [Theory]
    [InlineData(true, 0.60f, 0.80f, 0.90f)]
    [InlineData(false, 0.40f, 0.55f, 0.65f)]
    public void An_icon_flies_after_its_scatter_its_fade_in_and_the_wait_then_goes_back_to_the_pool(bool renderer, float resting, float lastStill, float moving)
    {
        var (_, controller) = Rig(renderer: renderer, poolSize: 5);
        var target = new GameObject("Counter").Transform;
        target.Position = new Vector3(400f, 300f, 0f);
        engine.RunFrames(2, Dt);
        controller.amountRanges = [new(0, 100)];
        // A range from 1 to 1 gives a single icon whatever the amount, which the Single call below
        // relies on.
        controller.particlestRanges = [new(1, 1)];
        controller.spreadRanges = [1f];
        var start = new Vector3(100f, 100f, 0f);
        // Start delay 0.1 s; scatter 0.25 s; wait 0.5 - 0.25 s; a fade-in of twice the scatter with a renderer.
        var length = controller.Play(start, 10, 0.1f, target, 0.5f, true, 0.6f, 0.25f, true);
        // The icon is looked up right after Play, before a frame has run, so it must already be
        // active. The reference is kept because the icon is inactive again by the end.
        var icon = controller.particlesParent!.Children.Select(c => c.GetComponent<CurrencyObject>()!).Single(c => c.GameObject.ActiveSelf);
        var at = new Dictionary<float, Vector3>();
        var clock = 0f;
        // Runs 0.2 s past the reported length, so the icon has landed and gone back to the pool
        // before the checks.
        while (clock < length + 0.2f)
        {
            engine.Frame(Dt);
            clock += Dt;
            // Adding 0.05 again and again drifts in floating point; rounding to two places lets
            // the times from the attributes find their samples.
            at[MathF.Round(clock, 2)] = icon.Transform.Position;
        }

        Assert.NotEqual(start, at[resting]);
        Assert.Equal(at[resting], at[lastStill]);
        Assert.NotEqual(at[lastStill], at[moving]);
        Assert.Equal(target.Position, icon.Transform.Position);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Equal((0, 5), (controller.ObjectPool!.Active, controller.ObjectPool.Inactive));
        // The label decides the length here: it rises from 0.1 s over 0.5 + 0.25 s, then over the 0.6 s flight.
        Assert.Equal(0.1f + 0.75f + 0.6f, length, 4);
    }

    [Fact]
    public void A_burst_from_the_template_sends_every_icon_home_and_each_trophy_turns_a_full_turn()
    {
        var canvas = engine.Resources.Load<Runtime.Content.Template>(ParticlesCanvas.ResourcePath)!.Instantiate().GetComponent<ParticlesCanvas>()!;
        canvas.Initialize();
        // At five icons a frame the 20 take four frames; the fifth leaves room for the controller
        // to come to rest.
        engine.RunFrames(5, Dt);
        var trophies = canvas.Trophies!;
        Assert.Equal(20, trophies.ObjectPool!.Inactive);
        Assert.False(canvas.canvas!.Enabled);
        var target = new GameObject("TrophyRoad").Transform;
        target.Position = new Vector3(1200f, 650f, 0f);

        var length = trophies.Play(new Vector3(300f, 200f, 0f), 5000, 0f, target);
        engine.Frame(Dt);
        // The canvas was off since it was made; its label and icons still start where the burst starts.
        Assert.Equal(300f, trophies.amountTransform!.Position.X, 2);
        Assert.Equal(200f, trophies.amountTransform.Position.Y, 0);
        // 5,000 trophies: range (1000, 10000), 12 + 4 × 4000 / 9000 = 13 icons.
        var flying = trophies.particlesParent!.Children.Select(c => c.GetComponent<VictoryObject>()!).Where(v => v.GameObject.ActiveSelf).ToList();
        Assert.Equal(13, flying.Count);
        Assert.All(flying, v => Assert.True(Vector3.Distance(v.Transform.Position, new Vector3(300f, 200f, 0f)) < 5f, $"{v.Transform.Position}"));
        // The pattern also ends the wait when LastSequence is null, not just when the sequence has
        // become inactive.
        engine.RunUntil(() => trophies.LastSequence is not { IsActive: true }, 200, Dt);

        // The base length is 1.35 s, and up to 0.3 s more is allowed on top of it.
        Assert.InRange(length, 0.5f + 0.25f + 0.6f, 0.5f + 0.25f + 0.6f + 0.3f);
        Assert.All(flying, v => Assert.Equal(360f, v.spin!.Applied, 3));
        Assert.All(flying, v => Assert.False(v.GameObject.ActiveSelf));
        // The pool must be as full as before the burst: an icon that was not returned would show
        // up as active here.
        Assert.Equal((0, 20), (trophies.ObjectPool.Active, trophies.ObjectPool.Inactive));
        Assert.False(canvas.canvas.Enabled);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_start_up_steps_make_one_provider_and_one_canvas_and_the_tear_down_destroys_both()
    {
        var bus = new GameObject("Bus").AddComponent<EventBus>();
        bus.Initialize();
        var sprites = new InitializeSpriteProviderLoaderStep(bus);
        var particles = new InitializeParticlesCanvasLoaderStep(bus);
        Assert.Equal(("loadingWindows", "loadingMap"), (sprites.GetDescription(), particles.GetDescription()));
        Assert.True(sprites.IsReady() && particles.IsReady());

        // The steps create the objects; before this the test has only asked them for their
        // description and readiness.
        sprites.PerformStep();
        particles.PerformStep();
        var provider = SpritesProvider.Instance;
        var canvas = ParticlesCanvas.Instance;
        Assert.NotNull(provider);
        Assert.NotNull(canvas);
        Assert.Equal("UI/Grayscale", provider.GrayscaleMaterial?.Shader);
        // A second start (a framework restart) makes copies that give way to the live ones.
        new InitializeSpriteProviderLoaderStep(bus).PerformStep();
        new InitializeParticlesCanvasLoaderStep(bus).PerformStep();
        // The copies are counted after a frame, so that their removal has taken effect. Instance
        // must still be the first object, since other code may hold it.
        engine.Frame(Dt);
        Assert.Same(provider, SpritesProvider.Instance);
        Assert.Same(canvas, ParticlesCanvas.Instance);
        Assert.Single(engine.FindObjectsOfType<SpritesProvider>());
        Assert.Single(engine.FindObjectsOfType<ParticlesCanvas>());

        new ProjectDestroySingletonsSystem().TearDown();
        engine.Frame(Dt);
        // Checked through the references kept earlier, as Instance is null after the tear-down and
        // could not show whether the old objects are gone.
        Assert.False(provider.IsAlive || canvas.IsAlive);
        Assert.Null(SpritesProvider.Instance);
        Assert.Null(ParticlesCanvas.Instance);
        Assert.Empty(errors);
    }

    /// <summary>A canvas with one coins controller whose icons are plain images.</summary>
    private (ParticlesCanvas Canvas, CurrencyAnimationController Controller) Rig(bool renderer = true, int poolSize = 10)
    {
        var root = GameObject.CreateUI("ParticlesCanvas");
        var canvas = root.AddComponent<ParticlesCanvas>();
        canvas.canvas = root.AddComponent<Canvas>();
        var controller = GameObject.CreateUI("Coins").AddComponent<CurrencyAnimationController>();
        controller.Transform.SetParent(root.Transform, false);
        var parent = GameObject.CreateUI("Icons").Transform;
        parent.SetParent(controller.Transform, false);
        var template = GameObject.CreateUI("Icon");
        template.Transform.SetParent(controller.Transform, false);
        var icon = template.AddComponent<CurrencyObject>();
        // Without a renderer the icon has no fade-in, which is what shortens the timeline in the
        // flight test.
        if (renderer)
            icon.particleRenderer = template.AddComponent<Image>();
        // The template is off and sits beside the icon parent, not under it, so the tests that go
        // through the parent's children see pooled icons only.
        template.SetActive(false);
        var amount = GameObject.CreateUI("Amount");
        amount.Transform.SetParent(controller.Transform, false);
        controller.amountFadeRenderer = amount.AddComponent<Image>();
        var label = GameObject.CreateUI("Label");
        label.Transform.SetParent(amount.Transform, false);
        controller.amountTextMesh = label.AddComponent<Label>();
        controller.amountTransform = amount.Transform;
        controller.particlesParent = parent;
        controller.iconTemplate = icon;
        controller.objectPoolSize = poolSize;
        controller.allSpreadTime = 0.5f;
        controller.flightTime = 0.6f;
        controller.spreadTime = 0.25f;
        // The three arrays go together by index: amounts from 0 to 100 give 3 to 8 icons and a
        // spread of 0.8. A test that replaces one must keep the others at a matching length.
        controller.amountRanges = [new(0, 100), new(100, 1000)];
        controller.particlestRanges = [new(3, 8), new(8, 12)];
        controller.spreadRanges = [0.8f, 1f];
        canvas.SoftCurrency = controller;
        // Comes last because the pool is set up from the fields above, and the canvas has to know
        // its controller by then.
        canvas.Initialize();
        return (canvas, controller);
    }
}
