/*
 * Checks what becomes of a request to change scene: which scene loads, whether a request made
 * during a running change is queued or dropped, whether it counts at the advert gate, and how bad
 * targets or a missing driver are handled. The table test registers the game's scenes and makes
 * its requests through Ask; the others use a FlowRig, whose build list is Alpha 0, Beta 1 and
 * SampleScene 2. A request only begins a change, so frames must run, usually through Settle,
 * before the list of loaded scenes is compared.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class SceneFlowTests(SharedContent content) : IClassFixture<SharedContent>
{
    private const int Hub = GameScenes.Hub;
    private const int Menu = GameScenes.HomeMenu;
    private const int Level = GameScenes.FirstLevel;

    /// <summary>Every scene change of the game by who asks: where it goes, whether it waits for a running change, whether it is gated.</summary>
    public static TheoryData<string, int, bool, bool> Changes => new()
    {
        { "pause menu to the menu", Menu, true, true },
        { "death panel home", Menu, true, true },
        { "pause menu to the hub", Hub, true, true },
        { "death panel retry", Hub, true, true },
        { "credits back", Menu, false, false },
        { "tutorial switched off", Menu, false, false },
        { "developer key 2", Level, true, false },
        { "portal", Level, true, false },
        { "portal of a gated level", Level, true, true },
        { "exit room", Level, false, false },
        { "mission start", Level, false, false },
        { "menu play", Hub, false, false },
    };

    /// <summary>
    /// Asks for the same change twice. The first request meets an idle driver and must load the
    /// target once; the second meets a busy one, so the list grows to 2 entries if the change waits
    /// and stays at 1 if it is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_scene_change_goes_where_it_should_waits_or_not_and_is_gated_or_not(string change, int target, bool waits, bool gated)
    {
        var input = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, input);
        world.Settings.SetInt(AdvertGate.RemoveAdKey, 0);
        // One below the limit, so a single gated change brings the counter round to 0, while an
        // ungated one leaves it at Every - 1. That difference is how the test tells them apart.
        world.Settings.SetInt(AdvertGate.CountKey, AdvertGate.Every - 1);
        // Needed by the "developer key 2" row, whose key press is ignored while this setting is
        // off.
        world.Settings.SetString(edit.SceneKeysSetting, "true");
        GameScenes.Register(world);
        world.Scenes.LoadScene(Hub);
        var loaded = new List<int>();
        // Subscribed after the hub has been loaded, so the list holds only the scenes asked for
        // below.
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        Settle(world);

        Ask(world, input, change);
        Settle(world);
        Assert.Equal([target], loaded);
        Assert.Equal(gated ? 0 : AdvertGate.Every - 1, world.Settings.GetInt(AdvertGate.CountKey));

        // Once more while the driver is busy uncovering: queued or dropped.
        Transitioner.instance!.TransitionInWithoutChangingScene();
        Ask(world, input, change);
        Settle(world);
        Assert.Equal(waits ? 2 : 1, loaded.Count);
    }

    [Fact]
    public void A_change_asked_for_while_the_game_is_paused_covers_loads_and_uncovers_on_real_time()
    {
        using var rig = new FlowRig(content);
        // With the scale at 0 scaled time stands still, so the change can finish within the 150
        // frames only if it is timed by real time. The scale must still be 0 afterwards: the
        // change may not unpause the game.
        rig.World.Time.TimeScale = 0f;

        rig.Driver.TransitionToScene(FlowRig.Beta, waitUntilReady: false, ads: false);
        rig.Run(150);

        Assert.Equal([FlowRig.Beta], rig.Loaded);
        Assert.True(rig.Driver.CanTransition());
        Assert.Equal(0f, rig.World.Time.TimeScale);
        // The object that ordered the covering blocks must be gone once the change is over.
        Assert.Null(rig.World.Find("Transition order: diamond"));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_scene_outside_the_build_list_is_refused_with_a_message_and_nothing_moves(int scene)
    {
        using var log = Log.Capture();
        using var rig = new FlowRig(content);

        // One bad target is given by number through the static call, the other by name through the
        // driver. Both must be refused with one warning each, and CanTransition shows that neither
        // leaves the driver busy.
        Transitioner.Go(scene, waitUntilReady: true, ads: true);
        rig.Driver.TransitionToScene("Nowhere", waitUntilReady: true);
        rig.Run(120);

        Assert.Empty(rig.Loaded);
        Assert.True(rig.Driver.CanTransition());
        Assert.Equal(1, log.Count(LogLevel.Warning, $"There is no scene {scene}: the build list has 0 Alpha, 1 Beta, 2 SampleScene"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "There is no scene 'Nowhere'"));
    }

    [Fact]
    public void No_scene_name_wedges_the_driver_and_later_changes_still_run()
    {
        using var rig = new FlowRig(content);

        rig.Driver.TransitionToScene("SampleScene", waitUntilReady: false);
        rig.Settle();
        // The driver has to be idle here, because the next change does not wait and would be
        // dropped by a busy one.
        Assert.True(rig.Driver.CanTransition());

        rig.Driver.TransitionToScene(FlowRig.Alpha, waitUntilReady: false, ads: false);
        rig.Settle();

        Assert.Equal([FlowRig.Sample, FlowRig.Alpha], rig.Loaded);
    }

    [Fact]
    public void Without_a_driver_a_change_loads_its_scene_directly_with_a_warning()
    {
        using var log = Log.Capture();
        using var rig = new FlowRig(content, driver: false);

        SceneChanges.ExitRoom(FlowRig.Beta);
        // Two frames are enough, as without a driver there is no covering or uncovering to wait
        // for.
        rig.Run(2);

        Assert.Equal([FlowRig.Beta], rig.Loaded);
        Assert.Equal(1, log.Count(LogLevel.Warning, "No Transitioner in the scene: scene 1 is loaded directly"));
    }

    [Fact]
    public void The_developer_keys_change_scene_only_while_their_setting_is_on()
    {
        using var log = Log.Capture();
        using var rig = new FlowRig(content);
        rig.World.CreateObject("Developer").AddComponent<edit>();
        rig.Run(1);

        rig.World.Tap(rig.Input, KeyCode.Alpha1);
        rig.Settle();
        Assert.Empty(rig.Loaded);

        // Switched on while the component is already running, so the setting has to be read at the
        // key press and not just once at the start.
        rig.World.Settings.SetString(edit.SceneKeysSetting, "true");
        // The build list ends at 2, so key 9 yields a warning and no load; key 1 right after it
        // must still get through.
        rig.World.Tap(rig.Input, KeyCode.Alpha9);
        rig.World.Tap(rig.Input, KeyCode.Alpha1);
        rig.Settle();

        Assert.Equal([FlowRig.Beta], rig.Loaded);
        Assert.Equal(1, log.Count(LogLevel.Warning, "There is no scene 9"));
    }

    /// <summary>
    /// Makes the request that a row of Changes names. A name without a case asks for nothing, and
    /// the caller then fails on its empty list of loaded scenes, so a new row needs a case here
    /// too.
    /// </summary>
    private static void Ask(World world, VirtualInputSource input, string change)
    {
        switch (change)
        {
            case "pause menu to the menu":
                SceneChanges.PauseMenuToMenu();
                break;
            case "death panel home":
                SceneChanges.DeathPanelToMenu();
                break;
            case "pause menu to the hub":
                SceneChanges.PauseMenuToHub();
                break;
            case "death panel retry":
                SceneChanges.DeathPanelToHub();
                break;
            case "credits back":
                world.CreateObject("Credits").AddComponent<credits>().GoMenu();
                break;
            case "tutorial switched off":
                world.CreateObject("Tutorial").AddComponent<trans>().dasf();
                // Switching the tutorial off must store the choice as well as leave for the menu.
                Assert.Equal("false", world.Settings.GetString("TutorialsSwitch"));
                break;
            case "developer key 2":
                // Held for exactly one frame and then released, so that the second request of the
                // test is a fresh press.
                input.Press(KeyCode.Alpha2);
                world.Run(1);
                input.Release(KeyCode.Alpha2);
                break;
            case "portal":
                // Same target as the gated portal below; the ad flag alone decides whether the
                // counter moves.
                SceneChanges.Portal(Level, ad: false);
                break;
            case "portal of a gated level":
                SceneChanges.Portal(Level, ad: true);
                break;
            case "exit room":
                SceneChanges.ExitRoom(Level);
                break;
            case "mission start":
                SceneChanges.MissionStart(Level);
                break;
            case "menu play":
                // The tutorial is done: Play goes to the hub.
                world.Settings.SetString("Tutorials" + Deepwake.Engine.UI.Toggle.TagKeySuffix, "false");
                world.CreateObject("Menu").AddComponent<HomeMenu>().Play();
                break;
        }
    }

    // Until the driver is idle and nothing is held, and the advert card (if any) has closed by itself.
    private static void Settle(World world)
    {
        // The limit keeps a stuck change from hanging the test run. Reaching it raises no error
        // here; the caller's assertions have to notice.
        for (var i = 0; i < 3600; i++)
        {
            // The tick comes before the check, so a request made just now gets a frame to take
            // hold before an idle driver can end the wait.
            world.Tick(TestWorld.Frame);
            // A missing driver also counts as not settled, so the loop goes on while a scene
            // without one is active. GlobalOP may be null when no load has been started; a load
            // that is present must be done.
            if (Transitioner.instance is { } driver && driver.CanTransition() && driver.GlobalOP is null or { IsDone: true } && !(AdmobManager.instance?.ShowPending ?? false))
            {
                break;
            }
        }

        world.Run(2);
    }
}
