using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Ui;

/// <summary>
/// The player rig with the level's pause and death panels beside the play screen, and an empty home menu (0) and
/// hub (1) to leave for.
/// </summary>
internal sealed class PanelRig : IDisposable
{
    public PanelRig(SharedContent content, Action<World>? beforeStart = null)
    {
        Rig = new PlayerRig(content, world =>
        {
            world.Scenes.Register(PauseMenu.MenuScene, "home", _ => { });
            world.Scenes.Register(PauseMenu.HubScene, "hub", _ => { });
            beforeStart?.Invoke(world);
            var prefabs = world.GetService<PrefabLibrary>();
            prefabs.Instantiate("pause_panel");
            prefabs.Instantiate("death_panel");
        });
    }

    public PlayerRig Rig { get; }

    public World World => Rig.World;

    public VirtualInputSource Input => Rig.Input;

    public UIEditor Ui => UIEditor.instance!;

    public PauseMenu Pause => World.FindObjectOfType<PauseMenu>(includeInactive: true)!;

    public DiePanel Death => World.FindObjectOfType<DiePanel>()!;

    public float TimeScale => World.Time.TimeScale;

    public void Run(int frames) => Rig.Run(frames);

    public void RunSeconds(float seconds) => Rig.RunSeconds(seconds);

    public void Tap(KeyCode key) => Rig.Tap(key);

    public void TapPad(GamepadButton button) => Rig.TapPad(button);

    /// <summary>Presses the shown button or switch at that path from a root, as a click would, and lets a frame pass.</summary>
    public void Click(string path)
    {
        var target = World.Find(path)!;
        if (target.GetComponent<Toggle>() is { } toggle)
        {
            toggle.OnSubmit();
        }
        else
        {
            target.GetComponent<Button>()!.Press();
        }

        Run(1);
    }

    public T Find<T>(string path)
        where T : Component => World.Find(path)!.GetComponent<T>()!;

    public void Dispose() => Rig.Dispose();
}
