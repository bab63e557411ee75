using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Loot;

/// <summary>The three ways to press the interaction control.</summary>
public enum InteractControl
{
    E,
    PadWest,
    TakeButton,
}

/// <summary>
/// The diver on open water (<see cref="PlayerRig"/>) with the pause panel, the loot's pool entries, plain stand-ins for
/// the health kit (68) and the ammunition box (69), and the game's ammunition pack.
/// </summary>
internal sealed class LootRig : IDisposable
{
    public LootRig(SharedContent content)
    {
        Player = new PlayerRig(content, world => world.GetService<PrefabLibrary>().Instantiate("pause_panel"));
        var assets = World.GetService<AssetDatabase>();
        Pack = assets.Require<AmmoPack>("ammo_pack");
        var pool = ObjectPool.instance!;
        pool.data!.Pool.Add(assets.Require<Pools>("loot"));
        var kits = new Pools();
        kits.Pool.Add(new ObjectPoolProperty { PooledObj = Kit<Medkit>(), PooledObjID = Util.m_MedKit });
        kits.Pool.Add(new ObjectPoolProperty { PooledObj = Kit<AmmoBox>(), PooledObjID = Util.m_AmmoKit });
        pool.data.Pool.Add(kits);
    }

    public PlayerRig Player { get; }

    public World World => Player.World;

    public VirtualInputSource Input => Player.Input;

    public StatsClass Stats => Player.Stats;

    public AmmoPack Pack { get; }

    public Weapon Weapon(string id) => World.GetService<AssetDatabase>().Require<Weapon>(id);

    /// <summary>A pool object of <paramref name="id"/>, placed <paramref name="offset"/> from the diver and switched on.</summary>
    public SceneObject Spawn(int id, Vector2 offset) =>
        Util.CreatePoolReturn(id, Player.PlayerAt + offset, Vector3.Zero)!;

    /// <summary>The copies of <paramref name="id"/> switched on now.</summary>
    public int Active(int id)
    {
        var count = 0;
        foreach (var entry in ObjectPool.instance!.Pool)
        {
            if (entry.PooledObjID == id && entry.PooledObj is { ActiveInHierarchy: true })
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The copies of <paramref name="id"/> the pool has made.</summary>
    public int Made(int id)
    {
        var count = 0;
        foreach (var entry in ObjectPool.instance!.Pool)
        {
            count += entry.PooledObjID == id ? 1 : 0;
        }

        return count;
    }

    public string Notice(string name) => World.Find(name)!.GetComponent<HudNotice>()!.text!.Value;

    public Button TakeButton => World.FindObjectOfType<InteractButton>()!.Button!;

    /// <summary>A level manager whose level is (or is not) clear.</summary>
    public Manager Level(bool clear)
    {
        var manager = World.CreateObject("Level manager").AddComponent<Manager>();
        manager.LevelClear = clear;
        return manager;
    }

    public void Run(int frames) => Player.Run(frames);

    public void TapPad(GamepadButton button) => Player.TapPad(button);

    /// <summary>Presses the interaction control once, by <paramref name="control"/>.</summary>
    public void Interact(InteractControl control)
    {
        switch (control)
        {
            case InteractControl.E:
                Player.Tap(KeyCode.E);
                break;
            case InteractControl.PadWest:
                TapPad(GamepadButton.West);
                break;
            case InteractControl.TakeButton:
                TakeButton.Press();
                Run(1);
                break;
        }
    }

    public void RunSeconds(float seconds) => Player.RunSeconds(seconds);

    public void Dispose() => Player.Dispose();

    private SceneObject Kit<T>()
        where T : TouchPickup, new()
    {
        var kit = World.CreateTemplate(typeof(T).Name);
        kit.Tag = "Pickup";
        kit.Layer = World.GetService<PhysicsLayers>().NameToLayer("Pickup");
        kit.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        kit.AddComponent(new CircleCollider { Radius = 0.45f, IsTrigger = true });
        var pickup = kit.AddComponent(new T { Speed = 8f });
        if (pickup is AmmoBox box)
        {
            box.pack = Pack;
        }

        return kit;
    }
}
