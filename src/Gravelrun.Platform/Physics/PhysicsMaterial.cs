namespace Gravelrun.Platform.Physics;

/// <summary>Surface properties of a collider; the identity of the instance is what ground tables match on.</summary>
public sealed class PhysicsMaterial
{
    public string Name = "Default";
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;
    public float Bounciness;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) { Name = name; }
    public override string ToString() => Name;
}
