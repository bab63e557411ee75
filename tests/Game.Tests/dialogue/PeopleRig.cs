using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Dialogue;

/// <summary>
/// The diver on open water (<see cref="PlayerRig"/>) with the key bindings, the hub's people and their conversation box; the level scenes
/// are stand-ins whose loads are recorded.
/// </summary>
internal sealed class PeopleRig : IDisposable
{
    public PeopleRig(SharedContent content)
    {
        Player = new PlayerRig(content, world =>
        {
            for (var scene = 0; scene < 6; scene++)
            {
                world.Scenes.Register(scene, $"scene {scene}", _ => { });
            }

            world.Scenes.SceneLoaded += s => Loaded.Add(s.BuildIndex);
            world.GetService<PrefabLibrary>().Instantiate("keybindings");
            world.GetService<PrefabLibrary>().Instantiate("hub_people");
        });
    }

    public PlayerRig Player { get; }

    public World World => Player.World;

    public VirtualInputSource Input => Player.Input;

    public List<int> Loaded { get; } = new();

    public DialogManager Box => World.FindObjectOfType<DialogManager>()!;

    public NpcManager Person(string name) => World.Find(name)!.GetComponent<NpcManager>()!;

    public Tasks Task(string id) => World.GetService<AssetDatabase>().Require<Tasks>(id);

    /// <summary>Puts a character beside the diver, standing (its route is the one point).</summary>
    public NpcManager Beside(string name)
    {
        var person = Person(name);
        person.Points.Clear();
        person.Points.Add(Player.PlayerAt + new Vector2(1f, 0f));
        person.Transform.Position = new Vector3(person.Points[0], 0f);
        Run(3);
        return person;
    }

    /// <summary>Sends a character far off, out of the diver's reach.</summary>
    public void Away(NpcManager person)
    {
        person.Points[0] = Player.PlayerAt + new Vector2(40f, 0f);
        person.Transform.Position = new Vector3(person.Points[0], 0f);
        Run(3);
    }

    public void Run(int frames) => Player.Run(frames);

    public void Tap(KeyCode key) => Player.Tap(key);

    /// <summary>Runs until the line on show has been typed (at most ten seconds).</summary>
    public void Typed()
    {
        for (var i = 0; i < 600 && Box.Typing.Typing; i++)
        {
            Run(1);
        }
    }

    public void Dispose() => Player.Dispose();
}
