namespace Gravelrun.Game.common;

/// <summary>
/// A one-dimensional curve through (x, value) keys, smooth between keys (cubic Hermite with automatic
/// tangents), holding the first key's value before it and the last key's value after it.
/// The tangents follow the monotone rule (Fritsch-Carlson), so the curve never overshoots its keys between
/// two rising or two falling segments and is flat at a peak: a torque curve built from keys stays between them.
/// Serializable so a template copy gets its own keys.
/// </summary>
[Serializable]
public sealed class KeyedCurve
{
    List<CurveKey> _keys = new();

    public KeyedCurve() { }

    /// <summary>Builds a curve from (x, value) pairs given as x0, v0, x1, v1, ...</summary>
    public KeyedCurve(params float[] xValuePairs)
    {
        if (xValuePairs.Length % 2 != 0) throw new ArgumentException("Keys come in (x, value) pairs.", nameof(xValuePairs));
        for (int i = 0; i < xValuePairs.Length; i += 2) Insert(xValuePairs[i], xValuePairs[i + 1]);
        UpdateTangents();
    }

    public int length => _keys.Count;
    public int Count => _keys.Count;
    public CurveKey this[int index] => _keys[index];
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Adds a key (replacing the value of a key at the same x) and returns its index in x order.</summary>
    public int AddKey(float x, float value)
    {
        int i = Insert(x, value);
        UpdateTangents();
        return i;
    }

    public void RemoveKey(int index)
    {
        _keys.RemoveAt(index);
        UpdateTangents();
    }

    public void ClearKeys() => _keys.Clear();

    /// <summary>Value at x; 0 for a curve without keys.</summary>
    public float Evaluate(float x)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        var first = _keys[0];
        if (n == 1 || x <= first.x || float.IsNaN(x)) return first.value;
        var last = _keys[n - 1];
        if (x >= last.x) return last.value;

        // Binary search for the segment [i, i + 1] holding x.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].x <= x) lo = mid; else hi = mid;
        }
        var k0 = _keys[lo];
        var k1 = _keys[hi];
        float h = k1.x - k0.x;
        float s = (x - k0.x) / h;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * k0.value + h10 * h * k0.tangent + h01 * k1.value + h11 * h * k1.tangent;
    }

    int Insert(float x, float value)
    {
        if (float.IsNaN(x)) throw new ArgumentException("A key needs a real position.", nameof(x));
        int i = 0;
        while (i < _keys.Count && _keys[i].x < x) i++;
        if (i < _keys.Count && _keys[i].x == x) _keys[i] = new CurveKey(x, value);
        else _keys.Insert(i, new CurveKey(x, value));
        return i;
    }

    void UpdateTangents()
    {
        int n = _keys.Count;
        if (n < 2)
        {
            if (n == 1) SetTangent(0, 0f);
            return;
        }
        // Ends are flat: the curve holds the end values beyond them, so the slope matches there.
        SetTangent(0, 0f);
        SetTangent(n - 1, 0f);
        for (int i = 1; i < n - 1; i++)
        {
            float d0 = Slope(i - 1), d1 = Slope(i);
            float t;
            if (d0 == 0f || d1 == 0f || MathF.Sign(d0) != MathF.Sign(d1)) t = 0f; // a peak, valley or plateau
            else
            {
                // Weighted harmonic mean of the neighbouring slopes keeps the segment monotone.
                float h0 = _keys[i].x - _keys[i - 1].x, h1 = _keys[i + 1].x - _keys[i].x;
                float w0 = 2 * h1 + h0, w1 = h1 + 2 * h0;
                t = (w0 + w1) / (w0 / d0 + w1 / d1);
            }
            SetTangent(i, t);
        }
    }

    float Slope(int i) => (_keys[i + 1].value - _keys[i].value) / (_keys[i + 1].x - _keys[i].x);

    void SetTangent(int i, float t)
    {
        var k = _keys[i];
        k.tangent = t;
        _keys[i] = k;
    }
}
