namespace Runtime.Rendering;

/// <summary>
/// The four bones that move one vertex and how much each does. A mesh takes them only when the weights of a
/// vertex sum to 1 and every used index points at a bone (a weight of 0 may name any bone).
/// </summary>
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f, int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f)
{
    /// <summary>Fully on one bone.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    public float Sum => Weight0 + Weight1 + Weight2 + Weight3;
}
