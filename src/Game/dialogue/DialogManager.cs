using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The characters' conversation box: the lines of a <see cref="Tasks"/> typed out one by one between two portraits (the
/// diver on the left, the character on the right, the one speaking lit), then the task's offer with a yes and a no. The
/// box itself is the button that goes on (a click or tap, Enter, Space or a pad's south button; a press while a line is
/// typing shows the rest of it); Y takes the task and N turns it down. Typing runs on real time with a sound per letter.
/// While a conversation is open the diver stands still and play input rests.
/// </summary>
public sealed class DialogManager : Component
{
    public SceneObject? dialogBox;

    /// <summary>The offer's yes and no.</summary>
    public SceneObject? questionBox;

    /// <summary>The character's portrait (right).</summary>
    public Image? portreSpriteRenderer;

    /// <summary>The diver's portrait (left).</summary>
    public Image? portreLeft;

    public Text? nameText;

    public Text? dialogText;

    /// <summary>Seconds between two typed characters, real time.</summary>
    public float typeSpeed = 0.02f;

    /// <summary>Optional: triggers "left" and "right" as the speaker changes.</summary>
    public Animator? anim;

    /// <summary>The box's button that goes on to the next line; hidden while the offer is asked.</summary>
    public Button? nextButton;

    public Button? yesButton;

    public Button? noButton;

    /// <summary>The diver's name over its own lines.</summary>
    public LanguageText? playerName;

    /// <summary>Typing sound, once per typed letter.</summary>
    public AudioClip? clip;

    public AudioSource? src;

    public Color speakingColor = Color.White;

    public Color listeningColor = new(0.45f, 0.5f, 0.6f, 1f);

    public bool inDialog;

    public bool taskQuestion;

    /// <summary>The line shown.</summary>
    public int i;

    /// <summary>The conversation in progress.</summary>
    public Tasks? dt;

    private readonly TypeWriter _typing = new();
    private readonly System.Text.StringBuilder _filled = new(128);
    private string _name = "";

    /// <summary>Raised when a conversation ends, taken or not.</summary>
    public event Action? Closed;

    /// <summary>Who opened the conversation in progress (a character's object), or null.</summary>
    public object? Owner { get; private set; }

    public TypeWriter Typing => _typing;

    /// <summary>
    /// Opens the box on <paramref name="dialogTask"/>: its lines from the first when <paramref name="isDialog"/>, else
    /// straight to its offer. A conversation that cannot be played (reported at content load) opens nothing: false.
    /// </summary>
    public bool StartDialog(Tasks? dialogTask, bool isDialog, string name, Sprite? sprite, object? owner = null)
    {
        if (dialogTask is null || dialogTask.Problem(null) is not null)
        {
            return false;
        }

        inDialog = true;
        taskQuestion = false;
        Owner = owner;
        dt = dialogTask;
        // Every conversation starts at its first line, whoever spoke last.
        i = 0;
        _name = name;
        portreSpriteRenderer?.Sprite = sprite;
        questionBox?.SetActive(false);
        nextButton?.SceneObject.SetActive(true);
        dialogBox?.SetActive(true);
        World.GetService<EventSystem>().SetSelected(nextButton);
        Hold(true);
        if (isDialog)
        {
            Line(0);
        }
        else
        {
            Question();
        }

        return true;
    }

    /// <summary>Goes on: the rest of a typing line, else the next line, else the offer.</summary>
    public void TaskCompleted()
    {
        if (!inDialog || taskQuestion || dt is null)
        {
            return;
        }

        if (FinishedTyping())
        {
            return;
        }

        i++;
        if (i < dt.dialogs.Count)
        {
            Line(i);
        }
        else
        {
            Question();
        }
    }

    /// <summary>Takes the task: the box closes and its scene loads ("restartIndex" keeps it).</summary>
    public void Accept()
    {
        if (!taskQuestion || dt is null || FinishedTyping())
        {
            return;
        }

        var scene = dt.indexNextlevel;
        Log.Info("TASK ACCEPTED!");
        EndDialog();
        World.Settings.SetInt("restartIndex", scene);
        SceneChanges.MissionStart(scene);
    }

    /// <summary>Turns the task down: the box closes.</summary>
    public void Decline()
    {
        if (!taskQuestion || FinishedTyping())
        {
            return;
        }

        Log.Info("TASK DECLINED!");
        EndDialog();
    }

    public void EndDialog()
    {
        var was = inDialog;
        inDialog = false;
        taskQuestion = false;
        questionBox?.SetActive(false);
        dialogBox?.SetActive(false);
        _typing.Clear();
        Owner = null;
        if (was)
        {
            Hold(false);
            Closed?.Invoke();
        }
    }

    protected override void Awake()
    {
        nextButton?.OnClick.AddListener(TaskCompleted);
        yesButton?.OnClick.AddListener(Accept);
        noButton?.OnClick.AddListener(Decline);
        dialogBox?.SetActive(false);
        questionBox?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        nextButton?.OnClick.RemoveListener(TaskCompleted);
        yesButton?.OnClick.RemoveListener(Accept);
        noButton?.OnClick.RemoveListener(Decline);
    }

    protected override void OnDisable() => EndDialog();

    protected override void Update()
    {
        if (!inDialog)
        {
            return;
        }

        if (_typing.Step(Time.UnscaledDeltaTime))
        {
            TypeWriter.Click(clip, src);
        }

        if (!taskQuestion)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(KeyCode.Y))
        {
            Accept();
        }
        else if (input.GetKeyDown(KeyCode.N))
        {
            Decline();
        }
    }

    // A press while the offer is still typing shows it whole rather than answering it unread.
    private bool FinishedTyping()
    {
        if (!_typing.Typing)
        {
            return false;
        }

        _typing.Finish();
        return true;
    }

    private void Line(int index)
    {
        var line = dt!.dialogs[index];
        Speak(line.SelfDialog);
        _typing.Begin(dialogText, WithControls(Texts.Of(World).Get(line.dialogs)), typeSpeed);
    }

    // A line may name controls as prompts do ("Press {Tasks}"): as bound now, for the device last used.
    private string WithControls(string line) =>
        line.Contains('{') && Keybindings.instance is { } bindings ? ControlPrompt.Fill(_filled, line, bindings.Labels) : line;

    private void Question()
    {
        taskQuestion = true;
        nextButton?.SceneObject.SetActive(false);
        questionBox?.SetActive(true);
        Speak(self: false);
        _typing.Begin(dialogText, WithControls(Texts.Of(World).Get(dt!.taskDesc)), typeSpeed);
    }

    private void Speak(bool self)
    {
        anim?.SetTrigger(self ? "left" : "right");
        portreLeft?.Color = self ? speakingColor : listeningColor;
        portreSpriteRenderer?.Color = self ? listeningColor : speakingColor;
        nameText?.Value = self ? Texts.Of(World).Get(playerName) : _name;
    }

    private void Hold(bool held) => Hold(World, held);

    /// <summary>The diver stands still and play input rests (keys and pads work the talk's buttons) while a talk is open.</summary>
    internal static void Hold(World world, bool held)
    {
        UIEditor.instance?.Talking = held;
        if (world.FindObjectOfType<movement>() is { } player)
        {
            player.canmove = held;
        }
    }
}
