namespace Gravelrun.Platform.Rendering;

/// <summary>Up to four bones moving one vertex, by index into the renderer's bones; the weights sum to 1.</summary>
public struct BoneWeights
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public static BoneWeights One(int bone) => new() { Bone0 = bone, Weight0 = 1f };

    public static BoneWeights Two(int a, int b, float weightOfB)
    {
        float w = Math.Clamp(weightOfB, 0f, 1f);
        return new BoneWeights { Bone0 = a, Weight0 = 1f - w, Bone1 = b, Weight1 = w };
    }
}
