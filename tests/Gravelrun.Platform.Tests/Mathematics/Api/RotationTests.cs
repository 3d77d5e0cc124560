/*
 * Fixes the rotation conventions that other code can rely on: angles in degrees, roll applied
 * first, then pitch, then yaw, with +Z as forward. Results are mostly judged by the angle between
 * two rotations or by where a vector ends up, because different Euler triples can describe the
 * same rotation. Angles are compared one by one only where the triple is unique.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Tests.Mathematics.Api;

public class RotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 15f)]
    [InlineData(80f, 300f, 270f)]
    [InlineData(280f, 10f, 100f)]
    [InlineData(90f, 30f, 20f)]     // straight down: yaw and roll share an axis
    [InlineData(270f, 10f, 40f)]    // straight up
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.ToEuler(q);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        // At the poles only a combination of yaw and roll survives. Pitch 90 with yaw 30 and roll
        // 20 is the same rotation as yaw 10 with no roll, so the rotations are compared and not
        // the angles.
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.05f, $"({x}, {y}, {z}) read back as {back}");
        // Where the pitch is inside (-90, 90) the angles themselves come back.
        if (x < 90f || x > 270f)
        {
            Assert.Equal(0f, Helpers.AngleGap(x, back.X), 2);
            Assert.Equal(0f, Helpers.AngleGap(y, back.Y), 2);
            Assert.Equal(0f, Helpers.AngleGap(z, back.Z), 2);
        }
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // In a quaternion product the rightmost factor acts first, so this reads as roll about Z,
        // then pitch about X, then yaw about Y.
        var composed = Rotation.AngleAxis(40f, Vector3.UnitY) * Rotation.AngleAxis(25f, Vector3.UnitX) * Rotation.AngleAxis(70f, Vector3.UnitZ);
        Assert.True(Rotation.Angle(composed, Rotation.Euler(25f, 40f, 70f)) < 0.01f);
        var wrongOrder = Rotation.AngleAxis(70f, Vector3.UnitZ) * Rotation.AngleAxis(25f, Vector3.UnitX) * Rotation.AngleAxis(40f, Vector3.UnitY);
        Assert.True(Rotation.Angle(wrongOrder, Rotation.Euler(25f, 40f, 70f)) > 1f, "the order is not y-x-z");
    }

    [Theory]
    // Euler (x, y, z), a vector, where it goes
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]    // positive yaw turns forward to the right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // positive pitch tips the nose down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]    // positive roll lifts the right side
    public void Signs_of_the_world_conventions(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var v = Vector3.Transform(new Vector3(vx, vy, vz), Rotation.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), v) < 1e-5f, $"got {v}");
    }

    [Fact]
    public void Look_and_from_to_rotations_point_where_asked()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        var look = Rotation.LookRotation(dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
        Assert.True(Vector3.Transform(Vector3.UnitY, look).Y > 0, "up stays up-ish");
        var ft = Rotation.FromToRotation(Vector3.UnitX, dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitX, ft)) < 1e-5f);
        // Opposite vectors have a zero cross product, so it gives no axis to turn about. Any
        // perpendicular axis will do, which is why only the final direction is checked.
        var flip = Rotation.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, flip)) < 1e-5f);
    }

    static class Helpers
    {
        /// <summary>
        /// Gives the shorter way round the circle, from 0 to 180. For 359.9 and 0.1 the plain
        /// difference is 359.8, and the result is 0.2.
        /// </summary>
        public static float AngleGap(float a, float b)
        {
            float d = MathF.Abs((a - b) % 360f);
            return MathF.Min(d, 360f - d);
        }
    }
}
