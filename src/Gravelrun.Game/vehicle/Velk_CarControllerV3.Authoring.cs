/*
 * Turns the assigned wheel models into physics wheels under a new "Wheel Colliders" child and
 * stores the resulting components in the controller's wheel fields. CreateWheelColliders gathers
 * the models, squares the vehicle to the world axes, builds one object per model with
 * ModelHalfHeight supplying its size, then fills the fields by position in a child search. The
 * vehicle's rotation is changed for the duration and put back at the end.
 */
using System.Numerics;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.vehicle;

// Authoring tool: builds the wheel objects from the wheel models. No game code calls it.
public partial class Velk_CarControllerV3
{
    public void CreateWheelColliders()
    {
        var models = new List<Placement>();
        if (FrontLeftWheelTransform != null) models.Add(FrontLeftWheelTransform);
        if (FrontRightWheelTransform != null) models.Add(FrontRightWheelTransform);
        if (RearLeftWheelTransform != null) models.Add(RearLeftWheelTransform);
        if (RearRightWheelTransform != null) models.Add(RearRightWheelTransform);
        int extraCount = 0;
        // A null first entry skips the whole extra list; later nulls only drop themselves, so
        // extraCount counts the models really added.
        if (ExtraRearWheelsTransform.Length > 0 && ExtraRearWheelsTransform[0] != null)
            foreach (var extra in ExtraRearWheelsTransform)
                if (extra != null) { models.Add(extra); extraCount++; }

        // Only the front left model is mandatory, and this return comes before anything in the
        // scene is touched.
        if (FrontLeftWheelTransform == null)
        {
            Log.Error("You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?");
            return;
        }

        var vehicle = Owner;
        var rotation = Placement.Rotation;
        // ModelHalfHeight reads world-axis boxes, so the vehicle must stand unrotated for Y to
        // mean wheel height.
        Placement.Rotation = Quaternion.Identity;

        var holder = new SceneObject(vehicle.Engine, "Wheel Colliders", vehicle);
        holder.Placement.LocalRotation = Quaternion.Identity;
        holder.Placement.LocalPosition = Vector3.Zero;
        holder.Placement.LocalScale = Vector3.One;

        float verticalScale = Placement.LossyScale.Y;
        foreach (var model in models)
        {
            var wheelObject = new SceneObject(vehicle.Engine, model.Owner.Name, holder);
            wheelObject.Placement.Position = model.Position;
            wheelObject.Placement.Rotation = Placement.Rotation;
            wheelObject.Placement.LocalScale = Vector3.One;

            var wheel = wheelObject.AddComponent<PhysicsWheel>();
            // The measured half-height is in world units, so the vehicle's scale is divided out:
            // 0.7 at scale 2 gives 0.35. A zero scale divides by 1 instead.
            wheel.Radius = ModelHalfHeight(model) / (verticalScale == 0f ? 1f : verticalScale);
            wheel.Suspension = new SuspensionSpring(40000f, 1500f, 0.5f);
            wheel.SuspensionDistance = 0.2f;
            wheel.ForceAppPointDistance = 0f;
            wheel.Mass = 40f;
            wheel.WheelDampingRate = 1f;
            wheel.ForwardFriction = new FrictionCurve(0.3f, 1f, 0.8f, 0.6f, 1.5f);
            wheel.SidewaysFriction = new FrictionCurve(0.3f, 1f, 0.5f, 0.8f, 1.5f);
            wheelObject.AddComponent<Velk_WheelCollider>();
        }

        var wheels = vehicle.GetComponentsInChildren<Velk_WheelCollider>(true);
        if (wheels.Length > 0) FrontLeftWheelCollider = wheels[0];
        if (wheels.Length > 1) FrontRightWheelCollider = wheels[1];
        if (wheels.Length > 2) RearLeftWheelCollider = wheels[2];
        if (wheels.Length > 3) RearRightWheelCollider = wheels[3];
        if (extraCount > 0)
        {
            ExtraRearWheelsCollider = new Velk_WheelCollider?[extraCount];
            // Extras follow the four main wheels; with two extras but five wheels found, only
            // entry 0 is filled and entry 1 stays null.
            for (int i = 0; i < extraCount && 4 + i < wheels.Length; i++) ExtraRearWheelsCollider[i] = wheels[4 + i];
        }

        Placement.Rotation = rotation;
    }

    /// <summary>Vertical half-extent of the model's deepest renderer box (the vehicle's own renderer left out).</summary>
    float ModelHalfHeight(Placement model)
    {
        var renderers = model.Owner.GetComponentsInChildren<Renderer>(true);
        float bestDepth = float.NegativeInfinity, halfHeight = 0f;
        foreach (var r in renderers)
        {
            if (ReferenceEquals(r.Owner, Owner)) continue;
            var b = r.WorldBounds;
            // Starting from negative infinity lets the first box win, and ties keep the earlier
            // one; with no renderer the result is 0.
            if (b.Size.Z > bestDepth) { bestDepth = b.Size.Z; halfHeight = b.Extents.Y; }
        }
        return halfHeight;
    }
}
