using System.Text;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The task panel: the "Tasks" action (M, a pad's back button, as bound) or its touch button shows and hides the tasks the hub's people offer, each
/// with its reward, the ones already heard marked, while neither the weapon nor the pause panel is open.
/// </summary>
public sealed class Taskpanel : Component
{
    public UIEditor? editor;

    /// <summary>The panel.</summary>
    public SceneObject? obj;

    /// <summary>The panel is open.</summary>
    public bool op;

    /// <summary>Where the list is written.</summary>
    public Text? list;

    public Button? toggleButton;

    /// <summary>Shown when no one has offered anything yet.</summary>
    public LanguageText? emptyText;

    private readonly StringBuilder _text = new();
    private readonly List<NpcManager> _people = new();
    private Map? _map;

    public void Toggle()
    {
        var ui = editor ?? UIEditor.instance;
        if (ui is { isOpen: true } or { isEcs: true })
        {
            return;
        }

        op = !op;
        if (op)
        {
            Fill();
        }

        obj?.SetActive(op);
    }

    protected override void Awake()
    {
        _map = new Map(this);
        _map.Player.Tasks.Enable();
        toggleButton?.OnClick.AddListener(Toggle);
        obj?.SetActive(false);
    }

    protected override void OnDestroy() => toggleButton?.OnClick.RemoveListener(Toggle);

    protected override void Update()
    {
        if (_map is not null && Keybindings.instance is not { Capturing: true } && _map.Player.Tasks.WasPressedThisFrame())
        {
            Toggle();
        }
    }

    // Written when it opens, not per frame.
    private void Fill()
    {
        if (list is null)
        {
            return;
        }

        _people.Clear();
        World.FindObjectsOfType(_people);

        _text.Clear();
        foreach (var person in _people)
        {
            if (!person.talkedBefore || person._tasks is not { } task)
            {
                continue;
            }

            _text.Append("- ").Append(Texts.Of(World).Get(task.taskName))
                .Append("  (").Append(Texts.Of(World).Get(person.npcName)).Append(", ").Append(task.taskAwards).Append(")\n");
        }

        list.Value = _text.Length > 0 ? _text.ToString() : Texts.Of(World).Get(emptyText);
    }
}
