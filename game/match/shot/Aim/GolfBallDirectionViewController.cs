/*
 * Turns the shared input record into the aim drawn on screen. Awake prepares the line materials
 * and the input layer; Initialize then supplies the record, and until that happens Update returns
 * at once. Each Update steps the fade first, and only while some alpha is left does it turn the
 * arrow, work out both lengths and, at intervals, retrace the lines through AimGeometry. The
 * setters merely store numbers, which show up at a later Update.
 */
using System.Numerics;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;
using Tarvik.DIContainer;

namespace Game.Match;

/// <summary>
/// The aim view around the local ball: an arrow pointing the shot's way, a short power line that grows, sways and
/// takes the gradient's colour with the power, and a trajectory line that predicts the path off the borders. It
/// follows the shared input record once a frame; its input collider is what a touch must meet to start a drag.
/// </summary>
public sealed class GolfBallDirectionViewController : Component
{
    /// <summary>The layer of the input collider: hit by the pointer's ray, touching nothing.</summary>
    public const string InputLayerName = "AimInput";

    public LineRenderer? trajectoryLineRenderer;
    public GameObject? trajectoryLineRendererGO;
    public Material? arrowMaterial;
    /// <summary>
    /// Counts border hits, not reflections: with 3 the path reflects twice and ends at the third
    /// hit. 0 draws one straight segment through walls, and a negative count leaves only the start
    /// point.
    /// </summary>
    public int trajectoryMaxBounces = 3;
    /// <summary>
    /// Share of the full reach left at the minimum shot power: 0.75 of 20 gives 15, growing to 20
    /// at power 1.
    /// </summary>
    public float trajectoryMinPercentage = 0.75f;
    public float trajectoryMaxDistance = 20f;
    public string borderTag = "Border";
    /// <summary>
    /// Layers the predicted path can hit; layerMask below plays no part in the trace and is only
    /// handed out through LayerMask.
    /// </summary>
    public LayerMask collisionMask;
    public Collider? inputCollider;
    public LayerMask layerMask;
    public float maxArrowAlpha = 1f;
    public float arrowFadeSpeed = 5f;
    public Transform? trajectoryLineRendererStartPos;
    public float trajectoryUpdateInterval = 0.015f;
    public LineRenderer? powerLineRenderer;
    public GameObject? powerLineRendererGO;
    public Material? powerArrowMaterial;
    public float powerLineMinDistance = 0.15f;
    public float powerLineMaxDistance = 0.45f;
    public Transform? powerLineRendererStartPos;
    public Gradient powerGradient = new();
    public float stabilityArrowMaxAngle = 90f;
    public Transform? arrowObject;
    public float arrowTilingSpeed = 2f;

    /// <summary>The arrow's renderers, whose own material copies take its alpha.</summary>
    public List<MeshRenderer> arrowRenderers = new();

    [NonSerialized] private float lastTrajectoryUpdateTime;
    [NonSerialized] private GameplayPlayerInputData? inputData;
    [NonSerialized] private bool isInitialized;
    [NonSerialized] private float currentArrowAlpha;
    [NonSerialized] private Color currentArrowColor = Color.White;
    [NonSerialized] private float currentTrajectoryMaxDistance = 20f;
    [NonSerialized] private float currentPowerMaxDistance = 0.5f;
    [NonSerialized] private float currentFactorRotation;
    /// <summary>
    /// Refilled in place by each rebuild and exposed through TrajectoryPoints, so a caller that
    /// holds on to it sees it change.
    /// </summary>
    [NonSerialized] private readonly List<Vector3> points = new();

    public Collider? InputCollider => inputCollider;

    public int LayerMask => layerMask.Value;

    public bool IsInitialized => isInitialized;

    public float CurrentArrowAlpha => currentArrowAlpha;

    public Color CurrentArrowColor => currentArrowColor;

    public float CurrentFactorRotation => currentFactorRotation;

    public float TrajectoryMaxDistance => trajectoryMaxDistance;

    protected override void Awake()
    {
        // Each line draws with its own copy, so its scroll and colour are its own.
        if (trajectoryLineRenderer is { IsAlive: true } trajectory && arrowMaterial is not null)
        {
            trajectory.SharedMaterial = new Material(arrowMaterial);
            trajectory.TextureMode = LineTextureMode.Tile;
        }
        if (powerLineRenderer is { IsAlive: true } power && powerArrowMaterial is not null)
        {
            power.SharedMaterial = new Material(powerArrowMaterial);
            power.TextureMode = LineTextureMode.Tile;
        }
        KeepInputLayerApart();
    }

    protected override void OnDestroy() => isInitialized = false;

    /// <summary>
    /// A repeated call is ignored, new record included, until Deinitialize or OnDestroy lowers the
    /// flag.
    /// </summary>
    public void Initialize(IDIContainer diContainer, object diContext, GameplayPlayerInputData data)
    {
        if (isInitialized)
            return;
        diContainer.Fetch(this, diContext, true);
        inputData = data;
        isInitialized = true;
    }

    /// <summary>
    /// Stops Update from its next call on, but keeps the record, so CanPreparePutt still answers
    /// from it.
    /// </summary>
    public void Deinitialize() => isInitialized = false;

    public bool CanPreparePutt() => inputData?.CanPreparePutt ?? false;

    /// <summary>
    /// Maps 0 to 1 onto minus to plus the maximum angle: with 90, a factor of 0.5 gives 0 and 0.75
    /// gives 45 degrees. The angle stays until the next call.
    /// </summary>
    public void UpdateStabilityFactor(float factor) => currentFactorRotation = AimGeometry.StabilityRotation(factor, stabilityArrowMaxAngle);

    public void SetMaxArrowLength(float length) => powerLineMaxDistance = length;

    public void SetMaxAdditionalArrowLength(float length) => trajectoryMaxDistance = length;

    protected override void Update()
    {
        if (!isInitialized || inputData is not { } input)
            return;
        var time = Engine.Time;
        var showArrow = input.CanPreparePutt && input.IsDragging && input.IsMinPower;
        // At speed 5 a full fade to alpha 1 takes 0.2 seconds. FadeStep lands exactly on its
        // target, which lets the tests against zero below switch the arrow off.
        currentArrowAlpha = AimGeometry.FadeStep(currentArrowAlpha, showArrow ? maxArrowAlpha : 0f, arrowFadeSpeed, time.DeltaTime);
        if (arrowObject is { IsAlive: true } arrow)
            arrow.GameObject.SetActive(currentArrowAlpha > 0f);
        // Unlike the arrow, the lines do not need a drag and do not wait for the fade: their
        // objects switch off in the frame the power drops too low.
        var showLines = input.CanPreparePutt && input.IsMinPower;
        trajectoryLineRendererGO?.SetActive(showLines);
        powerLineRendererGO?.SetActive(showLines);
        if (currentArrowAlpha > 0f)
        {
            var d = AimGeometry.GroundDirection(input.CurrentWorldDirection);
            // A zero direction has no heading to look along, so the arrow keeps its last rotation.
            if (arrowObject is { IsAlive: true } shown && d != Vector3.Zero)
                shown.Rotation = Runtime.Maths.Rotations.LookRotation(d, Vector3.UnitY);
            var c = powerGradient.Evaluate(input.CurrentPower);
            // The fade replaces the gradient's own alpha. The power line takes this whole colour,
            // while the arrow's parts keep their own colour and take only the alpha.
            currentArrowColor = c with { A = currentArrowAlpha };
            powerLineRenderer?.Material?.SetColor(Material.ColorProperty, currentArrowColor);
            foreach (var part in arrowRenderers)
                if (part is { IsAlive: true } && part.Material is { } material)
                    material.Color = material.Color with { A = currentArrowAlpha };
            (currentTrajectoryMaxDistance, currentPowerMaxDistance) = AimGeometry.Lengths(input.CurrentPower, trajectoryMaxDistance, trajectoryMinPercentage, powerLineMinDistance, powerLineMaxDistance);
            // Limits the ray casts on fast displays: with 0.015, 60 frames a second retrace every
            // frame, 120 about every second one.
            if (time.Time - lastTrajectoryUpdateTime > trajectoryUpdateInterval)
            {
                RebuildLines(input);
                lastTrajectoryUpdateTime = time.Time;
            }
            if (trajectoryLineRenderer?.Material is { } trajectoryMaterial)
            {
                // Taken from the clock rather than summed per frame, and shared so both lines
                // scroll in step.
                var offset = new Vector2(-time.Time * arrowTilingSpeed, 0f);
                trajectoryMaterial.MainTextureOffset = offset;
                if (powerLineRenderer?.Material is { } powerMaterial)
                    powerMaterial.MainTextureOffset = offset;
            }
        }
        else
        {
            // Each line by itself: this runs every frame the aim is hidden, and an array of the two would be made each time.
            Clear(trajectoryLineRenderer);
            Clear(powerLineRenderer);
        }
    }

    private static void Clear(LineRenderer? line)
    {
        // The count test skips the write when the line is already empty, as it is on most hidden
        // frames.
        if (line is { IsAlive: true, PositionCount: > 0 })
            line.PositionCount = 0;
    }

    /// <summary>The trajectory's points as last built (for tests and tools).</summary>
    public IReadOnlyList<Vector3> TrajectoryPoints => points;

    private void RebuildLines(GameplayPlayerInputData input)
    {
        var d = AimGeometry.GroundDirection(input.CurrentWorldDirection);
        var o = arrowObject?.Position ?? Transform.Position;
        var swayed = AimGeometry.Turned(d, currentFactorRotation);
        var trajectoryStart = trajectoryLineRendererStartPos?.Position ?? o;
        // The trace uses the unswayed direction; only the power line turns with the sway. A zero
        // direction leaves just the start point here and a power line ending at the origin.
        AimGeometry.Trajectory(Engine.Physics, trajectoryStart, o, d, currentTrajectoryMaxDistance, trajectoryMaxBounces, collisionMask.Value, borderTag, points);
        trajectoryLineRenderer?.SetPositions(points.ToArray());
        powerLineRenderer?.SetPositions([powerLineRendererStartPos?.Position ?? o, o + swayed * currentPowerMaxDistance]);
    }

    private void KeepInputLayerApart()
    {
        // A negative index means the layer is not defined, and the collision settings then stay
        // untouched. Otherwise the layer is set to ignore every layer, itself included, for the
        // whole physics world.
        var layer = Engine.Layers.NameToLayer(InputLayerName);
        if (layer < 0)
            return;
        for (var other = 0; other < Layers.Count; other++)
            Engine.Physics.IgnoreLayerCollision(layer, other);
    }
}
