using System.Numerics;

namespace Gravelrun.Platform.Physics;

/// <summary>What the wheel solver works out for one wheel during one step; nothing here lasts to the next step.</summary>
internal struct WheelStep
{
    /// <summary>Where the suspension hangs from, and its axis.</summary>
    public Vector3 Anchor, Up;
    /// <summary>Rolling and sideways directions in the ground plane (steered).</summary>
    public Vector3 Fwd, Side;
    public Vector3 ContactPoint, ContactNormal;
    /// <summary>Where tyre and suspension impulses act: the contact raised by the force height.</summary>
    public Vector3 ApplyPoint;
    /// <summary>How deep the tyre is in the ground past full compression.</summary>
    public float Penetration;
    public float NormalImpulse, BumpImpulse;
    /// <summary>Tyre impulses accumulated over the passes, along <see cref="Fwd"/> and <see cref="Side"/>.</summary>
    public float PAcc, QAcc;
    /// <summary>Effective masses of the chassis at the contact: free-rolling, wheel held, sideways, along the normal.</summary>
    public float MassFree, MassHeld, MassSide, MassNormal;
    /// <summary>The speed slips are divided by, frozen for the step.</summary>
    public float VRef;
    /// <summary>How far the tyre holds like Coulomb friction (1 at a crawl, 0 when moving).</summary>
    public float StaticBlendX, StaticBlendY;
    /// <summary>Slip velocity the tyre works against to pull a held wheel back onto its spot, along
    /// <see cref="Fwd"/> and <see cref="Side"/>.</summary>
    public float HoldBiasX, HoldBiasY;
    /// <summary>The brake holds the wheel still this step.</summary>
    public bool Locked;
}
