/*
 * Checks how far the player camera leans toward the cursor and how a shake offsets it. The lead is
 * tested first as a plain function of an offset and a distance, then in a running world where the
 * camera has had time to settle. The shake tests read shakeOffset after a known number of frames,
 * with the shake setting given or left alone.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Player;

public sealed class CameraTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// The third row is 50 units long, so its unit vector is (-30/50, 40/50). The first row guards
    /// the zero offset, which has no direction to normalize.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, 1f, 0f)]
    [InlineData(-30f, 40f, -0.6f, 0.8f)]
    [InlineData(0f, -4f, 0f, -1f)]
    public void The_lead_is_zero_on_the_player_and_the_unit_vector_a_few_units_away(float dx, float dy, float x, float y)
    {
        var lead = PlayerCamera.Lead(new Vector2(dx, dy), 4f);

        Assert.Equal(x, lead.X, 4);
        Assert.Equal(y, lead.Y, 4);
    }

    [Fact]
    public void Near_the_player_the_lead_grows_smoothly_with_the_distance()
    {
        var previous = 0f;
        // The factor 0.7071 makes the diagonal offset d units long. A straight ramp to 1 at 4
        // units would add 0.0625 a step, so 0.15 leaves room for a curve but not for a jump.
        for (var d = 0.25f; d < 4f; d += 0.25f)
        {
            var lead = PlayerCamera.Lead(new Vector2(-d, -d) * 0.7071f, 4f).Length();
            Assert.InRange(lead - previous, 0f, 0.15f);
            previous = lead;
        }
    }

    [Fact]
    public void With_the_cursor_far_away_the_camera_rests_its_lead_distance_from_the_player_toward_it()
    {
        using var rig = new PlayerRig(content);
        rig.Cursor.PointAt(PlayerRig.Start + new Vector2(-30f, 40f));
        rig.RunSeconds(2f);

        var rest = rig.Camera.Transform.Position;
        Assert.Equal(PlayerRig.Start + (new Vector2(-0.6f, 0.8f) * rig.Camera.cameraDist), new Vector2(rest.X, rest.Y), new Vector2Comparer(1e-3f));
        Assert.Equal(-10f, rest.Z);
    }

    [Fact]
    public void A_second_shake_replaces_the_first_and_restarts_its_clock()
    {
        // The setting is written before the rig creates the camera, because the rig's constructor
        // already runs two frames.
        using var rig = new PlayerRig(content, world => world.Settings.SetFloat(PlayerCamera.ShakeSetting, 0.5f));
        var camera = rig.Camera;

        camera.Shake(Vector3.UnitY, 2f, 1f);
        rig.Run(6);
        // Strength 2 times the setting 0.5 gives 1, still undiminished after six frames.
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.shakeOffset);

        camera.Shake(Vector3.UnitX, 1f, 0.2f);
        rig.Run(1);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), camera.shakeOffset);
        // Now 16 frames into the second shake, past its 0.2 s but well short of the first one's
        // full second.
        rig.RunSeconds(0.25f);

        Assert.False(camera.shaking);
        Assert.Equal(Vector3.Zero, camera.shakeOffset);
    }

    [Fact]
    public void Without_the_shake_setting_a_shake_moves_nothing()
    {
        // The camera may move through its lead alone, so an unshaken twin run for the same time
        // gives the position to expect.
        using var still = new PlayerRig(content);
        using var shaken = new PlayerRig(content);

        shaken.Camera.Shake(Vector3.UnitY, 5f, 1f);
        still.RunSeconds(0.5f);
        shaken.RunSeconds(0.5f);

        Assert.Equal(0f, shaken.Camera.ScreenShake);
        Assert.Equal(Vector3.Zero, shaken.Camera.shakeOffset);
        Assert.Equal(still.Camera.Transform.Position, shaken.Camera.Transform.Position);
    }
}
