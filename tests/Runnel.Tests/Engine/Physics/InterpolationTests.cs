using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class InterpolationTests
{
    const float Speed = 5f;
    // A 540 pixel wide screen showing 9 units.
    const float PixelsPerUnit = 540f / 9f;

    static (List<float> shown, List<float> body) Run(int fps, RigidbodyInterpolation2D mode)
    {
        using var t = new TempScene();
        t.host.frameTime = 1f / fps;
        var go = t.scene.CreateObject("Runner");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.drag = 0f;
        rb.interpolation = mode;
        go.AddComponent<BoxCollider2D>();
        rb.velocity = new Vector2(Speed, 0f);
        t.host.RunFrames(fps); // a second to settle
        var shown = new List<float>();
        var body = new List<float>();
        for (int i = 0; i < 2 * fps; i++)
        {
            t.host.Step();
            shown.Add(go.transform.position.X);
            body.Add(rb.position.X);
        }
        return (shown, body);
    }

    static float StepSpread(List<float> xs)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 1; i < xs.Count; i++)
        {
            float step = (xs[i] - xs[i - 1]) * PixelsPerUnit;
            min = MathF.Min(min, step);
            max = MathF.Max(max, step);
        }
        return max - min;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(144)]
    public void An_interpolated_body_moves_its_object_by_an_even_step_every_frame_while_the_body_keeps_the_physics_pose(int fps)
    {
        var (shown, body) = Run(fps, RigidbodyInterpolation2D.Interpolate);
        Assert.True(StepSpread(shown) < 0.5f, $"at {fps} fps the screen step varies by {StepSpread(shown):F2} px");
        // The mean step is the speed's.
        Assert.Equal(Speed / fps * PixelsPerUnit, (shown[^1] - shown[0]) / (shown.Count - 1) * PixelsPerUnit, 1);
        for (int i = 0; i < body.Count; i++)
        {
            // The body is where the steps put it (a whole number of 0.1 unit steps from the start), and the object
            // shows a pose at most one step behind it.
            float steps = body[i] / (Speed * 0.02f);
            Assert.True(MathF.Abs(steps - MathF.Round(steps)) < 1e-2f, $"body at {body[i]} is between steps");
            Assert.InRange(body[i] - shown[i], -1e-4f, Speed * 0.02f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Without_interpolation_the_object_judders_at_frame_rates_other_than_the_step_rate(int fps)
    {
        var (shown, body) = Run(fps, RigidbodyInterpolation2D.None);
        Assert.True(StepSpread(shown) > 2f, $"spread {StepSpread(shown)}");
        Assert.Equal(body, shown);
    }

    [Fact]
    public void Game_code_that_moves_an_interpolated_object_puts_the_body_there()
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("Runner");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        go.AddComponent<BoxCollider2D>();
        rb.velocity = new Vector2(Speed, 0f);
        t.host.RunFrames(30);
        go.transform.position = new Vector3(-20f, 3f, 0f);
        // Two frames of 1/60 s hold one step or two.
        t.host.RunFrames(2);
        // Moved from there by at most two steps, and shown without gliding over from the old place.
        Assert.InRange(rb.position.X, -20f + Speed * 0.02f - 1e-4f, -20f + 2 * Speed * 0.02f + 1e-4f);
        Assert.Equal(3f, rb.position.Y, 4);
        Assert.InRange(go.transform.position.X, -20f - 1e-4f, rb.position.X + 1e-4f);
    }
}
