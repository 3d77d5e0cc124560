/*
 * Lists four wave shapes, numbered from Sine at 0 to Triangle at 3.
 */
namespace Gravelrun.Platform.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }
