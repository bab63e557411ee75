/*
 * Covers two things the player's input decides: where the aiming cursor sits, and whether the game
 * regards a pad as connected. The cursor tests drive a PlayerRig with the mouse or right stick and
 * compare the cursor's offset from the player, which is held between 5 and 10 units. The device
 * tests plug and unplug pads and read GamepadCotrol.instance, the control hint and the object
 * switched by onGamepadEvent. LoadNextScene supplies a second scene with its own watcher prefab,
 * to show what survives a scene change. Changes to the devices are seen only after frames have
 * run.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Input;

public sealed class CursorAndDeviceTests(SharedContent content) : IClassFixture<SharedContent>
{
    private const string Pad = "Generic USB Gamepad";

    /// <summary>
    /// Offsets keep their direction and only change length: (-12, -16) is 20 long and is halved to
    /// (-6, -8), 7 is inside the range and stays, and 2 is pushed out to 5.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 10f, 0f)]
    [InlineData(-12f, -16f, -6f, -8f)]
    [InlineData(7f, 0f, 7f, 0f)]
    [InlineData(0f, 2f, 0f, 5f)]
    public void The_mouse_puts_the_cursor_at_the_pointer_kept_between_five_and_ten_units_from_the_player(float dx, float dy, float x, float y)
    {
        using var rig = new PlayerRig(content);
        // With the camera off the view stays still, so the pointer keeps standing for the same
        // world point while frames run.
        rig.Camera.Enabled = false;
        rig.PointAt(PlayerRig.Start + new Vector2(dx, dy));
        rig.Run(1);

        var offset = rig.Cursor.Transform.Position2D - rig.PlayerAt;
        Assert.Equal(new Vector2(x, y), offset, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void The_cursor_keeps_its_authored_speed_and_reach()
    {
        using var rig = new PlayerRig(content);
        Assert.Equal((111111f, 10f), (rig.Cursor.GamepadSens, rig.Cursor.Radius));

        using var world = TestWorld.Create();
        // Values other than the prefab's show that the component's start-up leaves what it was
        // given alone.
        var cursor = world.CreateObject("Cursor").AddComponent(new Cursor { GamepadSens = 50f, Radius = 7f });
        world.Run(2);
        Assert.Equal((50f, 7f), (cursor.GamepadSens, cursor.Radius));
    }

    [Fact]
    public void Near_the_player_the_cursor_is_pushed_away_from_the_player_not_toward_the_world_origin()
    {
        using var rig = new PlayerRig(content);
        rig.Player.Transform.Position = new Vector3(100f, 0f, 0f);
        rig.Run(1);

        // One unit to the right of a player at 100 is pushed out to five, giving 105. A push
        // toward the world origin would end at 95.
        rig.Cursor.PointAt(new Vector2(101f, 0f));

        Assert.Equal(new Vector2(105f, 0f), rig.Cursor.Transform.Position2D);
    }

    [Fact]
    public void The_right_stick_aims_at_the_radius_at_once_until_the_mouse_moves_again()
    {
        using var rig = new PlayerRig(content);
        rig.Camera.Enabled = false;
        rig.PointAt(PlayerRig.Start + new Vector2(6f, 0f));
        rig.Run(1);
        rig.Input.PlugGamepad(0, Pad);
        // The stick is only half tilted, yet the cursor must go the full 10 units: the tilt gives
        // a direction, not a distance.
        rig.Input.SetRightStick(0, new Vector2(0f, -0.5f));
        rig.Run(2);

        Assert.Equal(new Vector2(0f, -10f), rig.Cursor.Transform.Position2D - rig.PlayerAt, new Vector2Comparer(1e-3f));
        rig.Input.SetRightStick(0, Vector2.Zero);
        rig.Run(2);
        // Letting go of the stick keeps the last aim; the cursor must not jump back to the
        // pointer, which still rests 6 units to the right.
        Assert.Equal(new Vector2(0f, -10f), rig.Cursor.Transform.Position2D - rig.PlayerAt, new Vector2Comparer(1e-3f));

        rig.PointAt(PlayerRig.Start + new Vector2(-7f, 0f));
        rig.Run(1);
        Assert.Equal(new Vector2(-7f, 0f), rig.Cursor.Transform.Position2D - rig.PlayerAt, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void Controllers_are_watched_one_lost_of_two_keeps_the_pad_and_the_hint_follows()
    {
        using var rig = new PlayerRig(content);
        rig.World.GetService<Engine.Content.PrefabLibrary>().Instantiate("keybindings");
        var watcher = GamepadCotrol.instance!;
        rig.Run(1);
        Assert.False(watcher.GamepadEnable);
        Assert.StartsWith("WASD move", Hint(rig), StringComparison.Ordinal);

        rig.Input.PlugGamepad(0, Pad);
        rig.Input.PlugGamepad(1, "Xbox 360 Controller");
        rig.Run(2);
        Assert.True(watcher.GamepadEnable);
        Assert.StartsWith("Left stick move", Hint(rig), StringComparison.Ordinal);

        rig.Input.UnplugGamepad(0);
        rig.Run(2);
        // The pad in slot 1 is still there, so the watcher must look at all slots and not just the
        // one that was lost.
        Assert.True(watcher.GamepadEnable);
        Assert.StartsWith("Left stick move", Hint(rig), StringComparison.Ordinal);

        rig.Input.UnplugGamepad(1);
        rig.Run(2);
        Assert.False(watcher.GamepadEnable);
        Assert.StartsWith("WASD move", Hint(rig), StringComparison.Ordinal);
    }

    [Fact]
    public void The_watcher_outlives_its_scene_and_answers_to_the_next_scenes_reactions()
    {
        using var rig = new PlayerRig(content);
        var watcher = GamepadCotrol.instance!;
        // The next scene brings another watcher prefab, so this also checks that the newcomer does
        // not replace the one already running.
        LoadNextScene(rig);
        rig.Run(2);
        var hints = rig.World.FindObjectOfType<onGamepadEvent>()!;
        Assert.False(hints.obj!.ActiveSelf);

        rig.Input.PlugGamepad(0, Pad);
        rig.Run(2);

        Assert.Same(watcher, GamepadCotrol.instance);
        // The old watcher has to pick up the new scene's reactions; holding on to those of the
        // previous scene would leave the new object hidden when the pad is plugged in.
        Assert.Same(hints, watcher.events);
        Assert.True(hints.obj!.ActiveSelf);
    }

    [Fact]
    public void A_scene_loaded_while_a_pad_is_connected_shows_it_and_the_pads_hint()
    {
        using var rig = new PlayerRig(content);
        rig.World.GetService<Engine.Content.PrefabLibrary>().Instantiate("keybindings");
        // The pad is connected before the load and nothing changes afterwards, so the new scene
        // must show the present state without waiting for a plug event.
        rig.Input.PlugGamepad(0, Pad);
        rig.Run(2);

        LoadNextScene(rig);
        rig.Run(1);

        Assert.True(rig.World.FindObjectOfType<onGamepadEvent>()!.obj!.ActiveSelf);
        Assert.StartsWith("Left stick move", Hint(rig), StringComparison.Ordinal);
    }

    [Fact]
    public void A_joystick_that_is_not_a_gamepad_does_not_count()
    {
        using var rig = new PlayerRig(content);
        // Occupies a slot as a pad would and differs in its kind, which is what must keep it from
        // counting.
        rig.Input.PlugGamepad(0, "Flight Stick", kind: GamepadKind.Joystick);
        rig.Run(2);

        Assert.False(GamepadCotrol.instance!.GamepadEnable);
    }

    // A scene with its own controller watcher and play screen.
    private static string Hint(PlayerRig rig) => rig.World.Find("Control hint")!.GetComponent<Engine.UI.Text>()!.Value;

    private static void LoadNextScene(PlayerRig rig)
    {
        // The builder runs when the scene is loaded, not when it is registered. It creates the
        // pad-only object first because the reactions component needs a reference to it.
        rig.World.Scenes.Register(5, "Next", world =>
        {
            world.GetService<Engine.Content.PrefabLibrary>().Instantiate("gamepad_control");
            world.GetService<Engine.Content.PrefabLibrary>().Instantiate("player_hud");
            var shown = world.CreateObject("Pad only");
            world.CreateObject("Reactions").AddComponent(new onGamepadEvent { obj = shown });
        });
        rig.World.Scenes.LoadScene(5);
    }
}
