/*
 * Checks that the engine's forms of a rotation agree: Euler angles, quaternions and the
 * local-to-world matrix. Rotations are compared by the absolute dot product of their quaternions
 * or by where they send a unit vector, within a small tolerance, since one turn can have several
 * sets of angles. The last test covers the limits of the scene's fixed time step.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 20f)]
    [InlineData(10f, 200f, 300f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Mathf.QuaternionToEuler(Mathf.EulerToQuaternion(new Vector3(x, y, z)));
        var again = Mathf.EulerToQuaternion(back);
        var q = Mathf.EulerToQuaternion(new Vector3(x, y, z));
        // The same turn (a quaternion and its negation are one rotation).
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void World_rotation_agrees_with_the_matrix_under_a_turned_parent()
    {
        using var t = new TempScene();
        var parent = t.scene.CreateObject("parent");
        parent.transform.localEulerAngles = new Vector3(0, 60, 0);
        var child = t.scene.CreateObject("child", parent.transform);
        child.transform.localEulerAngles = new Vector3(0, 0, 90);

        var fromMatrix = Vector3.TransformNormal(Vector3.UnitX, child.transform.localToWorldMatrix);
        var fromRotation = Vector3.Transform(Vector3.UnitX, child.transform.rotation);
        Assert.True(Vector3.Distance(fromMatrix, fromRotation) < 1e-4f, $"{fromMatrix} vs {fromRotation}");

        // Setting the world rotation and reading it back gives the same turn, and the drawing follows.
        var wanted = Mathf.EulerToQuaternion(new Vector3(20, 0, 45));
        // The child still sits under a parent turned by 60 degrees, so the setter has to take the
        // parent's turn out for the world rotation to come back as wanted.
        child.transform.rotation = wanted;
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.transform.rotation)) > 0.9999f);
        var drawn = Vector3.TransformNormal(Vector3.UnitY, child.transform.localToWorldMatrix);
        Assert.True(Vector3.Distance(drawn, Vector3.Transform(Vector3.UnitY, wanted)) < 1e-4f);
    }

    [Fact]
    public void A_fixed_step_must_be_a_positive_time()
    {
        using var t = new TempScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.scene.time.fixedDeltaTime = 0f);
        // NaN needs its own case because ordered comparisons with it are false: a check written as
        // value <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.scene.time.fixedDeltaTime = float.NaN);
        t.scene.time.fixedDeltaTime = 0.01f;
        Assert.Equal(0.01f, t.scene.time.fixedDeltaTime);
    }
}
