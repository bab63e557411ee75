using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A branching talk typed into a box that grows with its text: lines in groups, each with its own typing speed and
/// pause, going on by itself (<see cref="Dialog.AutoSkip"/>) or ending in choice buttons that jump to another line.
/// Typing runs on game time, with the typing sound once a letter. Each choice button holds its choice itself, and a
/// choice or start that names a line that is not there is reported once and ends the talk.
/// </summary>
public sealed class NewDialog : Component
{
    /// <summary>One line.</summary>
    public sealed class Dialog
    {
        public LanguageText? dialogText;

        /// <summary>Seconds after each typed character.</summary>
        public float delayTime = 0.01f;

        public float commaDelayTime = 0.03f;

        /// <summary>Seconds after the last character.</summary>
        public float dialogSleepTime = 1f;

        /// <summary>After the pause, go on to the next line by itself.</summary>
        public bool AutoSkip;

        public List<DialogChoiceButton> Buttons = new();
    }

    public sealed class DialogGroup
    {
        public string name = "";

        public List<Dialog> _Dialogs = new();
    }

    /// <summary>A choice offered after a line: the line it leads to, in group <see cref="CurrentGroup"/>.</summary>
    public sealed class DialogChoiceButton
    {
        public LanguageText? ButtonString;

        public int ButtonNextDialogIndex;

        public int ButtonDialogIndex;

        public int CurrentGroup;

        public int CurLine;

        public AuthoredEvent onButtonEvent = new();
    }

    private enum Step
    {
        Hidden,
        Typing,
        Pausing,
        Choosing,
    }

    /// <summary>Start group 0 when the component starts.</summary>
    public bool Start_on_Awake;

    public AudioClip? clip;

    public AudioSource? src;

    public Text? dialogText;

    public Image? dialogBox;

    public Vector2 startposancor;

    public Vector2 startposPosition;

    public List<DialogGroup> _DialogGroups = new();

    /// <summary>A choice button (with a <see cref="dialogbutton"/>), copied for each choice.</summary>
    public SceneObject? buttonprefab;

    /// <summary>Where the choice buttons go.</summary>
    public SceneObject? Parent;

    /// <summary>Shift of the box's x per typed character.</summary>
    public float pos;

    /// <summary>Growth of the box's width per typed character.</summary>
    public float weight;

    public int listIndex;

    public int groupIndex;

    /// <summary>Pixels between two choice buttons.</summary>
    public float buttonSpacing = 18f;

    /// <summary>While it talks the diver stands still and keys and pads work its choices.</summary>
    public bool holdsGame;

    private readonly TypeWriter _typing = new();
    private readonly List<dialogbutton> _buttons = new();
    private readonly HashSet<object> _reported = new(ReferenceEqualityComparer.Instance);
    private Step _step;
    private float _pause;
    private int _grown;
    private bool _captured;

    /// <summary>The line on show, or null.</summary>
    public Dialog? Current => Line(groupIndex, listIndex);

    /// <summary>The choice buttons on show.</summary>
    public int ChoicesShown
    {
        get
        {
            var shown = 0;
            foreach (var button in _buttons)
            {
                shown += button.SceneObject.ActiveSelf ? 1 : 0;
            }

            return shown;
        }
    }

    public bool Showing => _step != Step.Hidden;

    public TypeWriter Typing => _typing;

    /// <summary>Starts group <paramref name="i"/> from its first line.</summary>
    public void StartDialog(int i)
    {
        if (Line(i, 0) is null)
        {
            Report(_DialogGroups, $"{this}: there is no group {i} with a line to start; nothing is said.");
            return;
        }

        PanelActive(true);
        listIndex = 0;
        groupIndex = i;
        if (holdsGame && _step == Step.Hidden)
        {
            DialogManager.Hold(World, true);
        }

        TypeLine();
    }

    /// <summary>Stops the talk and hides it.</summary>
    public void Close()
    {
        if (holdsGame && _step != Step.Hidden)
        {
            DialogManager.Hold(World, false);
        }

        _step = Step.Hidden;
        _typing.Clear();
        ResetBox();
        HideButtons();
        PanelActive(false);
    }

    public void PanelActive(bool op)
    {
        dialogBox?.SceneObject.SetActive(op);
        dialogText?.SceneObject.SetActive(op);
    }

    /// <summary>A choice button was pressed: its line is typed, or the talk ends when it leads nowhere.</summary>
    public void Choose(DialogChoiceButton? choice)
    {
        if (_step != Step.Choosing || choice is null)
        {
            return;
        }

        if (Line(choice.CurrentGroup, choice.ButtonNextDialogIndex) is null)
        {
            Report(choice, $"{this}: a choice leads to line {choice.ButtonNextDialogIndex} of group {choice.CurrentGroup}, which is not there; the talk ends.");
            Close();
            return;
        }

        groupIndex = choice.CurrentGroup;
        listIndex = choice.ButtonNextDialogIndex;
        choice.onButtonEvent.Invoke();
        if (_step == Step.Choosing)
        {
            TypeLine();
        }
    }

    protected override void Awake()
    {
        src ??= GetComponent<AudioSource>();
        buttonprefab?.SetActive(false);
    }

    protected override void Start()
    {
        if (dialogBox?.RectTransform is { } box)
        {
            startposancor = box.AnchoredPosition;
            startposPosition = box.SizeDelta;
            _captured = true;
        }

        if (Start_on_Awake)
        {
            StartDialog(0);
        }
        else if (_step == Step.Hidden)
        {
            PanelActive(false);
        }
    }

    protected override void Update()
    {
        switch (_step)
        {
            case Step.Typing:
                if (_typing.Step(Time.DeltaTime))
                {
                    TypeWriter.Click(clip, src);
                }

                Grow();
                if (!_typing.Typing)
                {
                    _step = Step.Pausing;
                    _pause = Current?.dialogSleepTime ?? 0f;
                }

                break;
            case Step.Pausing:
                _pause -= Time.DeltaTime;
                if (_pause <= 0f)
                {
                    AfterLine();
                }

                break;
        }
    }

    private void AfterLine()
    {
        var line = Current!;
        if (line.AutoSkip && Line(groupIndex, listIndex + 1) is not null)
        {
            listIndex++;
            TypeLine();
        }
        else if (line.Buttons.Count > 0)
        {
            ShowButtons(line);
        }
        else
        {
            Close();
        }
    }

    private void TypeLine()
    {
        ResetBox();
        HideButtons();
        PanelActive(true);
        var line = Current!;
        _typing.Begin(dialogText, Texts.Of(World).Get(line.dialogText), line.delayTime);
        _step = Step.Typing;
        Grow();
    }

    private void Grow()
    {
        if (dialogBox?.RectTransform is not { } box || !_captured || _typing.Shown == _grown)
        {
            return;
        }

        _grown = _typing.Shown;
        if (pos != 0f)
        {
            box.AnchoredPosition = startposancor + new Vector2(pos * _grown, 0f);
        }

        box.SizeDelta = startposPosition + new Vector2(weight * _grown, 0f);
    }

    private void ResetBox()
    {
        _grown = 0;
        if (dialogBox?.RectTransform is { } box && _captured)
        {
            if (pos != 0f)
            {
                box.AnchoredPosition = startposancor;
            }

            box.SizeDelta = startposPosition;
        }
    }

    private void ShowButtons(Dialog line)
    {
        _step = Step.Choosing;
        if (buttonprefab is null || Parent is null)
        {
            return;
        }

        for (var k = 0; k < line.Buttons.Count; k++)
        {
            if (k == _buttons.Count)
            {
                var copy = World.Instantiate(buttonprefab, Parent.Transform);
                _buttons.Add(copy.GetComponent<dialogbutton>()!);
            }

            var button = _buttons[k];
            var choice = line.Buttons[k];
            button.dia = this;
            button.choice = choice;
            button.CurGroup = choice.CurrentGroup;
            button.CurDialog = choice.ButtonNextDialogIndex;
            button.CurButton = choice.ButtonDialogIndex;
            button.CurLine = choice.CurLine;
            button.tex?.Value = Texts.Of(World).Get(choice.ButtonString);
            button.SceneObject.SetActive(true);
            if (button.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, k * buttonSpacing);
            }

            if (k == 0)
            {
                World.GetService<EventSystem>().SetSelected(button.button);
            }
        }
    }

    private void HideButtons()
    {
        foreach (var button in _buttons)
        {
            button.SceneObject.SetActive(false);
        }
    }

    private Dialog? Line(int group, int line) =>
        (uint)group < (uint)_DialogGroups.Count && _DialogGroups[group] is { } g && (uint)line < (uint)g._Dialogs.Count ? g._Dialogs[line] : null;

    private void Report(object key, string message)
    {
        if (_reported.Add(key))
        {
            Log.Warning(message);
        }
    }
}

/// <summary>A choice button of a <see cref="NewDialog"/>: it holds its choice and hands it back when pressed.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class dialogbutton : Component
#pragma warning restore CS8981
{
    public int CurGroup;

    public int CurDialog;

    public int CurLine;

    public int CurButton;

    public string newtext = "";

    public NewDialog? dia;

    /// <summary>The caption.</summary>
    public Text? tex;

    public Button? button;

    /// <summary>The choice it stands for.</summary>
    public NewDialog.DialogChoiceButton? choice;

    public void setDialog() => dia?.Choose(choice);

    protected override void Awake() => button?.OnClick.AddListener(setDialog);

    protected override void OnDestroy() => button?.OnClick.RemoveListener(setDialog);
}
