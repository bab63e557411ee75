/*
 * Drives the menu, hub and credits scenes through a virtual input source and checks where the
 * controls lead. Most tests call Start, which registers the game's scenes, loads one and records
 * those that become active afterwards; Act then turns one step into a key, pad button, click or
 * tap. Other tests build a bare world for a single component, or parse a scene list directly.
 * Frames must run between input and assertion, because the world takes input in as it ticks.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.Tests;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class FrontEndTests(SharedContent content) : IClassFixture<SharedContent>
{
    // Centres of the menu's buttons on the 640 × 360 canvas.
    private static readonly Vector2 Options = new(320f, 184f);
    /// <summary>
    /// Points are in canvas units and pass through Window before they reach the input source.
    /// </summary>
    private static readonly Vector2 Credits = new(320f, 210f);
    private static readonly Vector2 Back = new(320f, 272f);

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("mouse")]
    [InlineData("touch")]
    public void The_home_menu_opens_and_closes_its_options_and_plays_into_the_tutorial_first_with_every_kind_of_control(string device)
    {
        var input = new VirtualInputSource { HasTouchscreen = true };
        using var world = Start(input, GameScenes.HomeMenu, out var loaded);
        var menu = world.FindObjectOfType<HomeMenu>()!;
        if (device == "pad")
        {
            input.PlugGamepad(0);
        }

        // Play has the focus; one step down is Options.
        Act(world, input, device, Options, KeyCode.DownArrow, GamepadButton.DpadDown);
        // For mouse and touch the arrow step before this did nothing, so this click or tap on
        // Options is their first action.
        Act(world, input, device, Options, KeyCode.Return, GamepadButton.South);
        Assert.True(menu.optionsPanel!.ActiveSelf);
        // Keys and pad close the panel with Escape or East, while mouse and touch have to hit the
        // Back button.
        Act(world, input, device, Back, KeyCode.Escape, GamepadButton.East);
        Assert.False(menu.optionsPanel.ActiveSelf);

        // Takes back the earlier step down, so that the confirm after it lands on Play at (320,
        // 158).
        Act(world, input, device, new Vector2(320f, 158f), KeyCode.UpArrow, GamepadButton.DpadUp);
        Act(world, input, device, new Vector2(320f, 158f), KeyCode.Return, GamepadButton.South);
        // Leaves time for the transition to finish and the next scene to become active.
        world.Run(150);

        // A first start: the tutorial switch has not been turned off yet.
        Assert.Equal([world.GetService<SceneList>().IndexOf(SceneRole.Tutorial)], loaded);
    }

    [Theory]
    [InlineData(SceneRole.Menu)]
    [InlineData(SceneRole.Hub)]
    [InlineData(SceneRole.Credits)]
    public void A_steady_frame_of_the_front_end_scenes_allocates_nothing(SceneRole role)
    {
        var input = new VirtualInputSource();
        // The index is looked up in the shipped list by role, so the test still holds when scenes
        // are moved about in it.
        using var world = Start(input, SceneList.Load(TestWorld.ContentRoot).IndexOf(role), out _);
        // Warm-up: ticking and drawing 300 frames lets one-time allocations happen before the
        // measured 120.
        for (var i = 0; i < 300; i++)
        {
            world.Tick(TestWorld.Frame);
            world.Draw();
        }

        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                world.Tick(TestWorld.Frame);
                world.Draw();
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Adverts_start_off_on_desktop_and_the_options_switch_turns_them_on_and_off()
    {
        var input = new VirtualInputSource();
        using var world = Start(input, GameScenes.HomeMenu, out _);
        var menu = world.FindObjectOfType<HomeMenu>()!;
        Assert.True(AdmobManager.AdvertsOff(world));

        menu.OpenOptions();
        world.Run(1);
        var adverts = menu.optionsPanel!.Transform.Find("Settings/General/Adverts")!.SceneObject.GetComponent<Toggle>()!;
        Assert.False(adverts.IsOn);
        // The switch and the stored key run opposite ways: on stores 0 under RemoveAdKey, off
        // stores 1.
        adverts.IsOn = true;
        Assert.Equal((0, false), (world.Settings.GetInt(AdvertGate.RemoveAdKey), AdmobManager.AdvertsOff(world)));
        adverts.IsOn = false;
        Assert.Equal(1, world.Settings.GetInt(AdvertGate.RemoveAdKey));
    }

    [Fact]
    public void Credits_and_quit_from_the_menu()
    {
        var input = new VirtualInputSource();
        using var world = Start(input, GameScenes.HomeMenu, out var loaded);

        Click(world, input, Credits);
        world.Run(150);
        Assert.Equal([world.GetService<SceneList>().IndexOf(SceneRole.Credits)], loaded);

        // Loads the menu directly, since this half of the test is about quitting and not about the
        // way back from the credits.
        world.Scenes.LoadScene(GameScenes.HomeMenu);
        world.Run(80);
        // Fetched again because the menu found in an earlier load went with its scene.
        world.FindObjectOfType<HomeMenu>()!.quit!.Press();
        Assert.True(world.QuitRequested);
    }

    /// <summary>
    /// An unset switch counts as asking for the tutorial, and only "false" leads to the hub here.
    /// Without a tutorial scene in the list the hub is the target even when the switch is unset.
    /// </summary>
    [Theory]
    [InlineData(null, true, 2)]
    [InlineData("true", true, 2)]
    [InlineData("false", true, GameScenes.Hub)]
    [InlineData(null, false, GameScenes.Hub)]
    public void Play_leads_to_the_tutorial_while_its_switch_asks_for_it_and_there_is_one(string? stored, bool tutorialScene, int target)
    {
        using var world = TestWorld.CreateWithContent(content);
        // The tutorial stands at index 2, which is the target the first two cases expect.
        SceneEntry[] scenes = tutorialScene
            ? [new(0, "Home menu", "home_menu", SceneRole.Menu), new(1, "Hub", "hub", SceneRole.Hub), new(2, "Tutorial", "", SceneRole.Tutorial)]
            : [new(0, "Home menu", "home_menu", SceneRole.Menu), new(1, "Hub", "hub", SceneRole.Hub)];
        world.SetService(new SceneList(scenes));
        // Null leaves the key out of the settings altogether, which is how a first start looks.
        if (stored is not null)
        {
            world.Settings.SetString("TutorialsSwitch", stored);
        }

        var menu = world.CreateObject("Menu").AddComponent<HomeMenu>();

        Assert.Equal(target, menu.PlayTarget());
    }

    [Fact]
    public void The_credits_roll_twenty_times_faster_while_held_and_end_in_the_home_menu()
    {
        var input = new VirtualInputSource { HasTouchscreen = true };
        var index = SceneList.Load(TestWorld.ContentRoot).IndexOf(SceneRole.Credits);
        using var world = Start(input, index, out var loaded);
        var roll = world.FindObjectOfType<credits>()!;
        var centre = Window(world, new Vector2(320f, 180f));

        input.MoveMouse(centre);
        input.SetMouseButton(MouseButton.Left, true);
        // The frames let the credits read the button before their speed is checked.
        world.Run(2);
        Assert.Equal(20f, roll.Speed);
        input.SetMouseButton(MouseButton.Left, false);
        world.Run(2);
        Assert.Equal(1f, roll.Speed);
        // This touch is never ended, so the roll stays at twenty times its speed and reaches its
        // end within the frame limit below.
        input.TouchBegin(3, centre);
        world.Run(30);
        Assert.Equal(20f, roll.Speed);
        Assert.Empty(loaded);

        for (var i = 0; i < 3600 && loaded.Count == 0; i++)
        {
            world.Run(1);
        }

        Assert.Equal([GameScenes.HomeMenu], loaded);
    }

    [Fact]
    public void The_controller_notice_follows_pads_and_stops_listening_when_it_goes()
    {
        var input = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, input);
        var notice = world.CreateObject("Notice").AddComponent<edit>();
        var gone = world.CreateObject("Gone").AddComponent<edit>();
        // Both components need a frame to start listening before one of them is destroyed.
        world.Run(1);
        gone.SceneObject.Destroy();
        world.Run(1);

        input.PlugGamepad(0);
        world.Run(1);

        Assert.True(notice.gamepadConnected);
        // The destroyed component's field can still be read; it would have turned true if its
        // listener had outlived it.
        Assert.False(gone.gamepadConnected);
    }

    [Fact]
    public void The_build_list_reads_its_scenes_in_order_and_names_what_is_wrong_with_it()
    {
        // Three faults in one list: an unknown role, a missing prefab and a name used twice.
        // Parsing keeps the three entries and gathers the complaints in Problem.
        var list = SceneList.Parse("""
            // comments and trailing commas are fine
            { "scenes": [
              { "name": "Home menu", "prefab": "home_menu", "role": "menu" },
              { "name": "Hub", "prefab": "hub", "role": "harbour" },
              { "name": "Hub", "role": "level" },
            ] }
            """);

        // A repeated name gets a number, so the second "Hub" becomes "Hub (2)".
        Assert.Equal(["Home menu", "Hub", "Hub (2)"], list.Scenes.Select(s => s.Name));
        // The entry with the unknown role "harbour" is taken as a level.
        Assert.Equal(SceneRole.Level, list.At(1)!.Role);
        Assert.Contains("unknown role \"harbour\"", list.Problem);
        Assert.Contains("names no prefab", list.Problem);
        Assert.Contains("the name \"Hub\" is taken", list.Problem);
        // Three entries have the indices 0 to 2, so 3 is the first one outside.
        Assert.False(list.Contains(3));
        Assert.Contains("not valid JSON", SceneList.Parse("{ scenes").Problem);

        var shipped = SceneList.Load(TestWorld.ContentRoot);
        Assert.Null(shipped.Problem);
        Assert.Equal((SceneRole.Menu, SceneRole.Hub, SceneRole.Level), (shipped.At(0)!.Role, shipped.At(1)!.Role, shipped.At(2)!.Role));
        var credits = shipped.IndexOf(SceneRole.Credits);
        // Reads as "if it is a level or a boss, it comes before the credits"; scenes with other
        // roles pass whatever their index.
        Assert.All(shipped.Scenes, s => Assert.True(s.Role is not (SceneRole.Level or SceneRole.Boss) || s.BuildIndex < credits));
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. The listener is added after
    /// LoadScene, so the starting scene is not in the list, and the 80 frames let the scene open
    /// before any input arrives.
    /// </summary>
    private World Start(VirtualInputSource input, int scene, out List<int> loaded)
    {
        var world = TestWorld.CreateWithContent(content, input);
        GameScenes.Register(world);
        world.Scenes.LoadScene(scene);
        // A lambda cannot capture an out parameter, so the listener fills this local list and the
        // caller receives the same one.
        var record = new List<int>();
        world.Scenes.SceneLoaded += s => record.Add(s.BuildIndex);
        loaded = record;
        world.Run(80);
        return world;
    }

    private static Vector2 Window(World world, Vector2 canvas) => world.GetService<RenderWorld>().Letterbox.VirtualToWindow(canvas);

    private static void Click(World world, VirtualInputSource input, Vector2 canvas)
    {
        // The pointer gets a frame at its new place before the button goes down, and press and
        // release fall in separate frames so that both are seen.
        input.MoveMouse(Window(world, canvas));
        world.Run(1);
        input.SetMouseButton(MouseButton.Left, true);
        world.Run(1);
        input.SetMouseButton(MouseButton.Left, false);
        world.Run(2);
    }

    // A key or pad step for the keys and the pad; a click or tap at the point for the mouse and touch.
    private static void Act(World world, VirtualInputSource input, string device, Vector2 canvas, KeyCode key, GamepadButton button)
    {
        switch (device)
        {
            case "keys":
                input.Press(key);
                world.Run(1);
                input.Release(key);
                world.Run(2);
                break;
            case "pad":
                input.SetButton(0, button, true);
                world.Run(1);
                input.SetButton(0, button, false);
                world.Run(2);
                break;
            case "mouse":
                // Arrow steps only move the focus. A pointer goes straight to its target, and
                // clicking here would press the button one step too early.
                if (key is not (KeyCode.DownArrow or KeyCode.UpArrow))
                {
                    Click(world, input, canvas);
                }

                break;
            default:
                // Touch, and any device name not listed above.
                if (key is not (KeyCode.DownArrow or KeyCode.UpArrow))
                {
                    input.TouchBegin(1, Window(world, canvas));
                    world.Run(1);
                    input.TouchEnd(1);
                    world.Run(2);
                }

                break;
        }
    }
}
