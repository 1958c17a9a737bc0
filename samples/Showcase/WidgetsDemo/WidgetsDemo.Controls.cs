/*
 * Builds a set of small widgets from code and drives the ones that need outside input. Each Build
 * method makes panels under the given root, adds a widget component, fills in its fields and
 * publishes it through a property, so those properties hold nothing usable until their Build
 * method has run. Order matters inside them: several components sit on switched-off objects until
 * their fields are set. Afterwards, ShowHold reacts to the hold button's events, while
 * ShowDownload feeds the bar a progress value worked out from the start time that BuildDownload
 * recorded.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;
using UI.Windows;
using Utils;
using Veltrane.Localization;

namespace Halvessa;

// The right-hand column's small widgets: hold button, toggle, clock hand, rotator, the four loops, the download bar and the info bubble.
public sealed partial class WidgetsDemo
{
    /// <summary>Seconds the pretend download takes to fill its bar.</summary>
    public const float DownloadSeconds = 3f;
    public const float RotatorSpeed = 90f;

    /// <summary>
    /// Both stay null until BuildControls sets them; ShowHold uses them unchecked, so its listeners
    /// are added only after both are assigned.
    /// </summary>
    private Label? holdLabel;
    private Image? holdImage;

    public HoldButton Hold { get; private set; } = null!;

    /// <summary>
    /// Raised by ShowHold on the button's press event, so during a hold it is one ahead of
    /// HoldReleases.
    /// </summary>
    public int HoldPresses { get; private set; }

    public int HoldReleases { get; private set; }

    public CustomToggle Toggle { get; private set; } = null!;

    public ClockHandAnimation ClockHand { get; private set; } = null!;

    public RotatingComponent Rotator { get; private set; } = null!;

    public ArrowUpAnimation Arrow { get; private set; } = null!;

    /// <summary>The colour, scale and frame-bump loops, each started on a whole multiple of its period.</summary>
    public IReadOnlyList<SynchronizedLoopAnimation> Loops { get; private set; } = [];

    public AddressableDownloadView Download { get; private set; } = null!;

    /// <summary>The unscaled time the pretend download began.</summary>
    public float DownloadStartedAt { get; private set; }

    /// <summary>
    /// The component sits on the holder, not on the visible panel, which it knows as its frame.
    /// </summary>
    public SimpleInfoPopup Bubble { get; private set; } = null!;

    public CustomButton InfoButton { get; private set; } = null!;

    /// <summary>The download's progress at an unscaled time: even over <see cref="DownloadSeconds"/>, then full.</summary>
    public float DownloadProgressAt(float unscaledTime) => Math.Clamp((unscaledTime - DownloadStartedAt) / DownloadSeconds, 0f, 1f);

    /// <summary>
    /// Fills one row of four cells, left to right: hold button, toggle, clock and rotator. All
    /// share the same y and height, so a change to either constant moves or resizes the row, apart
    /// from the fixed-size parts inside the cells.
    /// </summary>
    private void BuildControls(RectTransform root)
    {
        const float y = 452f, height = 80f;
        var hold = Panel(root, "Hold", Cell(0, y, height), new Vector2(CellWidth, height), Cream);
        holdImage = hold.GameObject.GetComponent<Image>();
        holdLabel = Text(hold, "Label", Vector2.Zero, new Vector2(CellWidth, height), "Hold", 22f, EvenRow);
        Hold = hold.GameObject.AddComponent<HoldButton>();
        Hold.playButtonSound = false;
        Hold.animationTransform = hold;
        Hold.onPressEvent.AddListener(() => ShowHold(true));
        Hold.onReleaseEvent.AddListener(() => ShowHold(false));

        var toggleRect = Panel(root, "Music Toggle", Cell(1, y, height), new Vector2(CellWidth, height), Slate);
        var name = Text(toggleRect, "Name", new Vector2(0f, 20f), new Vector2(CellWidth, 30f), "", 20f, Cream);
        // The label starts empty and gets its word through this wrapper, which is also what the
        // toggle holds as its label.
        var nameText = name.GameObject.AddComponent<LocalizedTextLabel>();
        nameText.SetTextDirectly("Music");
        var on = Panel(toggleRect, "On", new Vector2(0f, -14f), new Vector2(90f, 32f), Green);
        Text(on, "Label", Vector2.Zero, new Vector2(90f, 32f), "ON", 20f, EvenRow);
        var off = Panel(toggleRect, "Off", new Vector2(0f, -14f), new Vector2(90f, 32f), Grey);
        Text(off, "Label", Vector2.Zero, new Vector2(90f, 32f), "OFF", 20f, Cream);
        Toggle = toggleRect.GameObject.AddComponent<CustomToggle>();
        Toggle.onTransform = on.GameObject;
        Toggle.offTransform = off.GameObject;
        Toggle.label = nameText;
        Toggle.onLabelColor = Gold;
        Toggle.offLabelColor = Cream;
        // Comes after the on and off objects, the label and both colours are assigned, because the
        // call can only draw with what is already set.
        Toggle.UpdateGraphics(false);
        var toggleButton = toggleRect.GameObject.AddComponent<CustomButton>();
        toggleButton.playButtonSound = false;
        toggleButton.TargetGraphic = toggleRect.GameObject.GetComponent<Image>();
        // The toggle does not take the click itself here: the button on the same object passes
        // each click to ChangeState.
        toggleButton.OnClick.AddListener(Toggle.ChangeState);
        Toggle.button = toggleButton;

        var dial = Panel(root, "Clock", Cell(2, y, height), new Vector2(height, height), Cream);
        // The pivot at (0.5, 0) is the middle of the hand's lower edge, so a rotation swings the
        // hand round that end instead of spinning it about its centre.
        ClockHand = Inactive(dial, "Hand", new Vector2(6f, 34f), Navy, new Vector2(0.5f, 0f)).AddComponent<ClockHandAnimation>();
        ClockHand.autoDisable = false;
        ClockHand.GameObject.SetActive(true);

        var rotator = Panel(root, "Rotator", Cell(3, y, height), new Vector2(50f, 50f), Gold);
        // A plain square looks the same after every quarter turn; this off-centre mark makes the
        // rotation visible.
        Panel(rotator, "Mark", new Vector2(0f, 16f), new Vector2(10f, 10f), Navy);
        Rotator = rotator.GameObject.AddComponent<RotatingComponent>();
        Rotator.speed = RotatorSpeed;
        // Turns on unscaled time, so slowing or pausing the game's time scale does not affect it.
        Rotator.isScaledTime = false;
    }

    /// <summary>
    /// Serves both hold events. The first full hold takes the counters from 0 and 0 to 1 and 0 at
    /// the press, then to 1 and 1 at the release, with the label and colour switched at each step.
    /// </summary>
    private void ShowHold(bool held)
    {
        if (held)
            HoldPresses++;
        else
            HoldReleases++;
        holdLabel!.Text = held ? "Holding" : "Hold";
        holdImage!.Color = held ? Gold : Cream;
    }

    /// <summary>
    /// Sets up four loops in two ways: the arrow is started by hand, while the colour, scale and
    /// bump loops are prepared on switched-off objects and woken together at the end.
    /// </summary>
    private void BuildLoops(RectTransform root)
    {
        const float y = 350f, height = 80f;
        var size = new Vector2(CellWidth, height);

        var arrowCell = Panel(root, "Arrow Loop", Cell(0, y, height), size, Slate);
        var arrow = Panel(arrowCell, "Arrow", new Vector2(0f, -8f), new Vector2(24f, 36f), Gold);
        Arrow = arrowCell.GameObject.AddComponent<ArrowUpAnimation>();
        Arrow.arrowUpTransfrom = arrow;
        Arrow.jumpingForce = 14f;
        // This cell was not switched off before the component was added, so the fields were filled
        // in late. Clearing the cache first keeps the start below from using values taken before
        // they were set.
        Arrow.ClearCached();
        Arrow.TryStartArrowAnimation();

        var colourCell = Panel(root, "Colour Loop", Cell(1, y, height), size, Slate);
        var pulse = Inactive(colourCell, "Pulse", new Vector2(70f, 50f), Blue, new Vector2(0.5f, 0.5f));
        var colour = pulse.AddComponent<ColorAnimation>();
        colour.animationImage = pulse.GetComponent<Image>();
        colour.startColor = Blue;
        colour.endColor = Cyan;
        colour.animationTime = 0.6f;

        var scaleCell = Panel(root, "Scale Loop", Cell(2, y, height), size, Slate);
        var breathe = Inactive(scaleCell, "Breathe", new Vector2(70f, 50f), Green, new Vector2(0.5f, 0.5f));
        var scale = breathe.AddComponent<ScaleAnimation>();
        scale.animationTransform = breathe.Transform;
        scale.endScale = new Vector3(1.15f, 1.15f, 1f);
        scale.animationTime = 0.6f;

        var bumpCell = Panel(root, "Bump Loop", Cell(3, y, height), size, Slate);
        var frame = Inactive(bumpCell, "Frame", new Vector2(70f, 50f), Red, new Vector2(0.5f, 0.5f));
        var bump = frame.AddComponent<FrameBumpAnimation>();
        bump.animationTransform = frame.Transform;
        bump.endScale = new Vector3(1.12f, 1.12f, 1f);
        // A rest, a bump and its spring back fill one period: 0.2 + 0.3 + 1.5 s = 2 × 1 s.
        bump.animationTime = 1f;
        bump.animationInterval = 0.2f;

        Loops = [colour, scale, bump];
        foreach (var loop in Loops)
        {
            // Must be set before the object is switched on, since waking is what starts the loop;
            // set afterwards, the loop could begin off the shared beat.
            loop.synchronize = true;
            loop.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Lays the caption and percentage above the bar, then starts the pretend download at once,
    /// without waiting for a click.
    /// </summary>
    private void BuildDownload(RectTransform root)
    {
        var caption = Box(root, "Download Caption", ColumnC, 300f, 260f, 28f, Backdrop);
        Text(caption, "Name", new Vector2(-50f, 0f), new Vector2(160f, 28f), "Arena pack", 20f, Cream);
        var percent = Text(caption, "Percent", new Vector2(90f, 0f), new Vector2(80f, 28f), "", 20f, Gold);
        var bar = Box(root, "Download", ColumnC, 270f, 260f, 24f, Navy);
        var fill = Panel(bar, "Fill", Vector2.Zero, new Vector2(260f, 24f), Green).GameObject.GetComponent<Image>()!;
        // A filled image draws only the FillAmount share of its width, so the panel keeps the
        // bar's full 260 units and progress 0.25 shows 65 of them.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Download = bar.GameObject.AddComponent<AddressableDownloadView>();
        Download.progressFill = fill;
        Download.progressLabel = percent.GameObject.AddComponent<LocalizedTextLabel>();
        // Progress counts from this moment. With a start at 2 s, the time 3.5 s gives 1.5 / 3 =
        // 0.5, and anything from 5 s on is clamped to 1.
        DownloadStartedAt = engine.Time.UnscaledTime;
        // Draws the empty state straight away, so the percentage label is not left blank until the
        // first ShowDownload.
        Download.UpdateProgress(0f);
    }

    // A pretend download, driven by the runtime's frame clock so that a recorded run fills it the same way.
    private void ShowDownload() => Download.UpdateProgress(DownloadProgressAt(engine.Time.UnscaledTime));

    /// <summary>
    /// Pairs a round-the-clock holder, which carries the popup component, with a child panel that
    /// the popup treats as its frame.
    /// </summary>
    private void BuildBubble(RectTransform root)
    {
        InfoButton = Button(root, "Info", ColumnC, 20f, 60f, 60f, Blue, "i", Cream);
        // The bubble's holder stays on (it clears its closing press each frame) and takes no touches itself.
        var holder = GameObject.CreateUI("Info Bubble").RectTransform!;
        holder.SetParent(root, false);
        holder.AnchoredPosition = Centre(ColumnC, 100f, 260f, 150f);
        holder.SizeDelta = new Vector2(260f, 150f);
        // Off while the popup is added and configured, so that it wakes with its frame and click
        // rule in place; it is switched on again below.
        holder.GameObject.SetActive(false);
        var bubble = Panel(holder, "Bubble", Vector2.Zero, new Vector2(260f, 150f), Cream);
        Text(bubble, "Text", Vector2.Zero, new Vector2(250f, 130f), "Hold to charge it.\nTap here to close.", 20f, EvenRow);
        Bubble = holder.GameObject.AddComponent<SimpleInfoPopup>();
        Bubble.frame = bubble;
        // Only a press on the bubble closes it, so the other widgets can be used while it is open.
        Bubble.mustClickOnFrame = true;
        holder.GameObject.SetActive(true);
        // The button only opens the bubble; closing is left to the popup's own press handling.
        InfoButton.OnClick.AddListener(Bubble.Show);
    }

    /// <summary>A switched-off panel (so its components wake once their fields are set), pivoted where its owner turns or scales it.</summary>
    private static GameObject Inactive(RectTransform parent, string name, Vector2 size, Color color, Vector2 pivot)
    {
        // The panel is made first and switched off before it is returned, so a component the
        // caller adds does not wake yet. The caller has to call SetActive(true) once the fields
        // are filled in, or the widget stays hidden and idle.
        var rect = Panel(parent, name, Vector2.Zero, size, color);
        rect.Pivot = pivot;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
