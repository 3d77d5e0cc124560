using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Audio.Synth;

namespace Gravelrun.Content.Sound;

// Each vehicle's own engine: idle, low, medium and high loops and a starter, pitched and voiced to suit it.
public static partial class GameSounds
{
    /// <summary>How one engine sounds: the base note of each loop, how many harmonics, how rough the firing is.</summary>
    public sealed record EngineVoice(string Prefix, float IdleHz, float LowHz, float MidHz, float HighHz, int Harmonics,
        float Roughness, float[]? Weights, int Seed);

    /// <summary>Truck, combat buggy, army car, quad: a deep rough diesel, a crisp high-revving four, a six's rumble,
    /// a buzzing single.</summary>
    public static readonly EngineVoice[] EngineVoices =
    [
        new("truck", 27f, 38f, 56f, 80f, 12, 0.38f, [0.9f, 1f, 0.55f, 0.85f, 0.3f, 0.45f, 0.18f, 0.22f, 0.1f, 0.1f, 0.05f, 0.05f], 300),
        new("combat", 44f, 66f, 98f, 140f, 14, 0.16f, [0.6f, 1f, 0.45f, 0.8f, 0.4f, 0.5f, 0.3f, 0.3f, 0.2f, 0.15f, 0.1f, 0.08f, 0.05f, 0.04f], 310),
        new("army", 32f, 47f, 70f, 100f, 12, 0.26f, [0.7f, 0.8f, 1f, 0.5f, 0.4f, 0.6f, 0.2f, 0.2f, 0.12f, 0.1f, 0.06f, 0.05f], 320),
        new("quad", 52f, 84f, 128f, 185f, 16, 0.3f, null, 330),
    ];

    /// <summary>Name of one of a vehicle's engine clips: "truck_engine_idle", "quad_engine_start" and so on.</summary>
    public static string EngineClipName(string prefix, string layer) => prefix + "_engine_" + layer;

    // Loudness of each layer: idle is a soft burble and full revs are loud, as a real engine is, so the throttle
    // is heard clearly over the idle from the chase camera.
    const float IdlePeak = 0.06f, LowPeak = 0.11f, MidPeak = 0.42f, HighPeak = 0.52f;

    static IEnumerable<(string Name, Func<AudioClip> Make)> VehicleEngineRecipes()
    {
        foreach (var v in EngineVoices)
        {
            yield return (EngineClipName(v.Prefix, "idle"), () => EngineLayer(v, "idle", v.IdleHz, IdlePeak, 0));
            yield return (EngineClipName(v.Prefix, "low"), () => EngineLayer(v, "low", v.LowHz, LowPeak, 1));
            yield return (EngineClipName(v.Prefix, "mid"), () => EngineLayer(v, "mid", v.MidHz, MidPeak, 2));
            yield return (EngineClipName(v.Prefix, "high"), () => EngineLayer(v, "high", v.HighHz, HighPeak, 3));
            yield return (EngineClipName(v.Prefix, "start"), () => EngineStart(EngineClipName(v.Prefix, "start"), v.IdleHz, v.Seed + 9));
        }
    }

    static AudioClip EngineLayer(EngineVoice v, string layer, float hz, float peak, int index)
    {
        // Higher layers fire more evenly; the idle lopes.
        float rough = v.Roughness * (1.3f - 0.2f * index);
        var s = EngineLoop(hz, 2f, Rate, v.Harmonics, rough, v.Seed + index, v.Weights);
        Normalize(s, peak);
        return Clip(EngineClipName(v.Prefix, layer), s);
    }
}
