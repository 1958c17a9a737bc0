/*
 * Supplies the components and plain records that the test content files name, and the engines that
 * admit them. Template files refer to these types and fields by name, so renaming one breaks the
 * content as well as the tests. TestEngines.Create registers TestTypes in a new registry and
 * builds an engine over the shared test content, and Errors then records what that engine logs.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Content;

public sealed class Spinner : Component
{
    public float speed;
    public Vector3 axis;
    public Transform? cap;
    public int awakeCount;
    /// <summary>
    /// Starts at -1, a value Awake does not write in these tests, so a missed Awake can be told
    /// from a speed of 0.
    /// </summary>
    public float speedAtAwake = -1;

    protected internal override void Awake()
    {
        awakeCount++;
        speedAtAwake = speed;
    }
}

/// <summary>
/// Has a field for each kind of reference target: an object, a transform and a component.
/// </summary>
public sealed class Linker : Component
{
    public GameObject? left;
    public Spinner? rightSpinner;
    public Transform? rightCap;
    public Spinner? leftSpin;
    public Shape? holder;
}

/// <summary>
/// Abstract, so a value for a field of this type has to name a concrete type such as Circle in its
/// $type.
/// </summary>
public abstract class Shape
{
    public string label = "";
}

public sealed class Circle : Shape
{
    public float radius;
}

public sealed class Square : Shape
{
    public int side;
}

public enum Mode
{
    /// <summary>
    /// Zero is the default of the enum, so a field whose value was refused reads as Slow.
    /// </summary>
    Slow = 0,
    Fast = 1,
}

public sealed class ValueHolder : Component
{
    public List<int> numbers = new();
    [SerializeReference] public Shape? shape;
    [SerializeReference] public List<Shape?> shapes = new();
    /// <summary>
    /// Without SerializeReference the declared type is the type that gets built, so the file needs
    /// no $type here.
    /// </summary>
    public Circle? plain;
    public Dictionary<string, float> weights = new();
    public Mode mode;
    public LayerMask mask;
    public Color tint;
    public Vector3 offset;
    /// <summary>
    /// Private, but filled because of SerializeField. The -1 shows when no value was loaded.
    /// </summary>
    [SerializeField] private int hidden = -1;
    public TimeSpan span;
    public Texture2D? texture;
    public TextAsset? note;
    public Spinner? spinner;

    public int Hidden => hidden;
}

/// <summary>A component whose constructor fails, as a field initializer that throws would.</summary>
public sealed class Exploding : Component
{
    public Exploding() => throw new InvalidOperationException("Exploding cannot be made.");
}

/// <summary>Engines over the test content with the test types admitted.</summary>
public static class TestEngines
{
    /// <summary>
    /// A type left out of this list is refused when a template names it, including abstract bases
    /// and enums.
    /// </summary>
    public static readonly Type[] TestTypes =
    [
        typeof(Spinner), typeof(Linker), typeof(Shape), typeof(Circle), typeof(Square), typeof(ValueHolder), typeof(Mode),
        typeof(Scenes.LifeProbe), typeof(Exploding),
    ];

    /// <summary>
    /// Every call builds its own registry, so types added for one engine do not reach another.
    /// Without a persistentRoot the path ends in a new GUID, which keeps engines from sharing
    /// stored data.
    /// </summary>
    public static Engine Create(string? persistentRoot = null, Runtime.Storage.IFileSystem? fileSystem = null)
    {
        var types = new TypeRegistry();
        types.Register(TestTypes);
        return new Engine(new EngineOptions
        {
            Types = types,
            ContentRoot = Fixtures.Fixture.ContentRoot,
            PersistentDataRoot = persistentRoot ?? Path.Combine(Path.GetTempPath(), "halvessa-tests", "unused-" + Guid.NewGuid().ToString("N")),
            FileSystem = fileSystem,
        });
    }

    /// <summary>Collects the engine's error messages.</summary>
    public static List<string> Errors(Engine engine)
    {
        var errors = new List<string>();
        // The returned list stays attached and keeps growing after Errors returns. Messages logged
        // before the call are not in it, and neither are warnings.
        engine.Log.Logged += e =>
        {
            if (e.Type is Logging.LogType.Error or Logging.LogType.Exception)
                errors.Add(e.Message);
        };
        return errors;
    }
}
