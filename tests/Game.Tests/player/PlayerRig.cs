using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Player;

/// <summary>
/// The player on open water, from the game's own prefabs: the run state carrying every weapon, the skill and item managers,
/// the play screen, the aim cursor, a camera with the player camera, a pool with the player's and the weapons' entries, and the
/// diver itself at <see cref="Start"/>. Input comes from <see cref="Input"/>; frames are 1/60 s.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public static readonly Vector2 Start = new(20f, 10f);

    public PlayerRig(SharedContent content, Action<World>? beforeStart = null)
    {
        World = TestWorld.CreateWithContent(content, Input);
        beforeStart?.Invoke(World);
        var prefabs = World.GetService<PrefabLibrary>();
        var pools = new PoolData();
        pools.Pool.Add(World.GetService<AssetDatabase>().Require<Pools>("player"));
        pools.Pool.Add(World.GetService<AssetDatabase>().Require<Pools>("weapons"));
        World.CreateObject("Pool").AddComponent(new ObjectPool { data = pools });
        foreach (var root in new[] { "run_state", "skill_manager", "item_manager", "gamepad_control", "player_hud", "aim_cursor" })
        {
            prefabs.Instantiate(root);
        }

        var camera = World.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(Start, -10f);
        camera.AddComponent<Camera>();
        Camera = camera.AddComponent<PlayerCamera>();

        var player = prefabs.Instantiate("player");
        player.Transform.Position = new Vector3(Start, 0f);
        Player = player.GetComponent<movement>()!;
        World.Run(2);
    }

    public VirtualInputSource Input { get; } = new();

    public World World { get; }

    public movement Player { get; }

    public PlayerCamera Camera { get; }

    public Cursor Cursor => World.FindObjectOfType<Cursor>()!;

    public TopView Panel => World.FindObjectOfType<TopView>(includeInactive: true)!;

    public StatsClass Stats => StatsClass.holder!;

    public OnScreenStick Stick(string name) => World.Find(name)!.GetComponent<OnScreenStick>()!;

    /// <summary>An on-screen stick's centre in window pixels, where the mouse presses it.</summary>
    public Vector2 StickCentre(string name) =>
        World.GetService<RenderWorld>().Letterbox.VirtualToWindow(World.Find(name)!.GetComponent<RectTransform>()!.Rect.Center);

    /// <summary>How far the mouse moves, in window pixels, to push an on-screen stick to its rim.</summary>
    public float StickReach(string name) =>
        Stick(name).Radius * World.GetService<RenderWorld>().Letterbox.Scale * World.Find(name)!.GetComponent<RectTransform>()!.CanvasScale.X;

    public Vector2 PlayerAt => Player.Transform.Position2D;

    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;

    public void Run(int frames) => World.Run(frames);

    public void RunSeconds(float seconds) => World.Run((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Holds a key down for one frame, then lets it go for one.</summary>
    public void Tap(KeyCode key) => World.Tap(Input, key);

    /// <summary>Holds a pad button down for one frame, then lets it go for one.</summary>
    public void TapPad(GamepadButton button) => World.TapPad(Input, button);

    /// <summary>Puts the mouse pointer on a world point (through the camera as it is now).</summary>
    public void PointAt(Vector2 world)
    {
        var camera = World.GetService<RenderWorld>().MainCamera!;
        Input.MoveMouse(camera.WorldToScreen(world));
    }

    public void Dispose() => World.Dispose();
}
