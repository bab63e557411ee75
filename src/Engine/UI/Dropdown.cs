using System.Numerics;
using Deepwake.Engine.Services;

namespace Deepwake.Engine.UI;

/// <summary>
/// A choice from a list of texts. Clicking or submitting it opens the list on top of its canvas, with the
/// focus on the current choice; picking an item sets <see cref="Value"/>, and a press outside the list or
/// cancel closes it unchanged. While the list is open, navigation stays inside it. With a
/// <see cref="SettingsKey"/> the chosen index is kept in the settings store.
/// </summary>
public sealed class Dropdown : SettingSelectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private readonly List<Button> _items = new();
    private int _value;
    private bool _awake;
    private SceneObject? _blocker;
    private SceneObject? _list;
    private UiSkin? _skin;

    /// <summary>The texts to choose from.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Index of the chosen option.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one list item; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Colours of the list (by default the world's skin).</summary>
    public UiSkin Skin
    {
        get => _skin ??= UiSkin.Of(World);
        set => _skin = value;
    }

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The open list's items, top first (empty while closed).</summary>
    public IReadOnlyList<Button> Items => _items;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (still written to the settings store).</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text on the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is { } caption)
        {
            caption.Value = _value < Options.Count ? Options[_value] : "";
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    public void OnSubmit() => Toggle();

    public void OnCancel() => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || Options.Count == 0)
        {
            return;
        }

        if (RectTransform.Canvas is not { IsRoot: true } canvas)
        {
            Log.Warning($"{this}: the dropdown is not laid out on a canvas; its list cannot open.");
            return;
        }

        var root = canvas.RectTransform;
        var blocker = UiFactory.CreateObject(root, Name + " Blocker");
        blocker.Stretch();
        blocker.SceneObject.AddComponent(new Image { Color = Color.Clear });
        blocker.SceneObject.AddComponent(new Blocker { Owner = this });
        _blocker = blocker.SceneObject;

        var rect = RectTransform.Rect;
        var itemHeight = ItemHeight > 0f ? ItemHeight : rect.Height;
        var padding = Skin.Padding;
        var height = (Options.Count * itemHeight) + (2f * padding);
        var below = rect.Bottom + height <= root.Rect.Height;
        var list = UiFactory.CreateObject(root, Name + " List");
        list.AnchorMin = list.AnchorMax = list.Pivot = Vector2.Zero;
        list.AnchoredPosition = new Vector2(rect.X, below ? rect.Bottom : rect.Y - height);
        list.SizeDelta = new Vector2(rect.Width, height);
        list.SceneObject.AddComponent(new Image { Color = Skin.Panel });
        _list = list.SceneObject;

        _items.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            var button = UiFactory.CreateButton(list, Options[i], Options[i], new Vector2(0f, itemHeight), Skin);
            var item = button.RectTransform;
            item.AnchorMin = Vector2.Zero;
            item.AnchorMax = new Vector2(1f, 0f);
            item.Pivot = new Vector2(0.5f, 0f);
            item.AnchoredPosition = new Vector2(0f, padding + (i * itemHeight));
            item.SizeDelta = new Vector2(-2f * padding, itemHeight);
            if (button.TargetGraphic is { } background && i == _value)
            {
                background.Color = Skin.Accent;
            }

            var chooser = (Item)button.SceneObject.AddComponent(new Item { Owner = this, Index = i });
            button.OnClick.AddListener(chooser.Choose);
            _items.Add(button);
        }

        canvas.UpdateLayout();
        EventSystem.ModalRoot = list;
        EventSystem.SetSelected(_items[Math.Clamp(_value, 0, _items.Count - 1)]);
    }

    /// <summary>Closes the list, if open, and gives the focus back to the dropdown when an item had it.</summary>
    public void Hide()
    {
        if (_list is null && _blocker is null)
        {
            return;
        }

        var focusInList = EventSystem.Selected is { } focused && _list is not null && focused.Transform.IsChildOf(_list.Transform);
        if (EventSystem.ModalRoot is { } modal && modal.SceneObject == _list)
        {
            EventSystem.ModalRoot = null;
        }

        Remove(ref _list);
        Remove(ref _blocker);
        _items.Clear();
        if (focusInList && IsActiveAndEnabled)
        {
            Select();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _awake = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected override void ShowStored(SettingsStore settings, string key) => Set(settings.GetInt(key), notify: false, store: false);

    private void Toggle()
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    private void Set(int value, bool notify, bool store = true)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
        {
            return;
        }

        _value = value;
        RefreshShownValue();
        if (store && _awake && SettingsKey is { } key)
        {
            World.Settings.SetInt(key, value);
            World.Settings.Save();
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private static void Remove(ref SceneObject? obj)
    {
        if (obj is { IsDestroyed: false } o)
        {
            o.SetActive(false);
            o.Destroy();
        }

        obj = null;
    }

    // The full-canvas catcher behind the open list: any press outside the list closes it.
    private sealed class Blocker : Component, IPointerDownHandler
    {
        public Dropdown? Owner;

        public void OnPointerDown(PointerEventData eventData) => Owner?.Hide();
    }

    // One entry of the open list.
    private sealed class Item : Component, ICancelHandler
    {
        public Dropdown? Owner;
        public int Index;

        public void Choose()
        {
            if (Owner is { } owner)
            {
                owner.Value = Index;
                owner.Hide();
            }
        }

        public void OnCancel() => Owner?.Hide();
    }
}
