/*
 * Sets up a small UI and input playground: the engine's demo menu, a fish sprite and an action map
 * read from JSON. After Build, input phases reach the log through LogPhase, while StickSwimmer
 * polls the on-screen stick in its updates and moves the fish.
 */
using System.Globalization;
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Engine.UI.Demo;

namespace Deepwake.Game.Scenes;

/// <summary>The sandbox's UI corner: the demo menu, a fish steered by the on-screen stick, and a small action map whose phases are logged.</summary>
public static class SandboxUiDemo
{
    public static void Build(World world)
    {
        UiDemo.Build(world);

        var fish = world.CreateObject("Stick Fish");
        fish.Transform.Position = new Vector3(6f, -3f, 0f);
        fish.AddComponent(new SpriteRenderer { Sprite = world.GetService<SpriteLibrary>().Get("coin"), SortingLayer = "Objects" });
        fish.AddComponent<StickSwimmer>();

        var json = File.ReadAllText(world.GetService<ContentFolder>().PathOf("input/sandbox.actions.json"));
        var actions = world.Input.LoadActions(json);
        foreach (var action in actions.Actions)
        {
            action.Started += LogPhase;
            action.Performed += LogPhase;
            action.Canceled += LogPhase;
        }

        // Enabled last, so the three handlers are already attached when the first phase can be
        // raised.
        actions.Enable();
    }

    private static void LogPhase(InputActionContext context)
    {
        var value = context.Action.ExpectedControlType == "Vector2"
            ? context.ReadVector2().ToString()
            : context.ReadFloat().ToString(CultureInfo.InvariantCulture);
        Log.Info($"{context.Action.Path} {context.Phase}: {value}");
    }

    /// <summary>Swims wherever the on-screen movement stick points.</summary>
    private sealed class StickSwimmer : Component
    {
        private OnScreenStick? _stick;

        /// <summary>
        /// Looked up once, by object name; if nothing is found the field stays null and the fish
        /// rests where it was placed.
        /// </summary>
        protected override void Start() => _stick = World.Find("MovementJoystick")?.GetComponent<OnScreenStick>();

        protected override void Update()
        {
            if (_stick is null)
            {
                return;
            }

            // Frame time makes the speed independent of frame rate: an input of length 1 moves 4
            // units a second, 0.08 in a 0.02 s frame.
            var step = _stick.Input * (4f * Time.DeltaTime);
            Transform.Translate(new Vector3(step, 0f), Space.World);
        }
    }
}
