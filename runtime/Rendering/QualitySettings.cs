namespace Runtime.Rendering;

/// <summary>
/// The graphics quality level the game picks for the machine (0 low, 1 medium, 2 high) and what each switches:
/// the render scale of the 3D scene, the lights each view draws, mipmaps, the anisotropic filtering cap and
/// multisample anti-aliasing. The levels are read from "Core/QualityLevels" under the resources (built-in values
/// when the file is missing or wrong). The desktop host applies a level; headless runs keep it for the game to read.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The resource path of the level table.</summary>
    public const string LevelsPath = "Core/QualityLevels";

    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High"];

    private int antiAliasing;

    public QualitySettings()
        : this(QualityLevels.BuiltIn)
    {
    }

    public QualitySettings(IReadOnlyList<QualityLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count != Names.Count)
            throw new ArgumentException($"The quality table has {Names.Count} levels ({string.Join(", ", Names)}), not {levels.Count}.", nameof(levels));
        Levels = levels.ToArray();
        Level = 1;
        antiAliasing = Levels[Level].AntiAliasing;
    }

    /// <summary>The levels by index.</summary>
    public IReadOnlyList<QualityLevel> Levels { get; }

    /// <summary>The current level, an index into <see cref="Names"/>.</summary>
    public int Level { get; private set; }

    public QualityLevel Current => Levels[Level];

    /// <summary>The 3D scene is drawn at this fraction of the window's size (0 to 1) and stretched to it.</summary>
    public float RenderScale => Current.RenderScale;

    /// <summary>Lights each camera draws per pixel, the strongest kinds first.</summary>
    public int PixelLightCount => Current.PixelLightCount;

    /// <summary>Whether textures that ask for mip chains get them.</summary>
    public bool Mipmaps => Current.Mipmaps;

    /// <summary>The highest anisotropic filtering a texture gets, whatever it asks for (1 for none).</summary>
    public int AnisotropyCap => Current.AnisotropyCap;

    /// <summary>Samples per pixel: 0 (off), 2, 4 or 8; the desktop window draws 4 whenever this is above 0.</summary>
    public int AntiAliasing
    {
        get => antiAliasing;
        set => antiAliasing = value is 0 or 2 or 4 or 8
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Anti-aliasing takes 0 (off), 2, 4 or 8 samples.");
    }

    /// <summary>
    /// Moves on with every level change made with its expensive changes: the host then rebuilds what is costly to
    /// rebuild (the scene's off-screen target, textures' mip chains) at once instead of at the next resize or upload.
    /// </summary>
    public int ExpensiveChanges { get; private set; }

    /// <summary>Raised with the new level when it changes.</summary>
    public event Action<int>? LevelChanged;

    /// <summary>
    /// Moves to a level (clamped to the levels there are) and takes its settings. Without
    /// <paramref name="applyExpensiveChanges"/> the scene keeps its render size until the window is next resized.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var level = Math.Clamp(index, 0, Levels.Count - 1);
        var changed = level != Level;
        Level = level;
        antiAliasing = Current.AntiAliasing;
        if (applyExpensiveChanges)
            ExpensiveChanges++;
        if (changed)
            LevelChanged?.Invoke(level);
    }

    public int GetQualityLevel() => Level;

    /// <summary>How far real-time shadows reach. Kept and read back for the game's settings; this renderer draws no
    /// real-time shadows.</summary>
    public float ShadowDistance { get; set; } = 50f;

    /// <summary>The batcher switch, kept and read back; this renderer draws no batches.</summary>
    public bool SrpBatcher { get; set; } = true;

    /// <summary>The dynamic-batching switch, kept and read back; this renderer draws no batches.</summary>
    public bool DynamicBatching { get; set; }

    /// <summary>The settings of the engine's content: the table under <see cref="LevelsPath"/>, or the built-in one.</summary>
    internal static QualitySettings Load(Content.Resources resources, Logging.EngineLog log)
    {
        var text = resources.ReadText(LevelsPath);
        if (text is null)
            return new QualitySettings();
        var (levels, error) = QualityLevels.Parse(text);
        if (levels is not null)
            return new QualitySettings(levels);
        log.Error($"Resources/{LevelsPath}.json: {error}; the built-in quality levels are used.");
        return new QualitySettings();
    }
}
