/*
 * Follows missions from the list, through play, to their store files. Pressing the button of a
 * mission that is not locked makes it StatsClass.holder's CurrentMission and loads its first
 * scene; MissionProgress.LevelLeft then moves it on until it is done and the next one is unlocked.
 * The state is kept in one file per mission in the world's data folder, named after the mission's
 * start level. Other tests cover the key bindings, the bot and the load checks.
 */
using System.Text.Json;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Dialogue;

public sealed class MissionListTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// Saves a copy, so the mission in the asset database stays as it was and only the file carries
    /// the new state. The start level is copied because it names the file the game will look for.
    /// The assert makes a failed setup show here and not as a wrong state later.
    /// </summary>
    private static void Store(World world, Mission mission, bool locked, bool done)
    {
        var copy = new Mission { m_MissionCod = mission.m_MissionCod, m_StartLevelİndex = mission.m_StartLevelİndex, m_Lock = locked, m_PlayBefore = done };
        Assert.True(copy.Save(world.Paths));
    }

    [Fact]
    public void The_list_shows_each_mission_as_its_store_file_says_and_starts_only_those_not_locked()
    {
        using var rig = new PeopleRig(content);
        var assets = rig.World.GetService<AssetDatabase>();
        var missions = assets.Require<MissionsData>("missions").MissionDatas;
        // Written before the list is opened. Only the first two missions get a file; the other two
        // show LOCKED from their own data.
        Store(rig.World, missions[0], locked: false, done: true);
        Store(rig.World, missions[1], locked: false, done: false);

        rig.Tap(KeyCode.L);
        var list = rig.World.FindObjectOfType<MissionList>()!;
        Assert.True(list.IsOpen);
        Assert.True(UIEditor.instance!.HoldsGame);
        var states = list.Buttons.Select(b => (b.Text!.Value, b.StateText!.Value)).ToArray();
        Assert.Equal([("Kelp shallows", "DONE"), ("Coral narrows", "OPEN"), ("Wreck reach", "LOCKED"), ("Sunless trench", "LOCKED")], states);

        Assert.False(list.Buttons[2].OnPressed());
        // Gives a load that had been requested a frame to happen, so the empty list below means
        // something.
        rig.Run(1);
        Assert.Empty(rig.Loaded);

        Assert.True(list.Buttons[1].OnPressed());
        rig.Run(1);
        Assert.Same(missions[1], StatsClass.holder!.CurrentMission);
        // Scene 3 is the first level of coral narrows, the second mission.
        Assert.Equal([3], rig.Loaded);
    }

    [Fact]
    public void Crossing_a_missions_level_marks_it_done_opens_the_next_and_a_new_start_reads_both_back_past_a_corrupt_file()
    {
        using var log = Log.Capture();
        using var rig = new PeopleRig(content);
        // The 3 is the start level of coral narrows, so the text below lands in that mission's
        // store file.
        var coralFile = rig.World.Paths.DataFile(MissionFile.FileName(MissionFile.SavePersister, 3));
        File.WriteAllText(coralFile, "not a mission");
        var missions = rig.World.GetService<AssetDatabase>().Require<MissionsData>("missions").MissionDatas;

        rig.Tap(KeyCode.L);
        var list = rig.World.FindObjectOfType<MissionList>()!;
        // The unreadable file leaves coral narrows with its own state, Locked, and is moved aside
        // instead of stopping the list.
        Assert.Equal([MissionState.Open, MissionState.Locked, MissionState.Locked, MissionState.Locked], list.Buttons.Select(b => MissionButton.StateOf(b.mission!)));
        Assert.True(File.Exists(coralFile + SafeFile.CorruptSuffix));
        Assert.True(list.Buttons[0].OnPressed());
        rig.Run(1);

        // Kelp shallows is one level long; its portal leads on into the first level of coral narrows.
        MissionProgress.LevelLeft(rig.World, 3);
        Assert.Same(missions[1], StatsClass.holder!.CurrentMission);
        Assert.Equal(1, log.Count(LogLevel.Warning, coralFile));

        // A second world plays the restart: only the store files are carried over, nothing held in
        // memory.
        using var next = TestWorld.CreateWithContent(content);
        // File.Copy does not create folders, so the target has to exist first.
        Directory.CreateDirectory(next.Paths.DataFolder);
        foreach (var file in Directory.GetFiles(rig.World.Paths.DataFolder, "*.pso"))
        {
            File.Copy(file, Path.Combine(next.Paths.DataFolder, Path.GetFileName(file)));
        }

        var reloaded = next.GetService<AssetDatabase>().Require<MissionsData>("missions");
        // The data is set before the component is added, and no frame runs before the states are
        // checked, so adding it has to be enough to read the files.
        next.CreateObject("Missions").AddComponent(new DataSve { data = reloaded });
        Assert.Equal([MissionState.Done, MissionState.Open, MissionState.Locked, MissionState.Locked], reloaded.MissionDatas.Select(MissionButton.StateOf));
        Assert.Equal(1, log.Count(LogLevel.Warning, coralFile));
    }

    [Fact]
    public void In_the_hub_the_bot_opens_the_list_with_its_pads_north_button_and_starts_the_first_open_mission()
    {
        using var rig = new PeopleRig(content);
        AutoPlayer.Attach(rig.World, rig.Input);

        // 180 frames, within which the bot has to open the list and start a mission. Scene 2 below
        // is the first level of kelp shallows.
        rig.Run(60 * 3);

        Assert.Equal([2], rig.Loaded);
        Assert.Equal("kelp_shallows", StatsClass.holder!.CurrentMission?.Id);
    }

    /// <summary>
    /// The portals are the scenes passed to LevelLeft one after another; finishedAfter is how many
    /// of those calls finish the mission. In the last case the length is 3, but the second portal
    /// leads to scene 1, so it finishes after 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3 }, 1)]
    [InlineData(2, new[] { 3, 4 }, 2)]
    [InlineData(3, new[] { 3, 1 }, 2)] // the chain ends in the hub before the mission's length
    public void A_mission_is_finished_after_its_length_of_levels_or_when_the_chain_ends(int length, int[] portals, int finishedAfter)
    {
        using var world = TestWorld.CreateWithContent(content);
        var run = new StatsClass();
        world.CreateObject("Run").AddComponent(run);
        // Starts locked, so its unlocking shows the moment the mission before it is finished. None
        // of the portals leads to its scene 5.
        var following = new Mission { m_MissionCod = "Following", m_StartLevelİndex = 5, m_Lock = true };
        var mission = new Mission { m_MissionCod = "Mission", m_StartLevelİndex = 2, m_MissionLevelLenght = length, m_NextMission = following };
        run.CurrentMission = mission;

        for (var i = 0; i < portals.Length; i++)
        {
            MissionProgress.LevelLeft(world, portals[i]);
            // For length 2 this is 1 >= 2, false, after the first portal and 2 >= 2, true, after
            // the second.
            var finished = i + 1 >= finishedAfter;
            // Done and unlocked are checked as a pair after each portal: the next mission must
            // open in the same call that finishes this one, and not before.
            Assert.Equal((finished, !finished), (mission.m_PlayBefore, following.m_Lock));
            Assert.Equal(finished ? null : mission, run.CurrentMission);
        }
    }

    [Fact]
    public void The_mission_list_and_task_panel_keys_follow_their_bindings_and_the_boards_name_them()
    {
        using var rig = new PeopleRig(content);
        var list = rig.World.FindObjectOfType<MissionList>()!;
        var tasks = rig.World.FindObjectOfType<Taskpanel>()!;
        var keys = Keybindings.instance!;
        // Reads the board's label afresh on each call, so it sees a change of binding or device.
        string Label(string button) => rig.World.Find(button)!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;
        rig.Run(1);
        Assert.Equal(("MISSIONS (L)", "TASKS (M)"), (Label("Missions button"), Label("Tasks button")));

        Assert.True(keys.TryRebind(keys.Rows.First(r => r.Label == "Mission list").Keyboard!, "<Keyboard>/k", out _));
        // The boards take up the new binding within a frame. After that the old key must do
        // nothing, while K both opens and closes the list.
        rig.Run(1);
        Assert.Equal("MISSIONS (K)", Label("Missions button"));
        rig.Tap(KeyCode.L);
        Assert.False(list.IsOpen);
        rig.Tap(KeyCode.K);
        Assert.True(list.IsOpen);
        rig.Tap(KeyCode.K);
        Assert.False(list.IsOpen);

        // Plugging in a pad switches the boards from key names to button names. The one shown as
        // View is GamepadButton.Select, pressed below to open the task panel.
        rig.Input.PlugGamepad(0, "Xbox 360 Controller");
        rig.Run(1);
        Assert.Equal(("MISSIONS (Y)", "TASKS (View)"), (Label("Missions button"), Label("Tasks button")));
        rig.Input.SetButton(0, GamepadButton.Select, true);
        rig.Run(1);
        Assert.True(tasks.op);
    }

    [Fact]
    public void Every_shipped_conversation_character_talk_and_mission_passes_the_load_checks()
    {
        using var world = TestWorld.CreateWithContent(content);
        // Run returns the number of problems found, so 0 means that the shipped content has none.
        Assert.Equal(0, DialogueChecks.Run(world));
    }

    [Fact]
    public void A_mission_takes_its_id_at_load_so_a_saved_next_mission_reads_back()
    {
        using var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<AssetDatabase>();
        var first = assets.Require<Mission>("kelp_shallows");
        Assert.Equal("kelp_shallows", first.Id);

        Assert.True(first.Save(world.Paths));
        // Goes through the raw file and not through a load, to see what was stored: the next
        // mission is held by its id, which must lead back to the same object in the asset
        // database.
        var bytes = File.ReadAllBytes(world.Paths.DataFile(MissionFile.FileName(MissionFile.SavePersister, first.m_StartLevelİndex)));
        Assert.True(MissionFile.TryDecode(bytes, out var json, out _));
        var next = JsonDocument.Parse(json).RootElement.GetProperty("m_NextMission").GetProperty("id").GetString()!;
        Assert.Same(first.m_NextMission, assets.Require<Mission>(next));
    }

    [Fact]
    public void A_mission_without_a_title_or_with_a_scene_it_cannot_start_is_reported_once_and_shown_locked()
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<AssetDatabase>();
        // Each added mission has one fault only: this one has a scene that exists but no title,
        // the next a title but scene 99. The shipped missions add none, so the total is 2.
        assets.Register("untitled", new Mission { m_StartLevelİndex = 2 });
        var nowhere = new Mission { m_MissionCod = "Nowhere", m_StartLevelİndex = 99 };
        assets.Register("nowhere", nowhere);

        Assert.Equal(2, DialogueChecks.Run(world));
        Assert.Equal(1, log.Count(LogLevel.Error, "Mission 'untitled': it has no title"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Mission 'nowhere': its first scene 99 is not in the build list"));
        // The list starts only missions that are not locked, so the lock keeps the player from a
        // scene that cannot be loaded.
        Assert.True(nowhere.m_Lock);
    }
}
