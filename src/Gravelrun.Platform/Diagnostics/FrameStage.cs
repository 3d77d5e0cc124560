namespace Gravelrun.Platform.Diagnostics;

/// <summary>The stages of one frame, in the order the engine runs them (see Engine.RunFrame).</summary>
public enum FrameStage
{
    /// <summary>Input sampled, systems' frame start.</summary>
    Input,
    /// <summary>The physics wheels of every vehicle, all steps of the frame.</summary>
    PhysicsWheels,
    /// <summary>The physics library's own step, all steps of the frame.</summary>
    PhysicsWorld,
    /// <summary>Physics-step callbacks, routines, triggers and collision callbacks.</summary>
    PhysicsCallbacks,
    /// <summary>Starts, frame and after-frame callbacks, routines, animation.</summary>
    Frame,
    Render,
    Gui,
    /// <summary>End-of-frame routines and the systems' frame end (the audio mix).</summary>
    FrameEnd,
    /// <summary>Destroys, scene loads, saves, and presenting (which may wait for the display).</summary>
    Present,
}
