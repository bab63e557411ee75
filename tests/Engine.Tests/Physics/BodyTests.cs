using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_dynamic_body_is_stopped_by_a_wall_and_both_sides_get_normals_toward_themselves()
    {
        using var world = TestWorlds.Create();
        var wall = world.Wall(new Vector2(5f, 0f), new Vector2(1f, 6f));
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var ball = world.Ball(Vector2.Zero);
        var ballRecorder = ball.SceneObject.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector2(10f, 0f);

        world.Steps(100);

        Assert.InRange(ball.Transform.Position.X, 3.9f, 4.01f);
        Assert.InRange(MathF.Abs(ball.Velocity.X), 0f, 0.1f);
        Assert.Equal(1, ballRecorder.Count("CollisionEnter"));
        Assert.True(ballRecorder.Count("CollisionStay") > 10);
        Assert.Equal(new Vector2(-1f, 0f), ballRecorder.Normals[0]);
        Assert.Equal(new Vector2(1f, 0f), wallRecorder.Normals[0]);
    }
}
