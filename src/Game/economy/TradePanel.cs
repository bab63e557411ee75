using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The screen of a shop or dealer: opened by the interaction at it, it holds the game (time stands still, play input
/// rests) while the cards are chosen with the mouse, a finger, the keys or a pad, and closes with its Back button, the
/// pause control (Esc, Start) or a pad's east button.
/// </summary>
public sealed class TradePanel : Component, IHeldPanel
{
    /// <summary>The panel's Back button.</summary>
    public Button? closeButton;

    private Action? _closed;

    /// <summary>The panel is shown.</summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Called once each time the panel closes.</summary>
    public void WhenClosed(Action closed) => _closed = closed;

    /// <summary>Shows the panel and holds the game; false, and nothing shown, while another panel holds it.</summary>
    public bool Open()
    {
        if (IsOpen)
        {
            return true;
        }

        if (UIEditor.instance is { } ui && ui.IsAlive() && !ui.Hold(this))
        {
            return false;
        }

        SceneObject.SetActive(true);
        return true;
    }

    public void ClosePanel()
    {
        if (!IsOpen)
        {
            return;
        }

        SceneObject.SetActive(false);
        Release();
        _closed?.Invoke();
    }

    protected override void Awake() => closeButton?.OnClick.AddListener(ClosePanel);

    protected override void OnDestroy() => closeButton?.OnClick.RemoveListener(ClosePanel);

    // A panel switched off with its scene, or by its owner, lets the game go.
    protected override void OnDisable() => Release();

    protected override void Update()
    {
        if (MissionList.PadDown(World.Input, GamepadButton.East))
        {
            ClosePanel();
        }
    }

    private void Release()
    {
        if (UIEditor.instance is { } ui && ui.IsAlive())
        {
            ui.Release(this);
        }
    }
}

/// <summary>Why a panel refused something, written on its notice line for a while and then hidden.</summary>
internal sealed class PanelNotice
{
    private float _left;

    public void Show(Text? notice, string key, float seconds)
    {
        if (notice is null)
        {
            return;
        }

        notice.Key = key;
        notice.SceneObject.SetActive(true);
        _left = seconds;
    }

    public void Tick(Text? notice, float deltaTime)
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= deltaTime;
        if (_left <= 0f)
        {
            notice?.SceneObject.SetActive(false);
        }
    }
}
