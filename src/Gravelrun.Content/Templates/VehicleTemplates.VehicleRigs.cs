using System.Numerics;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Templates;

/// <summary>
/// Adds the drive train to a vehicle look: rigid body, hull collider, four physics wheels with their wheel
/// components, the controller and its tuning.
/// </summary>
public static partial class VehicleTemplates
{
    public static VehicleTuning Tuning(VehicleKind kind) => kind switch
    {
        // Heavy and torquey: pulls hard from low speed, tops out early, long soft suspension.
        VehicleKind.Truck => new VehicleTuning
        {
            Mass = 3200f, EngineTorque = 4000f, BrakeTorque = 5000f, MaxSpeed = 110f, Gears = 5,
            Drive = Velk_CarControllerV3.WheelType.RWD, SteerAngle = 34f, HighSpeedSteerAngle = 12f, HighSpeedSteerAngleAtSpeed = 90f,
            Spring = 60000f, Damper = 5200f, SuspensionDistance = 0.32f, AntiRollFront = 12000f, AntiRollRear = 12000f,
            ComOffset = new Vector3(0f, -0.35f, 0f), GearShiftingDelay = 0.4f, MaxEngineRpm = 5200f,
            Drag = 0.045f,
        },
        // Quick and light: revs high, six gears, lively steering.
        VehicleKind.Combat => new VehicleTuning
        {
            Mass = 1100f, EngineTorque = 1800f, BrakeTorque = 2400f, MaxSpeed = 150f, Gears = 6,
            Drive = Velk_CarControllerV3.WheelType.RWD, SteerAngle = 40f, HighSpeedSteerAngle = 14f, HighSpeedSteerAngleAtSpeed = 110f,
            Spring = 30000f, Damper = 2200f, SuspensionDistance = 0.35f, AntiRollFront = 5000f, AntiRollRear = 4000f,
            ComOffset = new Vector3(0f, -0.3f, 0f), GearShiftingDelay = 0.25f, MaxEngineRpm = 7500f,
            Nitrous = true, Drag = 0.035f,
        },
        // Sturdy four-by-four: every wheel driven, firm and steady.
        VehicleKind.ArmyCar => new VehicleTuning
        {
            Mass = 2200f, EngineTorque = 1500f, BrakeTorque = 3800f, MaxSpeed = 130f, Gears = 5,
            Drive = Velk_CarControllerV3.WheelType.AWD, SteerAngle = 36f, HighSpeedSteerAngle = 13f, HighSpeedSteerAngleAtSpeed = 100f,
            Spring = 45000f, Damper = 3800f, SuspensionDistance = 0.3f, AntiRollFront = 9000f, AntiRollRear = 9000f,
            ComOffset = new Vector3(0f, -0.35f, 0f), GearShiftingDelay = 0.35f, MaxEngineRpm = 6000f,
            Drag = 0.04f,
        },
        // Nimble quad: tiny and light, sharp steering, short travel.
        _ => new VehicleTuning
        {
            Mass = 380f, EngineTorque = 760f, BrakeTorque = 900f, MaxSpeed = 95f, Gears = 5,
            Drive = Velk_CarControllerV3.WheelType.RWD, SteerAngle = 42f, HighSpeedSteerAngle = 18f, HighSpeedSteerAngleAtSpeed = 80f,
            Spring = 14000f, Damper = 900f, SuspensionDistance = 0.2f, AntiRollFront = 2500f, AntiRollRear = 2500f,
            ComOffset = new Vector3(0f, -0.25f, 0f), GearShiftingDelay = 0.25f, MaxEngineRpm = 8000f,
        },
    };

    static partial void EquipForDriving(VehicleKind kind, SceneObject vehicle, ref bool equipped)
    {
        Rig(vehicle, VehicleLooks.Measures(kind), Tuning(kind));
        equipped = true;
    }

    /// <summary>Rigs a look built by <see cref="VehicleLooks.Build"/> with the given tuning.</summary>
    public static Velk_CarControllerV3 Rig(SceneObject vehicle, VehicleMeasures look, VehicleTuning t)
    {
        var engine = vehicle.Engine;
        VehicleAssets.Ensure(engine);
        // Nothing may wake before every reference is in place.
        bool wasActive = vehicle.ActiveSelf;
        vehicle.SetActive(false);

        var body = vehicle.AddComponent<RigidBody>();
        body.Mass = t.Mass;
        body.Drag = t.Drag;
        body.AngularDrag = t.AngularDrag;

        // The hull sits on the root: the level's lines and zones recognise the "Car" tag on the collider's object,
        // and the leaning body mesh is a child, so the lean never moves the physics shape.
        var hull = vehicle.AddComponent<BoxCollider>();
        float bottom = look.WheelRadius * 0.9f, top = look.Height * 0.9f;
        hull.Size = new Vector3(look.Width * 0.92f, top - bottom, look.Length * 0.95f);
        hull.Center = new Vector3(0f, (top + bottom) * 0.5f, 0f);

        var com = vehicle.FindChild("COM");
        if (com == null)
        {
            com = new SceneObject(engine, "COM", vehicle);
            com.Placement.LocalPosition = look.CenterOfMass;
        }
        com.Placement.LocalPosition += t.ComOffset;

        var wheelsRoot = new SceneObject(engine, "Wheel Colliders", vehicle);
        var centres = look.WheelCenters;
        var colliders = new Velk_WheelCollider[4];
        var models = new Placement?[4];
        for (int i = 0; i < 4; i++)
        {
            string name = VehicleLooks.WheelNames[i];
            models[i] = vehicle.FindChild("Wheels/" + name)?.Placement;
            var w = new SceneObject(engine, name, wheelsRoot);
            // The suspension rests near half travel, so its top sits half a travel above the model's hub.
            w.Placement.LocalPosition = centres[i] + new Vector3(0f, t.SuspensionDistance * 0.5f, 0f);
            var pw = w.AddComponent<PhysicsWheel>();
            pw.Radius = look.WheelRadius;
            pw.SuspensionDistance = t.SuspensionDistance;
            pw.Suspension = new SuspensionSpring(t.Spring, t.Damper, 0.5f);
            pw.ForceAppPointDistance = 0.2f;
            pw.ForwardFriction = new FrictionCurve(0.3f, 1f, 0.8f, 0.6f, 1.5f * t.TyreGrip);
            pw.SidewaysFriction = new FrictionCurve(0.3f, 1f, 0.5f, 0.8f, 1.5f * t.TyreGrip);
            colliders[i] = w.AddComponent<Velk_WheelCollider>();
        }

        var car = vehicle.AddComponent<Velk_CarControllerV3>();
        car.FrontLeftWheelCollider = colliders[0];
        car.FrontRightWheelCollider = colliders[1];
        car.RearLeftWheelCollider = colliders[2];
        car.RearRightWheelCollider = colliders[3];
        car.FrontLeftWheelTransform = models[0];
        car.FrontRightWheelTransform = models[1];
        car.RearLeftWheelTransform = models[2];
        car.RearRightWheelTransform = models[3];
        car.COM = com.Placement;
        car.chassis = vehicle.FindChild("Body");
        car._wheelTypeChoise = t.Drive;
        car.biasedWheelTorque = t.BiasedRear;
        car.engineTorque = t.EngineTorque;
        car.brakeTorque = t.BrakeTorque;
        car.maxspeed = t.MaxSpeed;
        car.totalGears = t.Gears;
        car.steerAngle = t.SteerAngle;
        car.highspeedsteerAngle = t.HighSpeedSteerAngle;
        car.highspeedsteerAngleAtspeed = t.HighSpeedSteerAngleAtSpeed;
        car.antiRollFrontHorizontal = t.AntiRollFront;
        car.antiRollRearHorizontal = t.AntiRollRear;
        car.gearShiftingDelay = t.GearShiftingDelay;
        car.maxEngineRPM = t.MaxEngineRpm;
        car.useNOS = t.Nitrous;
        Sound.VehicleVoices.Fit(car, look.Kind);

        vehicle.SetActive(wasActive);
        return car;
    }
}
