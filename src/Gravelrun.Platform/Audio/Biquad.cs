namespace Gravelrun.Platform.Audio;

/// <summary>A second-order IIR section (transposed direct form II) with its own state.</summary>
public struct Biquad
{
    BiquadCoefficients _c;
    float _z1, _z2;

    public void SetCoefficients(BiquadCoefficients c) => _c = c;

    public float Next(float x)
    {
        float y = _c.B0 * x + _z1;
        _z1 = _c.B1 * x - _c.A1 * y + _z2;
        _z2 = _c.B2 * x - _c.A2 * y;
        return y;
    }

    /// <summary>Decaying tails end in denormals, which are very slow on x86; they are inaudible, so drop them.</summary>
    public void FlushDenormals()
    {
        if (MathF.Abs(_z1) < 1e-18f) _z1 = 0;
        if (MathF.Abs(_z2) < 1e-18f) _z2 = 0;
    }

    public void Reset() { _z1 = 0; _z2 = 0; }

    /// <summary>Classic second-order low- or high-pass design from the bilinear transform.</summary>
    public static void Design(bool highPass, int sampleRate, float cutoff, float q, out BiquadCoefficients c)
    {
        // Keep the corner below Nyquist and the resonance finite so the section stays stable.
        float f = Math.Clamp(float.IsFinite(cutoff) ? cutoff : 5000f, 10f, 0.45f * sampleRate);
        float res = Math.Clamp(float.IsFinite(q) ? q : 1f, 0.1f, 30f);
        double w0 = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * res);
        double a0 = 1 + alpha;
        double b0, b1, b2;
        if (highPass) { b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; }
        else { b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; }
        c = new BiquadCoefficients((float)(b0 / a0), (float)(b1 / a0), (float)(b2 / a0), (float)(-2 * cos / a0), (float)((1 - alpha) / a0));
    }
}
