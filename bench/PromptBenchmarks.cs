using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>
/// Ten prompts naming controls, as the play screen and the loot plates have them: a frame with nothing changed (each
/// compares a version), and a frame after the player turned from the keys to the pad or back (each text rebuilt).
/// </summary>
[MemoryDiagnoser]
public class PromptBenchmarks
{
    private const double Frame = 1d / 60d;

    private readonly List<ControlPrompt> _prompts = new();
    private World _world = null!;
    private VirtualInputSource _input = null!;
    private bool _pad;

    [GlobalSetup]
    public void Setup()
    {
        _input = new VirtualInputSource();
        _input.PlugGamepad(0, "Xbox 360 Controller");
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7, InputSource = _input });
        _world.GetService<PrefabLibrary>().Instantiate("keybindings");
        for (var i = 0; i < 10; i++)
        {
            var prompt = _world.CreateObject("Prompt " + i);
            prompt.AddComponent<Text>();
            _prompts.Add(prompt.AddComponent(new ControlPrompt
            {
                Template = LanguageText.Single("{Movement} move  {Shot} fire  {Dive} dive  {İnteract} take  {ItemUse} item  {Pause} pause"),
                PadTemplate = LanguageText.Single("{Movement} move  {Mouse} aim  {Shot} fire  {Dive} dive  {İnteract} take  {Pause.2} pause"),
            }));
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Tick(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void SteadyFrame() => _world.Tick(Frame);

    [Benchmark]
    public void FrameAfterDeviceChange()
    {
        _pad = !_pad;
        if (_pad)
        {
            _input.SetButton(0, GamepadButton.North, true);
            _input.Release(KeyCode.Space);
        }
        else
        {
            _input.SetButton(0, GamepadButton.North, false);
            _input.Press(KeyCode.Space);
        }

        _world.Tick(Frame);
    }
}
