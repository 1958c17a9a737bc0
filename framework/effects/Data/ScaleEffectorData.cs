using System.Numerics;

namespace Veltrane.Effects.Internal;

public class ScaleEffectorData : EffectorData
{
    public ScaleEffectorData() => instanceTypeClass = nameof(ScaleEffectorData);

    public override Type InstanceType => typeof(ScaleEffector);

    public bool UseUnifiedScale { get => GetInt(0) != 0; set => SetInt(0, value ? 1 : 0); }

    public float UnifiedFrom { get => GetFloat(0); set => SetFloat(0, value); }

    public float UnifiedTo { get => GetFloat(1); set => SetFloat(1, value); }

    public Vector3 CustomFrom { get => GetVector(0); set => SetVector(0, value); }

    public Vector3 CustomTo { get => GetVector(1); set => SetVector(1, value); }

    /// <summary>Multiplies the object's scale instead of replacing it.</summary>
    public bool UseRelativeScale
    {
        get
        {
            PadInts();
            return intValues[1] != 0;
        }
        set
        {
            PadInts();
            intValues[1] = value ? 1 : 0;
        }
    }

    public Vector3 ReflectedFrom => UseUnifiedScale ? Vector3.One * UnifiedFrom : CustomFrom;

    public Vector3 ReflectedTo => UseUnifiedScale ? Vector3.One * UnifiedTo : CustomTo;

    // Older data has only the unified flag.
    private void PadInts()
    {
        while (intValues.Count < 2)
            intValues.Add(0);
    }
}
