using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Templates;

// The bodies are boxes, wedges and cylinders: readable silhouettes at chase-camera distance for few triangles.
public static partial class VehicleLooks
{
    static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    static readonly Color Rim = new(0.62f, 0.64f, 0.66f);
    static readonly Color Glass = new(0.10f, 0.14f, 0.20f);
    static readonly Color Frame = new(0.12f, 0.12f, 0.13f);
    static readonly Color Lamp = new(1.0f, 0.95f, 0.75f);
    static readonly Color Tail = new(0.85f, 0.10f, 0.08f);

    public static Color Paint(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new Color(0.78f, 0.16f, 0.12f),
        VehicleKind.Combat => new Color(0.90f, 0.68f, 0.20f),
        VehicleKind.ArmyCar => new Color(0.33f, 0.40f, 0.22f),
        _ => new Color(0.15f, 0.42f, 0.80f),
    };

    static Color Tone(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null)
    {
        var o = Objects.Create(name, parent);
        o.Placement.LocalPosition = at;
        if (euler is { } e) o.Placement.LocalRotation = Rotation.Euler(e);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Gravelrun.Content.Art.Props.LitColor(color);
        return o;
    }

    static SceneObject Box(SceneObject parent, string name, Vector3 size, Color color, Vector3 at, Vector3? euler = null) =>
        Part(parent, name, Gravelrun.Content.Art.Props.BoxMesh(size), color, at, euler);

    static partial void BuildWheelMeshes(VehicleMeasures look, SceneObject wheel, bool rightSide)
    {
        // The wheel object itself stays unrotated so the rig can spin and steer it about its own axes.
        var tyre = Part(wheel, "Tyre", MeshBuilder.Cylinder(look.WheelRadius, look.WheelWidth, 20), Tyre, Vector3.Zero, new Vector3(0, 0, 90));
        float side = rightSide ? 1 : -1;
        Part(tyre.Parent!, "Rim", MeshBuilder.Cylinder(look.WheelRadius * 0.58f, look.WheelWidth + 0.02f, 14), Rim,
            new Vector3(side * 0.005f, 0, 0), new Vector3(0, 0, 90));
        Box(wheel, "Hub", new Vector3(look.WheelWidth + 0.05f, look.WheelRadius * 0.22f, look.WheelRadius * 0.22f), Frame, Vector3.Zero);
    }

    static partial void BuildBodyMeshes(VehicleMeasures look, SceneObject body)
    {
        var paint = Paint(look.Kind);
        switch (look.Kind)
        {
            case VehicleKind.Truck: Truck(look, body, paint); break;
            case VehicleKind.Combat: Combat(look, body, paint); break;
            case VehicleKind.ArmyCar: ArmyCar(look, body, paint); break;
            default: Quad(look, body, paint); break;
        }
    }

    static void Lights(SceneObject body, float x, float y, float front, float back, float size)
    {
        Box(body, "HeadlightL", new Vector3(size * 1.6f, size, 0.06f), Lamp, new Vector3(-x, y, front));
        Box(body, "HeadlightR", new Vector3(size * 1.6f, size, 0.06f), Lamp, new Vector3(x, y, front));
        Box(body, "TaillightL", new Vector3(size * 1.2f, size * 0.8f, 0.06f), Tail, new Vector3(-x, y, back));
        Box(body, "TaillightR", new Vector3(size * 1.2f, size * 0.8f, 0.06f), Tail, new Vector3(x, y, back));
    }

    static void Truck(VehicleMeasures s, SceneObject b, Color paint)
    {
        var dark = Tone(paint, 0.7f);
        Box(b, "Frame", new Vector3(1.3f, 0.28f, 4.5f), Frame, new Vector3(0, 0.72f, 0));
        Box(b, "Sills", new Vector3(2.0f, 0.55f, 4.8f), paint, new Vector3(0, 1.08f, 0));
        Box(b, "Hood", new Vector3(1.96f, 0.3f, 1.45f), paint, new Vector3(0, 1.5f, 1.65f));
        Box(b, "Cab", new Vector3(1.9f, 0.82f, 1.6f), paint, new Vector3(0, 1.76f, 0.2f));
        Box(b, "Windshield", new Vector3(1.74f, 0.62f, 0.06f), Glass, new Vector3(0, 1.8f, 1.02f), new Vector3(-22, 0, 0));
        Box(b, "SideWindowL", new Vector3(0.04f, 0.5f, 1.2f), Glass, new Vector3(-0.96f, 1.86f, 0.25f));
        Box(b, "SideWindowR", new Vector3(0.04f, 0.5f, 1.2f), Glass, new Vector3(0.96f, 1.86f, 0.25f));
        Box(b, "RearWindow", new Vector3(1.6f, 0.42f, 0.04f), Glass, new Vector3(0, 1.9f, -0.61f));
        Box(b, "BedFloor", new Vector3(1.9f, 0.1f, 1.8f), dark, new Vector3(0, 1.38f, -1.5f));
        Box(b, "BedWallL", new Vector3(0.1f, 0.4f, 1.8f), paint, new Vector3(-0.95f, 1.55f, -1.5f));
        Box(b, "BedWallR", new Vector3(0.1f, 0.4f, 1.8f), paint, new Vector3(0.95f, 1.55f, -1.5f));
        Box(b, "Tailgate", new Vector3(1.9f, 0.4f, 0.1f), paint, new Vector3(0, 1.55f, -2.38f));
        Box(b, "BullBar", new Vector3(1.7f, 0.5f, 0.12f), Frame, new Vector3(0, 1.1f, 2.5f));
        Box(b, "RoofLights", new Vector3(1.2f, 0.12f, 0.16f), Lamp, new Vector3(0, 2.22f, 0.8f));
        Lights(b, 0.72f, 1.35f, 2.41f, -2.41f, 0.16f);
        Fenders(s, b, dark, 1.06f, 2.08f);
    }

    static void Fenders(VehicleMeasures s, SceneObject b, Color color, float height, float width)
    {
        float z = s.Wheelbase / 2;
        float y = s.WheelRadius * 2 + 0.08f;
        foreach (float zz in new[] { z, -z })
        {
            Box(b, zz > 0 ? "FenderFL" : "FenderRL", new Vector3(s.WheelWidth + 0.14f, 0.08f, s.WheelRadius * 2.3f), color, new Vector3(-s.Track / 2, y, zz));
            Box(b, zz > 0 ? "FenderFR" : "FenderRR", new Vector3(s.WheelWidth + 0.14f, 0.08f, s.WheelRadius * 2.3f), color, new Vector3(s.Track / 2, y, zz));
        }
    }

    static void Combat(VehicleMeasures s, SceneObject b, Color paint)
    {
        Box(b, "Floor", new Vector3(1.5f, 0.22f, 3.3f), Frame, new Vector3(0, 0.62f, 0));
        Box(b, "Tub", new Vector3(1.6f, 0.42f, 2.6f), paint, new Vector3(0, 0.9f, -0.1f));
        Part(b, "Nose", MeshBuilder.Wedge(new Vector3(1.5f, 0.42f, 1.0f)), paint, new Vector3(0, 0.9f, 1.6f));
        Box(b, "Engine", new Vector3(1.1f, 0.5f, 0.8f), Frame, new Vector3(0, 1.2f, -1.35f));
        Box(b, "SeatL", new Vector3(0.5f, 0.6f, 0.5f), Frame, new Vector3(-0.38f, 1.25f, -0.4f));
        Box(b, "SeatR", new Vector3(0.5f, 0.6f, 0.5f), Frame, new Vector3(0.38f, 1.25f, -0.4f));
        float t = 0.09f, top = 1.95f;
        // Roll cage: four posts, two hoops and a roof bar.
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            Box(b, x < 0 ? "CagePostFL" : "CagePostFR", new Vector3(t, 0.95f, t), Frame, new Vector3(x, 1.5f, 0.55f), new Vector3(-18, 0, 0));
            Box(b, x < 0 ? "CagePostRL" : "CagePostRR", new Vector3(t, 0.95f, t), Frame, new Vector3(x, 1.5f, -0.9f));
            Box(b, x < 0 ? "CageSideL" : "CageSideR", new Vector3(t, t, 1.35f), Frame, new Vector3(x, top, -0.3f));
        }
        Box(b, "CageFront", new Vector3(1.5f, t, t), Frame, new Vector3(0, top, 0.38f));
        Box(b, "CageRear", new Vector3(1.5f, t, t), Frame, new Vector3(0, top, -0.95f));
        Box(b, "Spoiler", new Vector3(1.7f, 0.06f, 0.4f), paint, new Vector3(0, 1.75f, -1.7f));
        Box(b, "SpoilerPostL", new Vector3(0.06f, 0.3f, 0.06f), Frame, new Vector3(-0.55f, 1.58f, -1.65f));
        Box(b, "SpoilerPostR", new Vector3(0.06f, 0.3f, 0.06f), Frame, new Vector3(0.55f, 1.58f, -1.65f));
        Box(b, "LightBar", new Vector3(1.1f, 0.12f, 0.14f), Lamp, new Vector3(0, top + 0.1f, 0.4f));
        Lights(b, 0.55f, 0.95f, 2.05f, -1.8f, 0.13f);
        Fenders(s, b, Tone(paint, 0.75f), 0.9f, 1.9f);
    }

    static void ArmyCar(VehicleMeasures s, SceneObject b, Color paint)
    {
        var canvas = new Color(0.42f, 0.40f, 0.28f);
        Box(b, "Frame", new Vector3(1.3f, 0.25f, 3.9f), Frame, new Vector3(0, 0.7f, 0));
        Box(b, "Body", new Vector3(1.85f, 0.7f, 3.7f), paint, new Vector3(0, 1.12f, -0.1f));
        Box(b, "Hood", new Vector3(1.7f, 0.2f, 1.2f), Tone(paint, 0.9f), new Vector3(0, 1.55f, 1.1f));
        Box(b, "Grille", new Vector3(1.3f, 0.55f, 0.08f), Frame, new Vector3(0, 1.18f, 1.8f));
        Box(b, "WindshieldFrame", new Vector3(1.75f, 0.6f, 0.06f), paint, new Vector3(0, 1.9f, 0.45f), new Vector3(-10, 0, 0));
        Box(b, "Windshield", new Vector3(1.6f, 0.48f, 0.07f), Glass, new Vector3(0, 1.9f, 0.45f), new Vector3(-10, 0, 0));
        Box(b, "Canopy", new Vector3(1.8f, 0.6f, 1.9f), canvas, new Vector3(0, 1.78f, -0.75f));
        Part(b, "SpareWheel", MeshBuilder.Cylinder(s.WheelRadius * 0.95f, 0.28f, 16), Tyre, new Vector3(0, 1.25f, -2.1f), new Vector3(90, 0, 0));
        Box(b, "JerryCan", new Vector3(0.25f, 0.45f, 0.15f), Tone(paint, 0.6f), new Vector3(0.7f, 1.25f, -2.02f));
        Box(b, "Star", new Vector3(0.05f, 0.45f, 0.45f), new Color(0.92f, 0.92f, 0.88f), new Vector3(-0.93f, 1.15f, -0.3f), new Vector3(45, 0, 0));
        Lights(b, 0.62f, 1.25f, 1.85f, -1.96f, 0.15f);
        Fenders(s, b, Tone(paint, 0.8f), 1.0f, 2.0f);
    }

    static void Quad(VehicleMeasures s, SceneObject b, Color paint)
    {
        Box(b, "Frame", new Vector3(0.55f, 0.22f, 1.6f), Frame, new Vector3(0, 0.42f, 0));
        Box(b, "Tank", new Vector3(0.62f, 0.32f, 0.7f), paint, new Vector3(0, 0.72f, 0.2f));
        Box(b, "Seat", new Vector3(0.44f, 0.16f, 0.8f), Frame, new Vector3(0, 0.86f, -0.35f));
        Box(b, "FrontFender", new Vector3(1.2f, 0.08f, 0.75f), paint, new Vector3(0, 0.72f, s.Wheelbase / 2));
        Box(b, "RearFender", new Vector3(1.2f, 0.08f, 0.75f), paint, new Vector3(0, 0.72f, -s.Wheelbase / 2));
        Box(b, "FrontRack", new Vector3(0.9f, 0.05f, 0.3f), Frame, new Vector3(0, 0.8f, 0.95f));
        Box(b, "Steerer", new Vector3(0.07f, 0.45f, 0.07f), Frame, new Vector3(0, 0.95f, 0.45f), new Vector3(-20, 0, 0));
        Box(b, "Handlebar", new Vector3(0.8f, 0.05f, 0.05f), Frame, new Vector3(0, 1.17f, 0.38f));
        Box(b, "GripL", new Vector3(0.14f, 0.07f, 0.07f), Tyre, new Vector3(-0.44f, 1.17f, 0.38f));
        Box(b, "GripR", new Vector3(0.14f, 0.07f, 0.07f), Tyre, new Vector3(0.44f, 1.17f, 0.38f));
        Box(b, "Headlight", new Vector3(0.3f, 0.12f, 0.06f), Lamp, new Vector3(0, 0.82f, 0.62f));
        Box(b, "Taillight", new Vector3(0.22f, 0.08f, 0.05f), Tail, new Vector3(0, 0.78f, -0.76f));
    }
}
