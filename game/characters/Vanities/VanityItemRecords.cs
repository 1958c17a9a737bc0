using System.Numerics;
using Runtime.Content;
using Runtime.Scenes;

namespace Vanities;

/// <summary>Slot type names the body's equip operations take.</summary>
public static class VanitySlotTypes
{
    public const string Hat = "HatType";
    public const string HeadAccessory = "HeadAccessoryType";
    public const string NeckAccessory = "NeckAccessoryType";
    public const string LimbAccessory = "LimbAccessoryType";
    public const string Pants = "PantsType";
    public const string Shirt = "ShirtType";
    public const string Shoes = "ShoesType";
    public const string Glove = "GloveType";
    public const string FacialHairs = "FacialHairsType";
    public const string EyeBrows = "EyeBrowsType";
    public const string Hair = "HairType";
    public const string Head = "HeadType";

    public const string SkinColor = "SkinColor";
    public const string HairColor = "HairColor";
    public const string FacialHairColor = "FacialHairColor";
    public const string EyeBrowsColor = "EyeBrowsColor";
}

/// <summary>A hat's record: what it hides and how it sits over each hair item.</summary>
[RegisteredType]
public class VanityHatData : Component
{
    public bool disableHeadAccessory;
    public bool disableEyeBrows;
    public bool disableHead;
    public Vector3 defaultHatOffset;
    public List<HairData> hairsData = new();
}

/// <summary>How a hat sits over one hair item, per gender.</summary>
[Serializable]
[RegisteredType]
public class HairData
{
    public string hairVanityId = "";
    public bool mainHairs;
    public bool additionalHairs;
    public Vector3 maleHatOffset;
    public Vector3 maleHatRotation;
    public float maleHatScale = 1f;
    public Vector3 femaleHatOffset;
    public Vector3 femaleHatRotation;
    public float femaleHatScale = 1f;
}

/// <summary>A head accessory's record: what it hides, and where a rigid copy sits.</summary>
[RegisteredType]
public class VanityHeadAccessoryData : Component
{
    public bool disableEyes;
    public bool disableHairs;
    public bool disableHead;
    public bool disableFacialHairs;
    public Vector3 offset;
}

/// <summary>A head's record: where its eyes go.</summary>
[RegisteredType]
public class VanityHeadData : Component
{
    public List<Vector3> eyesPosition = new();
}

/// <summary>Pants' record: whether they hide the bare legs and re-pose the arms after animation.</summary>
[RegisteredType]
public class VanityPantsData : Component
{
    public bool disableLegs;
    public bool applyOffset;
    public Vector3 leftArmOffset;
    public Vector3 leftShoulderOffset;
    public Vector3 rightArmOffset;
    public Vector3 rightShoulderOffset;
}

/// <summary>A skinned item's effects and where they go on the body.</summary>
[RegisteredType]
public class VanityParticlesData : Component
{
    public GameObject? rigParticles;
    public List<GameObject?> rigParticlesList = new();
    public List<GameObject?> rootTransformParticles = new();
    public List<GameObject?> meshParticles = new();
    public List<GameObject?> childParticles = new();
}

/// <summary>A shirt's record: the material slot that shows the arms' skin (-1: none).</summary>
[RegisteredType]
public class VanityShirtData : Component
{
    public int skinIndexMaterial = -1;
}
