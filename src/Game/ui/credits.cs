using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The credits: the roll climbs over the art at its own pace, twenty times faster while a finger, the mouse button,
/// Space, Enter or a pad's south button is held, and goes back to the home menu when it has passed (or on Esc, a
/// pad's east button or the back button).
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class credits : Component, IPointerDownHandler, IPointerUpHandler
#pragma warning restore CS8981
{
    /// <summary>An animation that plays along, sped up with the roll.</summary>
    public Animator? anim;

    /// <summary>The text that rolls up the screen.</summary>
    public RectTransform? roll;

    /// <summary>Canvas pixels a second at normal speed.</summary>
    public float RollSpeed = 14f;

    /// <summary>Speed while held.</summary>
    public float HeldSpeed = 20f;

    /// <summary>The way back.</summary>
    public Button? back;

    private bool _pointerDown;
    private bool _left;
    private float _speed = 1f;

    /// <summary>The speed the roll moves at now: 1, or <see cref="HeldSpeed"/> while held.</summary>
    public float Speed => _speed;

    /// <summary>Back to the home menu, without waiting and without an advert.</summary>
    public void GoMenu()
    {
        if (_left)
        {
            return;
        }

        _left = true;
        // A run the Kraken ended is over: the next one starts afresh (new game plus stays).
        StatsClass.holder?.Restart();
        SceneChanges.CreditsToMenu();
    }

    public void OnPointerDown(PointerEventData eventData) => _pointerDown = true;

    public void OnPointerUp(PointerEventData eventData) => _pointerDown = false;

    protected override void Start() => back?.OnClick.AddListener(GoMenu);

    protected override void Update()
    {
        var input = World.Input;
        if (input.TouchCount > 0)
        {
            Log.Debug("touch");
        }

        var held = _pointerDown || input.TouchCount > 0 || input.GetKey(KeyCode.Space) || input.GetKey(KeyCode.Return) || AnyPad(input, GamepadButton.South, held: true);
        _speed = held ? HeldSpeed : 1f;
        if (anim is not null)
        {
            anim.Speed = _speed;
        }

        if (input.GetKeyDown(KeyCode.Escape) || AnyPad(input, GamepadButton.East, held: false))
        {
            GoMenu();
        }

        if (roll is null)
        {
            return;
        }

        var p = roll.AnchoredPosition;
        roll.AnchoredPosition = p with { Y = p.Y - (RollSpeed * _speed * Time.UnscaledDeltaTime) };

        // Past the top of the screen: the roll is over.
        if (roll.Rect.Max.Y < 0f)
        {
            GoMenu();
        }
    }

    private static bool AnyPad(InputService input, GamepadButton button, bool held)
    {
        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            if (held ? input.GetGamepadButton(slot, button) : input.GetGamepadButtonDown(slot, button))
            {
                return true;
            }
        }

        return false;
    }
}
