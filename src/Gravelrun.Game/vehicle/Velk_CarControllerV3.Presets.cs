/*
 * Overwrites tuning fields of the vehicle, and the body's angular drag, to suit the driving
 * behaviour chosen in the settings. OnCreate calls ApplyBehaviorPreset as its last step, once the
 * body has been looked up. A preset mixes three kinds of change: fixed values, clamps into a
 * range, and minimums that only raise. The earlier values are not kept, so applying a second
 * preset works on the results of the first.
 */
namespace Gravelrun.Game.vehicle;

// The settings' driving-behaviour presets, applied to this vehicle's tuning once at wake-up.
public partial class Velk_CarControllerV3
{
    /// <summary>Adjusts this vehicle's tuning to the settings' driving-behaviour preset (once, at wake-up).</summary>
    public void ApplyBehaviorPreset(Velk_Settings.BehaviorType behavior)
    {
        // There is no default case: a behaviour without a case here leaves the tuning as it was
        // set on the vehicle.
        switch (behavior)
        {
            case Velk_Settings.BehaviorType.Simulator:
                AntiRollAtLeast(1000f);
                break;

            // ABS, TCS and ESP keep the vehicle's own settings here. The clamps lift weak helpers:
            // the field default of 0.1 becomes 0.25, while 0.6 stays.
            case Velk_Settings.BehaviorType.Racing:
                steeringHelper = true;
                tractionHelper = true;
                steerHelperLinearVelStrength = Within(steerHelperLinearVelStrength, 0.25f, 1f);
                steerHelperAngularVelStrength = Within(steerHelperAngularVelStrength, 0.25f, 1f);
                tractionHelperStrength = Within(tractionHelperStrength, 0.25f, 1f);
                AntiRollAtLeast(10000f);
                break;

            case Velk_Settings.BehaviorType.SemiArcade:
                tractionHelper = true;
                ABS = false; TCS = false; ESP = false;
                steeringHelper = true;
                steerHelperLinearVelStrength = Within(steerHelperLinearVelStrength, 0.5f, 1f);
                // Fixed rather than clamped, so the vehicle's own value is lost.
                steerHelperAngularVelStrength = 1f;
                tractionHelperStrength = Within(tractionHelperStrength, 0.25f, 1f);
                AntiRollAtLeast(10000f);
                gearShiftingDelay = Within(gearShiftingDelay, 0f, 0.1f);
                break;

            case Velk_Settings.BehaviorType.Drift:
                tractionHelper = true;
                ABS = false; TCS = false; ESP = false;
                steeringHelper = true;
                highspeedsteerAngle = Within(highspeedsteerAngle, 40f, 50f);
                // The upper limit is this vehicle's maxspeed: with 220, a value of 300 becomes 220
                // and 60 becomes 100.
                highspeedsteerAngleAtspeed = Within(highspeedsteerAngleAtspeed, 100f, maxspeed);
                // Both steer helpers and the traction helper stay enabled but almost without
                // strength, leaving the car free to slide; OnPhysicsStep adds DriftYawTorque for
                // this same behaviour.
                steerHelperAngularVelStrength = 0.05f;
                steerHelperLinearVelStrength = 0f;
                tractionHelperStrength = 0.05f;
                if (engineTorque < 2000f) engineTorque = 2000f;
                AntiRollAtLeast(1000f);
                gearShiftingDelay = Within(gearShiftingDelay, 0f, 0.15f);
                PresetAngularDrag(0.5f, 1f);
                break;

            case Velk_Settings.BehaviorType.Fun:
                tractionHelper = true;
                ABS = false; TCS = false; ESP = false;
                steeringHelper = true;
                steerHelperLinearVelStrength = Within(steerHelperLinearVelStrength, 0.5f, 1f);
                steerHelperAngularVelStrength = 1f;
                highspeedsteerAngle = Within(highspeedsteerAngle, 30f, 50f);
                highspeedsteerAngleAtspeed = Within(highspeedsteerAngleAtspeed, 100f, maxspeed);
                AntiRollAtLeast(20000f);
                gearShiftingDelay = Within(gearShiftingDelay, 0f, 0.1f);
                break;
        }
    }

    /// <summary>
    /// Needs rigid to be set already; without a body it does nothing.
    /// </summary>
    void PresetAngularDrag(float lo, float hi)
    {
        if (rigid != null) rigid.AngularDrag = Within(rigid.AngularDrag, lo, hi);
    }

    /// <summary>
    /// Treats each axle on its own, so a stiffer one is kept: front 5000 and rear 12000 with a
    /// minimum of 10000 become 10000 and 12000.
    /// </summary>
    void AntiRollAtLeast(float minimum)
    {
        if (antiRollFrontHorizontal < minimum) antiRollFrontHorizontal = minimum;
        if (antiRollRearHorizontal < minimum) antiRollRearHorizontal = minimum;
    }

    /// <summary>Clamp that tests the lower bound first, so a lower bound above the upper one wins.</summary>
    static float Within(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;
}
