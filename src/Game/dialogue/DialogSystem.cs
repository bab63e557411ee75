using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A plain run of texts typed one after another into a label (the tutorial's): <see cref="startDialog"/> types the line
/// on show, <see cref="TaskCompleted"/> the next, and after the last the label is cleared. Return goes on too when
/// <see cref="advanceOnReturn"/> is set. Typing runs on real time. A line asked for that is not there types nothing; a
/// line's "{action}" marks are written as the controls' names (<see cref="ControlLabels"/>).
/// </summary>
public sealed class DialogSystem : Component
{
    public Text? dialogText;

    public List<LanguageText> texts = new();

    /// <summary>The line on show.</summary>
    public int i;

    /// <summary>The language, read when it wakes.</summary>
    public int languageıd;

    /// <summary>Seconds between two typed characters, real time.</summary>
    public float typeSpeed = 0.02f;

    /// <summary>Return goes on to the next line (off where something else decides when to go on).</summary>
    public bool advanceOnReturn = true;

    public AudioClip? clip;

    public AudioSource? src;

    private readonly TypeWriter _typing = new();
    private readonly System.Text.StringBuilder _text = new();

    public TypeWriter Typing => _typing;

    /// <summary>Types the line on show, or nothing when there is no such line.</summary>
    public void startDialog()
    {
        if ((uint)i >= (uint)texts.Count)
        {
            _typing.Clear();
            return;
        }

        var line = texts[i]?.Pick(languageıd) ?? "";
        // "{action}" marks name the controls as bound, for the device last used.
        if (line.Contains('{') && Keybindings.instance is { } bindings)
        {
            line = ControlPrompt.Fill(_text, line, bindings.Labels);
        }

        _typing.Begin(dialogText, line, typeSpeed);
    }

    public void TaskCompleted()
    {
        i++;
        startDialog();
    }

    public void Close() => _typing.Clear();

    protected override void Awake() => languageıd = Texts.Of(World).Current;

    protected override void Start() => Log.Info($"Dialogue language {languageıd}");

    protected override void Update()
    {
        if (_typing.Step(Time.UnscaledDeltaTime))
        {
            TypeWriter.Click(clip, src);
        }

        if (advanceOnReturn && World.Input.GetKeyDown(KeyCode.Return))
        {
            TaskCompleted();
        }
    }
}
