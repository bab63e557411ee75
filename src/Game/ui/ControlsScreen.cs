using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The settings screen's controls tab: one row per binding of the action map (<see cref="Keybindings.Rows"/>), its
/// key's name in the keyboard column and its pad button's glyph, for the family of the pad connected, in the pad
/// column, a few rows a page. Pressing a cell waits for the next key or mouse button (or pad control) and binds it,
/// unless another row has it or the game keeps it, which the message line says; Esc cancels, and so does waiting
/// too long. Reset gives every control its default back.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>One row, copied for each: carries a <see cref="KeyBindingRowView"/>.</summary>
    public SceneObject? rowTemplate;

    /// <summary>Holds the rows.</summary>
    public Transform? rowParent;

    public int RowsPerPage = 6;

    /// <summary>Canvas pixels from one row's top to the next.</summary>
    public float RowHeight = 14f;

    /// <summary>Over the pad column: the family of the connected pad.</summary>
    public Text? padTitle;

    /// <summary>What the last press did, or what the screen waits for.</summary>
    public Text? message;

    public Text? pageText;

    public Button? previousPage;

    public Button? nextPage;

    public Button? resetButton;

    /// <summary>The settings screen's group: its widgets ignore the pointer and keys while a press is awaited.</summary>
    public CanvasGroup? group;

    private readonly List<KeyBindingRowView> _views = new();
    private readonly List<Action> _listeners = new();
    private Keybindings? _keys;
    private EventSystem? _events;
    private int _page;

    // The slot waiting for a press, the frame the wait began and the real seconds left.
    private KeyBindingSlot? _waiting;
    private int _waitFrame;
    private float _waitLeft;

    // The press taken is held: the capture lasts until it is let go.
    private string? _held;
    private bool _navigationBefore = true;

    /// <summary>The slot waiting for a press, or null.</summary>
    public KeyBindingSlot? Waiting => _waiting;

    public int Page => _page;

    public int PageCount => Math.Max(1, (_views.Count + Math.Max(1, RowsPerPage) - 1) / Math.Max(1, RowsPerPage));

    /// <summary>Waits for the next press of the slot's device to bind it.</summary>
    public void Listen(KeyBindingSlot slot)
    {
        if (_keys is null || _waiting is not null || _held is not null)
        {
            return;
        }

        var table = _keys.Table;
        if (slot.IsPad && _keys.PadFamily() is null)
        {
            Say(_keys.Say(table.NoPad));
            return;
        }

        _waiting = slot;
        _waitFrame = World.Time.FrameCount;
        _waitLeft = table.ListenSeconds;
        _keys.Capturing = true;
        _events ??= World.GetService<EventSystem>();
        _navigationBefore = _events.NavigationEnabled;
        _events.NavigationEnabled = false;
        group?.Interactable = false;
        Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, _keys.Say(slot.IsPad ? table.ListeningPad : table.Listening), slot.Row is { } row ? _keys.LabelOf(row) : slot.Id));
        Refresh();
    }

    /// <summary>Shows the page at <paramref name="page"/>, wrapping round.</summary>
    public void ShowPage(int page)
    {
        var count = PageCount;
        _page = ((page % count) + count) % count;
        var perPage = Math.Max(1, RowsPerPage);
        for (var i = 0; i < _views.Count; i++)
        {
            var shown = i / perPage == _page;
            _views[i].SceneObject.SetActive(shown);
            if (shown && _views[i].GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, i % perPage * RowHeight);
            }
        }

        pageText?.Value = (_page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                          count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void NextPage() => ShowPage(_page + 1);

    public void PreviousPage() => ShowPage(_page - 1);

    /// <summary>Every control back to its default.</summary>
    public void ResetAll()
    {
        if (_keys is null || _waiting is not null)
        {
            return;
        }

        _keys.ResetAll();
        Say(_keys.Say(_keys.Table.ResetDone));
    }

    /// <summary>Shows every row's key and glyph as they are now.</summary>
    public void Refresh()
    {
        if (_keys is null)
        {
            return;
        }

        var family = _keys.PadFamily();
        padTitle?.Value = _keys.glyphs?.FamilyOf(family ?? InputLayouts.Gamepad)?.Name ?? "";
        foreach (var view in _views)
        {
            view.Show(_keys, family, _waiting);
        }
    }

    protected override void OnEnable()
    {
        _keys = Keybindings.instance;
        if (_keys is null)
        {
            return;
        }

        if (_views.Count == 0)
        {
            Build(_keys);
        }

        _keys.Changed += Refresh;
        World.Input.DeviceChanged += OnDeviceChange;
        previousPage?.OnClick.AddListener(PreviousPage);
        nextPage?.OnClick.AddListener(NextPage);
        resetButton?.OnClick.AddListener(ResetAll);
        Say("");
        ShowPage(_page);
        Refresh();
    }

    protected override void OnDisable()
    {
        StopWaiting();
        EndCapture();
        if (_keys is not null)
        {
            _keys.Changed -= Refresh;
        }

        World.Input.DeviceChanged -= OnDeviceChange;
        previousPage?.OnClick.RemoveListener(PreviousPage);
        nextPage?.OnClick.RemoveListener(NextPage);
        resetButton?.OnClick.RemoveListener(ResetAll);
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _views.Count; i++)
        {
            _views[i].Unwire(_listeners[2 * i], _listeners[(2 * i) + 1]);
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (_held is not null)
        {
            if (!input.IsHeld(_held))
            {
                EndCapture();
            }

            return;
        }

        if (_waiting is not { } slot || _keys is null || World.Time.FrameCount == _waitFrame)
        {
            return;
        }

        var table = _keys.Table;
        _waitLeft -= World.Time.UnscaledDeltaTime;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Finish(_keys.Say(table.Cancelled), "<Keyboard>/escape");
            return;
        }

        var sources = slot.IsPad
            ? InputPressSources.Gamepad
            : InputPressSources.Keyboard | InputPressSources.MouseButtons | (slot.TakesWheel ? InputPressSources.MouseWheel : InputPressSources.None);
        if (input.TryReadPress(sources, out var path))
        {
            _keys.TryRebind(slot, path, out var said);
            Finish(said, path);
        }
        else if (_waitLeft <= 0f)
        {
            Finish(_keys.Say(table.TimedOut), null);
        }
    }

    private void Build(Keybindings keys)
    {
        if (rowTemplate is null || rowParent is null)
        {
            return;
        }

        foreach (var row in keys.Rows)
        {
            var copy = World.Instantiate(rowTemplate, rowParent);
            if (copy.GetComponent<KeyBindingRowView>() is not { } view)
            {
                continue;
            }

            view.Row = row;
            Action key = () => Press(row.Keyboard);
            Action pad = () => Press(row.Pad);
            view.Wire(key, pad);
            _views.Add(view);
            _listeners.Add(key);
            _listeners.Add(pad);
        }
    }

    private void Press(KeyBindingSlot? slot)
    {
        if (slot is not null)
        {
            Listen(slot);
        }
    }

    private void Finish(string said, string? held)
    {
        StopWaiting();
        Say(said);
        _held = held;
        if (held is null || !World.Input.IsHeld(held))
        {
            EndCapture();
        }

        Refresh();
    }

    private void StopWaiting() => _waiting = null;

    private void EndCapture()
    {
        _held = null;
        if (_keys is not { Capturing: true })
        {
            return;
        }

        _keys.Capturing = false;
        _events?.NavigationEnabled = _navigationBefore;
        group?.Interactable = true;
    }

    private void Say(string text) => message?.Value = text;

    private void OnDeviceChange(InputDevice device, InputDeviceChange change) => Refresh();
}

/// <summary>One row of the controls screen: its label, the keyboard cell with the key's name, the pad cell with its glyph.</summary>
public sealed class KeyBindingRowView : Component
{
    public Text? label;

    public Button? keyButton;

    public Text? keyText;

    public Button? padButton;

    public Image? padGlyph;

    public Text? padText;

    /// <summary>The row shown.</summary>
    public KeyBindingRow? Row { get; set; }

    internal void Wire(Action key, Action pad)
    {
        keyButton?.OnClick.AddListener(key);
        padButton?.OnClick.AddListener(pad);
    }

    internal void Unwire(Action key, Action pad)
    {
        keyButton?.OnClick.RemoveListener(key);
        padButton?.OnClick.RemoveListener(pad);
    }

    internal void Show(Keybindings keys, InputLayout? family, KeyBindingSlot? waiting)
    {
        if (Row is not { } row)
        {
            return;
        }

        var table = keys.Table;
        label?.Value = keys.LabelOf(row);
        keyButton?.Interactable = row.Keyboard is not null;
        keyText?.Value = row.Keyboard is not { } key ? keys.Say(table.NoBinding) : key == waiting ? keys.Say(table.Waiting) : keys.KeyName(key);
        padButton?.Interactable = row.Pad is not null;
        if (row.Pad is not { } pad || pad == waiting)
        {
            padGlyph?.SceneObject.SetActive(false);
            padText?.Value = keys.Say(row.Pad is null ? table.NoBinding : table.Waiting);
            padText?.Color = Color.White;
            return;
        }

        var glyph = keys.Glyph(pad, family);
        if (padGlyph is not null)
        {
            padGlyph.SceneObject.SetActive(glyph.Sprite is not null);
            padGlyph.Sprite = glyph.Sprite;
            padGlyph.Color = glyph.Color;
            padGlyph.SetNativeSize();
        }

        padText?.Value = glyph.Text;
        padText?.Color = glyph.TextColor;
    }
}
