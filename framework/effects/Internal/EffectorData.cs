using System.Numerics;
using Runtime.Animation;
using Runtime.Scenes;

namespace Veltrane.Effects.Internal;

/// <summary>
/// One effector's authored data. The typed data classes add no fields: their properties read and write fixed slots
/// of the value lists, so every entry stores the same way whatever effector it describes.
/// </summary>
[Serializable]
public class EffectorData
{
    /// <summary>Name of the typed data class this entry is read as.</summary>
    public string instanceTypeClass = nameof(EffectorData);

    public bool overrideAnimationCurve;

    public float spanStart;

    public float spanEnd = 1f;

    /// <summary>Editor layout only.</summary>
    public int heightInStandardLines;

    /// <summary>Editor bookkeeping.</summary>
    public bool isInitialized;

    /// <summary>Own easing, 3t² - 2t³ by default.</summary>
    public AnimationCurve animationCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    public List<float> floatValues = new();

    public List<int> intValues = new();

    public List<Vector3> vectorValues = new();

    public List<string> stringValues = new();

    public List<GameObject?> objectValues = new();

    /// <summary>The effector component type for this data; the base <see cref="Effector"/> means none.</summary>
    public virtual Type InstanceType => typeof(Effector);

    /// <summary>Copies every field of <paramref name="source"/>: a fresh curve with the same keys and copies of the lists.</summary>
    public void InitializeWithData(EffectorData source)
    {
        ArgumentNullException.ThrowIfNull(source);
        instanceTypeClass = source.instanceTypeClass;
        overrideAnimationCurve = source.overrideAnimationCurve;
        spanStart = source.spanStart;
        spanEnd = source.spanEnd;
        heightInStandardLines = source.heightInStandardLines;
        isInitialized = source.isInitialized;
        animationCurve = EffectData.CopyCurve(source.animationCurve);
        floatValues = new List<float>(source.floatValues ?? []);
        intValues = new List<int>(source.intValues ?? []);
        vectorValues = new List<Vector3>(source.vectorValues ?? []);
        stringValues = new List<string>(source.stringValues ?? []);
        objectValues = new List<GameObject?>(source.objectValues ?? []);
    }

    protected float GetFloat(int index) => index < floatValues.Count ? floatValues[index] : 0f;

    protected void SetFloat(int index, float value) => Set(floatValues, index, value);

    protected int GetInt(int index) => index < intValues.Count ? intValues[index] : 0;

    protected void SetInt(int index, int value) => Set(intValues, index, value);

    protected Vector3 GetVector(int index) => index < vectorValues.Count ? vectorValues[index] : Vector3.Zero;

    protected void SetVector(int index, Vector3 value) => Set(vectorValues, index, value);

    protected string GetString(int index) => index < stringValues.Count ? stringValues[index] ?? "" : "";

    protected void SetString(int index, string value) => Set(stringValues, index, value);

    protected GameObject? GetObject(int index) => index < objectValues.Count ? objectValues[index] : null;

    protected void SetObject(int index, GameObject? value) => Set(objectValues, index, value);

    // Authored lists may be shorter than the slots a data class reads; missing slots read as defaults.
    private static void Set<T>(List<T> list, int index, T value)
    {
        while (list.Count <= index)
            list.Add(default!);
        list[index] = value;
    }
}
