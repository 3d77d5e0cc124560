/*
 * Picks a vehicle's engine sounds by using its kind as an index into the shared voice table, then
 * uses that entry's prefix to look up five clips in the car's assets and assign them to the
 * controller.
 */
using Gravelrun.Content.Templates;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Audio;

namespace Gravelrun.Content.Sound;

/// <summary>Gives each game vehicle its own engine: three cross-faded layers, an idle loop and a starter.</summary>
public static class VehicleVoices
{
    /// <summary>
    /// The enum's numeric value is the index, so the table's order must follow the enum.
    /// </summary>
    public static GameSounds.EngineVoice Of(VehicleKind kind) => GameSounds.EngineVoices[(int)kind];

    public static void Fit(Velk_CarControllerV3 car, VehicleKind kind)
    {
        var assets = car.Owner.Engine.Assets;
        var prefix = Of(kind).Prefix;
        AudioClip? Clip(string layer) => assets.Get<AudioClip>(GameSounds.EngineClipName(prefix, layer));
        car.audioType = Velk_CarControllerV3.AudioType.ThreeSource;
        car.engineClipIdle = Clip("idle");
        car.engineClipLow = Clip("low");
        car.engineClipMed = Clip("mid");
        car.engineClipHigh = Clip("high");
        car.engineStartClip = Clip("start");
    }
}
