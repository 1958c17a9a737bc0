using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Runtime.Input;
using Runtime.Routines;
using Runtime.Scenes;
using Runtime.UI.Elements.Immediate;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>
/// The hidden test menu: tracing <see cref="sequence"/> through the screen's corners in one drag (or one touch)
/// shows two buttons at the bottom of the screen, "Upload Config Diff File" and "Exit Secret Menu"; tracing it
/// again hides them. One menu per run, kept across scene loads.
/// </summary>
public sealed partial class SecretTestMenu : Component
{
    public enum ScreenCorner
    {
        TopLeft = 0,
        BottomLeft = 1,
        TopRight = 2,
        BottomRight = 3,
        None = 4,
    }

    public const float CornerSize = 0.2f;
    public const string TopLeft = "TL";
    public const string TopRight = "TR";
    public const string BottomLeft = "BL";
    public const string BottomRight = "BR";
    public const string UploadButtonText = "Upload Config Diff File";
    public const string ExitButtonText = "Exit Secret Menu";
    public const string EmptySequenceMessage = "Sequence is empty! You must enter a sequence!";
    public const string InvalidSequenceMessage = "Sequence is invalid. Not possible to unlock screen with this sequence.";

    /// <summary>The unlock sequence: corner codes joined by ";" ("UL", "UR", "DL", "DR" also read, in any case).</summary>
    public string sequence = "TL;BL;TR;BR;TL";

    private Vector2 vTopLeft, vBottomLeft, vTopRight, vBottomRight;
    private ScreenCorner lastCorner = ScreenCorner.None;
    private bool hidden = true;
    // The desktop has no orientation: the window's size stands for it, and a resize moves the corners too.
    private (int Width, int Height) orientation;
    private List<string> sequenceArray = new();
    private readonly List<string> inputSequence = new();
    private ImmediateGui? gui;

    [GeneratedRegex("(TL;|TR;|BL;|BR;)+")]
    private static partial Regex SequencePattern();

    public bool IsShown => !hidden;

    /// <summary>The corner codes expected, empty when the sequence is invalid.</summary>
    public IReadOnlyList<string> SequenceArray => sequenceArray;

    /// <summary>The corner codes traced in the current drag.</summary>
    public IReadOnlyList<string> InputSequence => inputSequence;

    public void ShowSecretMenu() => hidden = false;

    public void HideSecretMenu() => hidden = true;

    /// <summary>Recomputes the corner regions once the next two frames have ended.</summary>
    public void RecalculateScreen() => StartRoutine(RecalculateAfterTwoFrames());

    protected override void Awake()
    {
        if (Engine.FindObjectsOfType<SecretTestMenu>(includeInactive: true).Any(m => m != this && m.IsAlive))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        orientation = (Engine.Screen.Width, Engine.Screen.Height);
        GameObject.KeepAcrossLoads();
    }

    protected override void OnEnable()
    {
        if (!IsAlive)
            return;
        gui = ImmediateGui.For(Engine);
        gui.OnGui += DrawMenu;
    }

    protected override void Start()
    {
        sequenceArray = ParseSequence(sequence, message => Engine.Log.Error(message));
        ComputeCorners();
    }

    protected override void OnDisable()
    {
        if (gui is { IsAlive: true })
            gui.OnGui -= DrawMenu;
        gui = null;
        HideSecretMenu();
    }

    protected override void Update()
    {
        var screen = (Engine.Screen.Width, Engine.Screen.Height);
        if (screen != orientation)
        {
            orientation = screen;
            RecalculateScreen();
        }
        var input = Engine.Input;
        if (!IsMobile)
        {
            if (input.GetMouseButtonDown(0))
                ResetTracking();
            else if (input.GetMouseButton(0))
                Track(input.MousePosition);
            return;
        }
        if (input.TouchCount < 1)
            return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
            ResetTracking();
        else if (touch.Phase == TouchPhase.Moved)
            Track(touch.Position);
    }

    /// <summary>The expected codes of <paramref name="text"/>; empty, after reporting why, when it is empty or holds another code.</summary>
    public static List<string> ParseSequence(string? text, Action<string> error)
    {
        var normalized = text ?? "";
        if (!normalized.EndsWith(';'))
            normalized += ";";
        normalized = normalized.ToUpperInvariant().Replace("UL", TopLeft, StringComparison.Ordinal).Replace("DL", BottomLeft, StringComparison.Ordinal)
            .Replace("DR", BottomRight, StringComparison.Ordinal).Replace("UR", TopRight, StringComparison.Ordinal);
        var match = SequencePattern().Match(normalized);
        if (!match.Success)
        {
            error(EmptySequenceMessage);
            return new List<string>();
        }
        if (!string.Equals(match.Value, normalized, StringComparison.Ordinal))
        {
            error(InvalidSequenceMessage);
            return new List<string>();
        }
        return normalized.TrimEnd(';').Split(';').ToList();
    }

    /// <summary>The corner region of a screen position (pixels, origin at the bottom left).</summary>
    public ScreenCorner CornerOf(Vector2 position)
    {
        if (position.X <= vTopLeft.X && position.Y >= vTopLeft.Y)
            return ScreenCorner.TopLeft;
        if (position.X <= vBottomLeft.X && position.Y <= vBottomLeft.Y)
            return ScreenCorner.BottomLeft;
        if (position.X >= vTopRight.X && position.Y >= vTopRight.Y)
            return ScreenCorner.TopRight;
        if (position.X >= vBottomRight.X && position.Y <= vBottomRight.Y)
            return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    private static bool IsMobile => PlatformInfo.Current is PlatformInfo.Android or PlatformInfo.iOS or PlatformInfo.Amazon;

    private void ComputeCorners()
    {
        float width = Engine.Screen.Width, height = Engine.Screen.Height;
        vTopLeft = new Vector2(CornerSize * width, (1 - CornerSize) * height);
        vBottomLeft = new Vector2(CornerSize * width, CornerSize * height);
        vTopRight = new Vector2((1 - CornerSize) * width, (1 - CornerSize) * height);
        vBottomRight = new Vector2((1 - CornerSize) * width, CornerSize * height);
    }

    private IEnumerator RecalculateAfterTwoFrames()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        orientation = (Engine.Screen.Width, Engine.Screen.Height);
        ComputeCorners();
    }

    private void Track(Vector2 position)
    {
        var corner = CornerOf(position);
        if (corner == lastCorner)
            return;
        lastCorner = corner;
        if (corner == ScreenCorner.None)
            return;
        inputSequence.Add(corner switch
        {
            ScreenCorner.TopLeft => TopLeft,
            ScreenCorner.BottomLeft => BottomLeft,
            ScreenCorner.TopRight => TopRight,
            _ => BottomRight,
        });
        CheckSequence();
    }

    private void CheckSequence()
    {
        if (sequenceArray.Count == 0 || inputSequence.Count < sequenceArray.Count)
            return;
        // Only the last corners traced count: extra ones before the sequence do not spoil it.
        inputSequence.RemoveRange(0, inputSequence.Count - sequenceArray.Count);
        for (var i = 0; i < sequenceArray.Count; i++)
            if (!string.Equals(inputSequence[i], sequenceArray[i], StringComparison.Ordinal))
                return;
        ResetTracking();
        hidden = !hidden;
    }

    private void ResetTracking()
    {
        inputSequence.Clear();
        lastCorner = ScreenCorner.None;
    }

    private void DrawMenu()
    {
        if (hidden || gui is null)
            return;
        float width = Engine.Screen.Width, height = Engine.Screen.Height;
        if (gui.Button(new Rect(0.3f * width, 0.9f * height, 0.2f * width, 0.1f * height), UploadButtonText)
            && Core.GetService<UploadConfigDiffService>() is { IsInitialized: true } service)
            service.SendRequestUploadConfigDiff();
        if (gui.Button(new Rect(0.5f * width, 0.9f * height, 0.2f * width, 0.1f * height), ExitButtonText))
            HideSecretMenu();
    }
}
