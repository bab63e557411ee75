/*
 * Measures the cost of InputService.Update against a virtual source, once with devices changing
 * and once with them still. Setup builds a JSON action asset in memory, loads and enables it,
 * plugs in the pads and plays some changing frames before measurement. Both benchmarks then drive
 * that same service, and the frame counter alone decides what Changing feeds in.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine.Input;

namespace Deepwake.Bench;

/// <summary>One input update with 10 enabled actions over 100 bindings, two pads, keyboard and mouse.</summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    /// <summary>
    /// The odd length matters to Changing: a key's turn comes every five frames, so the pressed
    /// state flips between its turns. Q is pressed on frame 6 and released on frame 11; with an
    /// even length each key would get the same state every time.
    /// </summary>
    private static readonly KeyCode[] ButtonKeys = [KeyCode.E, KeyCode.Q, KeyCode.R, KeyCode.F, KeyCode.Space];
    private static readonly string[] ButtonPaths =
    [
        "<Keyboard>/e", "<Keyboard>/q", "<Keyboard>/r", "<Keyboard>/f", "<Keyboard>/space",
        "<Mouse>/leftButton", "<Gamepad>/buttonSouth", "<Gamepad>/buttonWest", "<DualShockGamepad>/cross", "<XInputController>/rightTrigger",
    ];

    private VirtualInputSource _source = null!;
    private InputService _input = null!;
    private int _frame;
    private int _events;

    [GlobalSetup]
    public void Setup()
    {
        _source = new VirtualInputSource();
        _input = new InputService(_source);
        var asset = _input.LoadActions(BuildAsset());
        foreach (var action in asset.Actions)
        {
            // The handlers do no more than count, so the callbacks add little work of their own to
            // the measured update.
            action.Started += _ => _events++;
            action.Performed += _ => _events++;
            action.Canceled += _ => _events++;
        }
        asset.Enable();
        _source.PlugGamepad(0, "PS4 Controller");
        _source.PlugGamepad(1, "Xbox 360 Controller");
        for (var i = 0; i < 16; i++)
        {
            Changing();
        }
    }

    /// <summary>A frame where keys, a stick and the mouse change (callbacks fire).</summary>
    [Benchmark]
    public void Changing()
    {
        // W flips each frame while D holds for two: over frames 1 to 4, W is off, on, off, on and
        // D is on, off, off, on.
        var on = (++_frame & 1) == 0;
        _source.SetKey(KeyCode.W, on);
        _source.SetKey(KeyCode.D, (_frame & 2) == 0);
        _source.SetKey(ButtonKeys[_frame % ButtonKeys.Length], on);
        _source.SetButton(0, GamepadButton.South, on);
        // Y stays at 0.4, so the stick moves between two positions and does not return to the
        // centre.
        _source.SetLeftStick(1, new Vector2(on ? 0.9f : 0f, 0.4f));
        _source.MoveMouse(new Vector2(_frame % 640, 200f));
        _input.Update();
    }

    /// <summary>A frame where nothing changes.</summary>
    [Benchmark]
    public void Idle() => _input.Update();

    // 10 actions × 10 binding rows: vector actions get two 2DVector composites, button actions ten buttons.
    private static string BuildAsset()
    {
        // In these raw strings single braces are literal JSON and double braces insert values.
        var json = new StringBuilder("""{ "name": "Bench", "maps": [ { "name": "Play", "actions": [""");
        for (var a = 0; a < 10; a++)
        {
            var type = a % 2 == 0 ? "Value" : "Button";
            json.Append(a > 0 ? "," : "").Append($$"""{ "name": "A{{a}}", "type": "{{type}}" }""");
        }
        json.Append("""], "bindings": [""");
        // Shared by reference across both kinds of row, so just the very first binding goes
        // without a comma.
        var first = true;
        for (var a = 0; a < 10; a++)
        {
            if (a % 2 == 0)
            {
                Composite(json, ref first, a, ["<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d"]);
                Composite(json, ref first, a, ["<Gamepad>/leftStick/up", "<Gamepad>/leftStick/down", "<Gamepad>/leftStick/left", "<Gamepad>/leftStick/right"]);
            }
            else
            {
                foreach (var path in ButtonPaths)
                {
                    Row(json, ref first, $$"""{ "path": "{{path}}", "action": "A{{a}}" }""");
                }
            }
        }
        json.Append("] } ] }");
        return json.ToString();
    }

    /// <summary>
    /// Writes five rows, the composite's head and then its four parts; parts must come in the order
    /// up, down, left, right, as they are paired with names by index.
    /// </summary>
    private static void Composite(StringBuilder json, ref bool first, int action, string[] parts)
    {
        string[] names = ["up", "down", "left", "right"];
        Row(json, ref first, $$"""{ "path": "2DVector", "action": "A{{action}}", "isComposite": true }""");
        for (var p = 0; p < 4; p++)
        {
            Row(json, ref first, $$"""{ "name": "{{names[p]}}", "path": "{{parts[p]}}", "action": "A{{action}}", "isPartOfComposite": true }""");
        }
    }

    private static void Row(StringBuilder json, ref bool first, string row)
    {
        json.Append(first ? "" : ",").Append(row);
        first = false;
    }
}
