/*
 * Builds small physics scenes for tests and runs them without a display. PhysicsScene owns a
 * HeadlessRunner whose frame time and fixed step are set to the same 0.02 s, so Steps and Seconds
 * advance the simulation by a known number of physics steps. Its builders create an object through
 * Object, then add the collider, body or terrain. BoxCarRig uses the same Object method to hang
 * four wheels under one chassis body, and its drive methods write to those wheels. Nothing moves
 * until the scene is stepped, and disposing the scene disposes the runner.
 */
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Platform.Tests.Physics;

/// <summary>A headless engine where one frame is one 0.02 s physics step, and builders for common scenes.</summary>
public sealed class PhysicsScene : IDisposable
{
    public readonly HeadlessRunner Runner;
    public Engine Engine => Runner.Engine;
    public PhysicsWorld World => Engine.System<PhysicsWorld>();

    public PhysicsScene()
    {
        Runner = new HeadlessRunner(frameSeconds: 0.02f);
        Engine.Time.FixedDeltaTime = 0.02f;
    }

    public void Steps(int n) => Runner.Step(n);
    /// <summary>
    /// Rounding, not truncating, keeps a quotient just below a whole number from losing a step: 2 s
    /// gives 100 steps.
    /// </summary>
    public void Seconds(float s) => Runner.Step((int)MathF.Round(s / 0.02f));

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        Engine.MakeCurrent();
        var o = new SceneObject(Engine, name, parent);
        o.Placement.Position = position;
        return o;
    }

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public BoxCollider Ground(float topY = 0f, float size = 400f, Quaternion? rotation = null)
    {
        // The box is 2 m thick, so its centre lies 1 m below the top face: topY 0 puts the centre
        // at -1.
        var o = Object("Ground", new Vector3(0, topY - 1f, 0));
        if (rotation is { } r)
        {
            o.Placement.Rotation = r;
            // Turns the centre's 1 m offset along with the box, so the middle of the top face
            // stays at (0, topY, 0) whatever the slope.
            o.Placement.Position = Vector3.Transform(new Vector3(0, -1f, 0), r) + new Vector3(0, topY, 0);
        }
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 2f, size);
        return c;
    }

    public RigidBody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = Object(name, position);
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public Terrain Terrain(int resolution, Vector3 size, Func<float, float, float>? height = null, Vector3? position = null)
    {
        var data = new TerrainData(resolution, size);
        if (height != null) data.SetHeights(height);
        else data.HeightsChanged();
        var o = Object("Terrain", position ?? Vector3.Zero);
        var t = o.AddComponent<Terrain>();
        // The data are assigned before the collider is added, so the collider joins an object
        // whose terrain is already filled.
        t.Data = data;
        o.AddComponent<TerrainCollider>();
        return t;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>The 1,500 kg four-wheel test rig: 1.8 × 1.2 × 4.2 m box chassis, wheels of radius 0.35 m.</summary>
public sealed class BoxCarRig
{
    public readonly RigidBody Body;
    public readonly PhysicsWheel[] Wheels; // FL, FR, RL, RR
    public PhysicsWheel FrontLeft => Wheels[0];
    public PhysicsWheel FrontRight => Wheels[1];
    public const float Wheelbase = 2.7f;

    public BoxCarRig(PhysicsScene scene, Vector3 position, Quaternion? rotation = null, float mass = 1500f, Action<PhysicsWheel>? tune = null)
    {
        var o = scene.Object("Rig", position);
        if (rotation is { } r) o.Placement.Rotation = r;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        Body = o.AddComponent<RigidBody>();
        Body.Mass = mass;
        Body.AngularDrag = 0f;
        Body.MaxAngularVelocity = 50f;
        Wheels = new PhysicsWheel[4];
        // The order matters, because Steer turns indices 0 and 1. The z offsets of ±1.35 m add up
        // to Wheelbase.
        var spots = new[] { new Vector3(-0.8f, -0.3f, 1.35f), new Vector3(0.8f, -0.3f, 1.35f), new Vector3(-0.8f, -0.3f, -1.35f), new Vector3(0.8f, -0.3f, -1.35f) };
        for (int i = 0; i < 4; i++)
        {
            var wo = scene.Object("Wheel" + i, Vector3.Zero, o);
            // Object sets a world position, so the local pose must be written after parenting for
            // the wheel to follow a moved or turned chassis.
            wo.Placement.LocalPosition = spots[i];
            wo.Placement.LocalRotation = Quaternion.Identity;
            var w = wo.AddComponent<PhysicsWheel>();
            w.Radius = 0.35f;
            w.Mass = 20f;
            w.SuspensionDistance = 0.3f;
            w.Suspension = new SuspensionSpring(35000f, 4500f, 0.5f);
            w.ForceAppPointDistance = 0.3f;
            // Runs once per wheel after the defaults, so a test can override any of them.
            tune?.Invoke(w);
            Wheels[i] = w;
        }
    }

    public Vector3 Position => Body.Placement.Position;
    /// <summary>
    /// Signed: negative when rolling backwards, and sideways sliding adds nothing.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Placement.Forward);
    /// <summary>
    /// The torque goes to each wheel undivided, so Motor(100) applies 400 in total.
    /// </summary>
    public void Motor(float torque) { foreach (var w in Wheels) w.MotorTorque = torque; }
    public void Brake(float torque) { foreach (var w in Wheels) w.BrakeTorque = torque; }
    public void Steer(float degrees) { Wheels[0].SteerAngle = degrees; Wheels[1].SteerAngle = degrees; }
}
