namespace Gravelrun.Game.common;

/// <summary>One key of a <see cref="KeyedCurve"/>: a value at a position and the slope the curve leaves it with.</summary>
[Serializable]
public struct CurveKey
{
    public float x;
    public float value;
    /// <summary>Slope at the key, filled in by the curve whenever its keys change.</summary>
    public float tangent;

    public CurveKey(float x, float value) { this.x = x; this.value = value; tangent = 0f; }
}
