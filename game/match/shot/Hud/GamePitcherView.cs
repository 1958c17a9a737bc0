/*
 * Redraws the shot gauge by polling: each frame Update reads the bound input record, converts its
 * screen positions into the view's own space, and moves, scales and tints the child elements.
 * Initialize must run first, since Update does nothing without a record. During an allowed drag
 * UpdatePullHandler places the handle and trail using PullHandleMath; afterwards ResetPullHandler
 * puts them away. A missing or dead element is skipped on its own, so the others still work.
 */
using System.Numerics;
using Game.Match;
using Project.Services;
using Runtime.Animation;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The on-screen shot gauge around the ball: a circle marks the ball while a shot can be prepared, rotation arrows
/// fade in while it waits, and during a drag a pull handle follows the finger (held on the full-power circle) with a
/// trail back to the ball, coloured by the power's gradient and jittering more as the power grows. In the first
/// tutorial a hint says to let go once the power is enough.
/// </summary>
public sealed class GamePitcherView : Component
{
    public RectTransform? pitcherViewRect;
    public RectTransform? pullHandler;
    public Image? pullHandlerImage;
    public RectTransform? pullHandlerLine;
    public Image? pullHandlerLineImage;
    public ParticleSystem? pullHandlerParticle;
    public UIParticle? pullHandlerUIParticle;
    public RectTransform? inputCircleRect;
    public CanvasGroup? rotateArrows;
    public Transform? tutorialReleaseLabel;
    public Gradient puttChargeColor = new();
    /// <summary>
    /// X is the size at power 0 and Y at power 1, blended linearly: at power 0.5 the defaults give
    /// 200 + 0.5 * 170 = 285.
    /// </summary>
    public Vector2 minMaxPullHandlerSize = new(200f, 370f);
    public Vector2 minMaxPullHandlerParticlesSize = new(200f, 370f);
    public float maxGaugeShakingForce = 8f;
    public AnimationCurve? shakeCurve;
    public float inputCircleScaleInSpeedAnim = 15f;
    public float inputCircleScaleOutSpeedAnim = 15f;
    public float rotateArrowsFadeInSpeedAnim = 2f;
    public float rotateArrowsFadeOutSpeedAnim = 5f;

    [NonSerialized] private GameplayPlayerInputData? inputData;
    [NonSerialized] private bool isInitialized;
    [NonSerialized] private bool wasDragging;
    [NonSerialized] private Color defaultColor = Color.White;
    /// <summary>
    /// View units per screen pixel, needed wherever a length measured on screen becomes a size
    /// inside the view.
    /// </summary>
    [NonSerialized] private float screenRatio = 1f;
    [NonSerialized] private UserSaveDataService? userSaveDataService;

    public bool IsInitialized => isInitialized;

    /// <summary>The handle's place on screen (pixels) before its jitter, as last set.</summary>
    public Vector2 HandleScreenPosition { get; private set; }

    /// <summary>The colour last given to the handle and the trail.</summary>
    public Color HandleColor { get; private set; }

    public float ScreenRatio => screenRatio;

    public void Initialize(GameplayPlayerInputData data)
    {
        // Dropping the old binding first keeps a repeated Initialize from subscribing
        // UpdateScreenRatio twice. The record and defaultColor are then set before
        // ResetPullHandler, which reads both.
        Deinitialize();
        inputData = data;
        defaultColor = puttChargeColor.Evaluate(0f);
        UpdateScreenRatio(Engine.Screen.Width, Engine.Screen.Height);
        // The desktop window can be resized: the gauge's sizes follow the view's share of the screen.
        Engine.Application.Resized += UpdateScreenRatio;
        ResetPullHandler();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        if (inputCircleRect is { IsAlive: true } circle)
            circle.LocalScale = Vector3.Zero;
        tutorialReleaseLabel?.GameObject.SetActive(false);
        isInitialized = true;
    }

    /// <summary>Stops following the input record and the screen's size.</summary>
    public void Deinitialize()
    {
        Engine.Application.Resized -= UpdateScreenRatio;
        inputData = null;
        isInitialized = false;
    }

    public bool CanDisplayInput() => inputData is { CanPreparePutt: true, CanPutt: true };

    /// <summary>
    /// Destroyed without Deinitialize, the view would otherwise stay referenced by the event and
    /// still be called on a resize.
    /// </summary>
    protected override void OnDestroy() => Engine.Application.Resized -= UpdateScreenRatio;

    protected override void Update()
    {
        if (!isInitialized || inputData is not { } input)
            return;
        var dt = Engine.Time.DeltaTime;
        var ball = new Vector2(input.BallOnScreenPosition.X, input.BallOnScreenPosition.Y);
        if (inputCircleRect is { IsAlive: true } circle)
        {
            // IsMinPower is true once the drag is strong enough, so the circle stays through a
            // weak drag and shrinks away when letting go would count.
            var shown = input.CanPreparePutt && input.CanPutt && (!input.IsDragging || !input.IsMinPower);
            if (shown && !circle.GameObject.ActiveSelf)
                circle.GameObject.SetActive(true);
            var speed = shown ? inputCircleScaleInSpeedAnim : inputCircleScaleOutSpeedAnim;
            // Covers a share of the remaining distance each frame: at speed 15 and 1/60 s that is
            // a quarter, so the scale goes 1, 0.75, 0.56 when hiding. The clamp stops a long frame
            // from overshooting; 0.1 s would give 1.5.
            circle.LocalScale = Vector3.Lerp(circle.LocalScale, shown ? Vector3.One : Vector3.Zero, Math.Clamp(speed * dt, 0f, 1f));
            // The easing only creeps towards zero, so a small threshold decides when the circle
            // counts as gone.
            if (!shown && circle.LocalScale.Length() < 0.01f)
                circle.GameObject.SetActive(false);
            Place(circle, ball);
        }
        if (rotateArrows is { IsAlive: true } arrows)
        {
            var waiting = input.CanPreparePutt && input.CanPutt && !input.IsDragging;
            var speed = waiting ? rotateArrowsFadeInSpeedAnim : rotateArrowsFadeOutSpeedAnim;
            arrows.Alpha += ((waiting ? 1f : 0f) - arrows.Alpha) * Math.Clamp(speed * dt, 0f, 1f);
            Place(arrows.GameObject.GetComponent<RectTransform>(), ball);
        }
        // wasDragging holds the previous frame's state, so the reset runs when a drag has just
        // ended, or while one continues though the shot is no longer allowed, but not in idle
        // frames.
        if (input.CanPreparePutt && input.IsDragging && input.CanPutt)
            UpdatePullHandler(input, ball);
        else if (wasDragging)
            ResetPullHandler();
        wasDragging = input.IsDragging;
    }

    private void UpdatePullHandler(GameplayPlayerInputData input, Vector2 ball)
    {
        var pointer = new Vector2(input.CurrentMousePosition.X, input.CurrentMousePosition.Y);
        // With a full-power length of 200, a pointer 300 pixels away gives an offset of 200 pixels
        // in the same direction.
        var d = PullHandleMath.Offset(ball, pointer, input.MaxPowerLength);
        HandleScreenPosition = ball + d;
        var angle = PullHandleMath.Angle(d);
        var size = PullHandleMath.ByPower(minMaxPullHandlerSize, input.CurrentPower);
        // Without a curve the shake grows linearly: power 0.5 gives up to 8 * 0.5 = 4 pixels. The
        // jitter moves only the drawn handle, so HandleScreenPosition and the trail stay steady.
        var shake = maxGaugeShakingForce * (shakeCurve?.Evaluate(input.CurrentPower) ?? input.CurrentPower);
        var jitter = RandomInDisc() * shake;
        if (pullHandler is { IsAlive: true } handle)
        {
            handle.GameObject.SetActive(true);
            Place(handle, HandleScreenPosition + jitter);
            handle.SizeDelta = new Vector2(size, size);
        }
        if (pullHandlerImage is { IsAlive: true } picture)
            picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        if (pullHandlerLine is { IsAlive: true } trail)
        {
            trail.GameObject.SetActive(true);
            // The trail stands on the ball and reaches the handle.
            Place(trail, ball);
            // The angle is 0 for a drag straight down, while an unrotated trail points up; the
            // half turn aims it from the ball at the handle.
            trail.LocalEulerAngles = new Vector3(0f, 0f, angle + 180f);
            // Only the length changes and the width is kept. At a ratio of 0.5, an offset of 400
            // pixels becomes 200 view units.
            trail.SizeDelta = new Vector2(trail.SizeDelta.X, d.Length() * screenRatio);
        }
        HandleColor = input.IsMinPower ? puttChargeColor.Evaluate(input.CurrentPower) : defaultColor;
        Tint(HandleColor);
        if (pullHandlerParticle is { IsAlive: true } glow && !glow.IsEmitting)
            glow.Play();
        if (pullHandlerUIParticle is { IsAlive: true } overlay)
        {
            var s = PullHandleMath.ByPower(minMaxPullHandlerParticlesSize, input.CurrentPower) / screenRatio;
            overlay.Scale = new Vector3(s, s, 1f);
        }
        // The pattern needs a value that is present and false, so without the save service the
        // hint stays hidden.
        var hintShown = input.IsMinPower && userSaveDataService?.FirstTutorialFinished is { Value: false };
        tutorialReleaseLabel?.GameObject.SetActive(hintShown);
    }

    private void ResetPullHandler()
    {
        var ball = inputData is { } input ? new Vector2(input.BallOnScreenPosition.X, input.BallOnScreenPosition.Y) : Vector2.Zero;
        HandleScreenPosition = ball;
        if (pullHandler is { IsAlive: true } handle)
        {
            Place(handle, ball);
            handle.SizeDelta = new Vector2(minMaxPullHandlerSize.X, minMaxPullHandlerSize.X);
            handle.GameObject.SetActive(false);
        }
        if (pullHandlerImage is { IsAlive: true } picture)
            picture.Transform.LocalEulerAngles = Vector3.Zero;
        if (pullHandlerLine is { IsAlive: true } trail)
        {
            trail.SizeDelta = new Vector2(trail.SizeDelta.X, 0f);
            trail.GameObject.SetActive(false);
        }
        HandleColor = defaultColor;
        Tint(defaultColor);
        if (pullHandlerParticle is { IsAlive: true } glow)
            glow.Stop(clear: true);
        tutorialReleaseLabel?.GameObject.SetActive(false);
    }

    private void Tint(Color color)
    {
        if (pullHandlerImage is { IsAlive: true } picture)
            picture.Color = color;
        if (pullHandlerLineImage is { IsAlive: true } line)
            line.Color = color;
        if (pullHandlerParticle is { IsAlive: true } glow)
            glow.startColor = color;
    }

    /// <summary>Puts a child of the view at a screen point (pixels from the bottom left).</summary>
    private void Place(RectTransform? element, Vector2 screen)
    {
        if (element is not { IsAlive: true } || pitcherViewRect is not { IsAlive: true } view)
            return;
        // If the point cannot be converted, the element keeps its last position.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(view, screen, null, out var local))
            element.AnchoredPosition = local;
    }

    private Vector2 RandomInDisc()
    {
        var random = Engine.Random;
        var angle = random.Range(0f, MathF.PI * 2f);
        // The square root spreads points evenly over the disc, whose area grows with the radius
        // squared: half of them land within 0.71 of the centre. A plain random radius would put
        // half within 0.5 and crowd the middle.
        var radius = MathF.Sqrt(random.Range(0f, 1f));
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private void UpdateScreenRatio(int width, int height)
    {
        // Without a live view rectangle the screen width stands in, giving a ratio of 1; a width
        // of zero also gives 1 instead of a division by zero.
        var viewWidth = pitcherViewRect is { IsAlive: true } view ? view.Rect.Width : width;
        screenRatio = width > 0 && viewWidth > 0 ? viewWidth / width : 1f;
    }
}
