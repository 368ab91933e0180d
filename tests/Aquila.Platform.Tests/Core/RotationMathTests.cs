/*
 * Pins down the conventions and numeric edge cases of Rotation, Mathx and GameRandom. The tests
 * call these helpers directly and need no host or scene. Angles are in degrees, forward is +Z, and
 * a positive yaw turns forward towards +X. Most rotation tests turn a known axis and compare the
 * resulting vector through Near, because two quaternions of opposite sign describe the same
 * rotation.
 */
namespace Aquila.Platform.Tests.Core;

public class RotationMathTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. Angles are not
    /// wrapped: 359.999 and 0 count as far apart when Euler triples are compared.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// In each row the first three numbers are the angles, the next three the axis and the last
    /// three the expected direction.
    /// </summary>
    [Theory]
    // Euler angles, a local axis, where it points in the world.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // yaw right: forward becomes right
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // pitch: nose down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // roll left: right wing up
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_turns_axes_the_left_handed_way(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Rotation.Euler(x, y, z)));

    [Fact]
    public void Euler_30_pitches_the_nose_down_and_matches_the_component_formula()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(30, 0, 0));
        // The exact result is (0, -0.5, 0.866), and the limits lie just inside it.
        Assert.True(f.Y < -0.49f && f.Z > 0.86f);
        // Composition order is Y * X * Z.
        var q = Rotation.Euler(20, 40, 60);
        // In a quaternion product the right-hand factor acts first, so the vector is rolled by 60,
        // then pitched by 20, then yawed by 40.
        var composed = Rotation.AngleAxis(40, Vector3.UnitY) * Rotation.AngleAxis(20, Vector3.UnitX) * Rotation.AngleAxis(60, Vector3.UnitZ);
        // The absolute value accepts q and -q alike, and a dot product near 1 in size means the
        // same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);
    }

    /// <summary>
    /// A pitch beyond 90 comes back as another triple for the same rotation: (100, 0, 0) reads as
    /// (80, 180, 180). Negative angles gain 360, so -45 reads as 315.
    /// </summary>
    [Theory]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(100, 0, 0, 80, 180, 180)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(0, -0.001, 0, 0, 0, 0)]          // a hair below zero reads as 0
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(-45, 200, -10, 315, 200, 350)]
    public void Reading_euler_angles_back_wraps_into_0_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Near(new Vector3(ex, ey, ez), e, 2e-3f);
    }

    /// <summary>
    /// At a pitch of 90, yaw and roll turn about the same line, so the angles are not unique.
    /// ToEuler settles this by setting z to 0.
    /// </summary>
    [Fact]
    public void Euler_at_the_pole_takes_z_as_zero()
    {
        var e = Rotation.ToEuler(Rotation.Euler(90, 30, 0));
        Assert.Equal(90, e.X, 0.05);
        Assert.Equal(0, e.Z, 0.05);
        var back = Rotation.Euler(e);
        Near(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 30, 0)), Vector3.Transform(Vector3.UnitZ, back), 2e-3f);
    }

    [Fact]
    public void LookRotation_follows_the_basis_rules()
    {
        var q = Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Right is up crossed with forward: (0, 1, 0) x (1, 0, 1) gives (1, 0, -1) before
        // normalising.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
        // A zero forward has no direction to normalise, and the result is the identity.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Forward parallel to up: the shortest turn from +Z.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    /// <summary>
    /// The negated b makes the dot product with a negative. Without allowing for the sign, the
    /// angle would come out as 320 instead of 40. A factor of 3 is clamped to 1 and ends at 50.
    /// </summary>
    [Fact]
    public void Lerp_and_slerp_take_the_short_way_and_clamp()
    {
        var a = Rotation.Euler(0, 10, 0);
        var b = -Rotation.Euler(0, 50, 0); // same rotation, opposite sign
        Assert.Equal(30f, Rotation.ToEuler(Rotation.Lerp(a, b, 0.5f)).Y, 2);
        Assert.Equal(30f, Rotation.ToEuler(Rotation.Slerp(a, b, 0.5f)).Y, 2);
        Assert.Equal(50f, Rotation.ToEuler(Rotation.Slerp(a, b, 3f)).Y, 2);
        Assert.Equal(40f, Rotation.Angle(a, b), 2);
        Assert.Equal(0f, Rotation.Angle(a, a));
    }

    /// <summary>
    /// The velocity is passed by reference and carries the motion from call to call, so each
    /// movement needs its own variable.
    /// </summary>
    [Fact]
    public void SmoothDamp_matches_the_reference_values()
    {
        float v = 0;
        float x = Mathx.SmoothDamp(0, 10, ref v, 0.3f, 1f / 60f);
        Assert.Equal(0.05592f, x, 4);
        Assert.Equal(6.6294f, v, 3);
        // Starts at 1 because the first step is already done, making 60 steps or one second in
        // total.
        for (int i = 1; i < 60; i++) x = Mathx.SmoothDamp(x, 10, ref v, 0.3f, 1f / 60f);
        Assert.Equal(9.9016f, x, 3);

        float av = 0;
        // The short way from 350 to 10 is 20 degrees upwards, twice the distance of the first
        // case, so the first step is twice 0.0559, about 0.1118.
        Assert.Equal(350.1118f, Mathx.SmoothDampAngle(350, 10, ref av, 0.3f, 1f / 60f), 3);

        // Never overshoots, even with a huge step or a head start towards the target.
        float ov = 0;
        Assert.InRange(Mathx.SmoothDamp(0, 10, ref ov, 0.01f, 10f), 9.99f, 10f);
        // At this speed one step would fly past 10, so the result stops at the target and the
        // velocity is reset to 0.
        float fast = 500;
        Assert.Equal(10f, Mathx.SmoothDamp(9, 10, ref fast, 0.3f, 0.1f));
        Assert.Equal(0f, fast);
    }

    /// <summary>
    /// The upper end belongs to the range and the lower does not: -180 is returned as 180. For 10
    /// to 350 the difference of 340 loses 360 and gives -20.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(720, 0, 0)]
    public void DeltaAngle_is_in_minus_180_to_180(float current, float target, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 3);

    /// <summary>
    /// An integer range whose bounds are equal returns that bound instead of throwing.
    /// </summary>
    [Fact]
    public void Random_ranges_exclude_the_integer_max_and_include_float_bounds()
    {
        var r = new GameRandom(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.Equal(5, r.Range(5, 5));
        for (int i = 0; i < 2000; i++)
        {
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
    }
}
