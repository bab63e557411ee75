/*
 * Turns held directions and submit or cancel presses into focus changes and calls on the focused
 * widget. ProcessNavigation drives it: ReadMove times the repeats over HeldDirection, the focused
 * widget may use the move itself, and otherwise the focus goes to the neighbour it names.
 * FindNearest and FindDefault search the registered selectables and accept only what IsNavigable
 * allows, which keeps the focus inside an open modal. The held direction and the repeat timer
 * carry over between calls, so ReadMove should run once per frame.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.UI;

// Navigation: the focus moved by keys, d-pads and sticks with a repeat, submit and cancel sent to the focused widget.
public sealed partial class EventSystem
{
    private const float StickThreshold = 0.5f;
    private MoveDirection _heldDirection;
    private float _repeatTimer;

    private void ProcessNavigation()
    {
        if (!NavigationEnabled)
        {
            // Forgetting the direction makes a key that is still held when navigation is turned on
            // again count as a new press, which moves at once.
            _heldDirection = MoveDirection.None;
            return;
        }

        var move = ReadMove();
        var selected = Selected;
        if (selected is not null && !selected.IsActiveAndEnabled)
        {
            // A widget that was disabled or deactivated loses the focus here, so a move in this
            // same call already starts from the default widget.
            selected = _selected = null;
        }

        if (move != MoveDirection.None)
        {
            if (selected is null)
            {
                SetSelected(FindDefault());
            }
            else if (!(selected is IMoveHandler handler && selected.IsInteractable() && handler.OnMove(move)))
            {
                // Reached when the widget takes no moves, is not interactable or returned false
                // from OnMove. The focus can therefore leave a disabled widget, and it stays put
                // when there is no neighbour.
                if (selected.FindSelectable(move) is { } next)
                {
                    SetSelected(next);
                }
            }
        }

        // The local still holds the widget focused before the move, so a submit in the same frame
        // goes to that one and not to the newly focused one. If nothing was focused, the move only
        // sets the focus.
        if (selected is null || !selected.IsInteractable())
        {
            return;
        }

        // Submit wins when both are pressed in the same frame.
        if (SubmitPressed())
        {
            Dispatch<ISubmitHandler>(selected.SceneObject, static h => h.OnSubmit());
        }
        else if (CancelPressed())
        {
            Dispatch<ICancelHandler>(selected.SceneObject, static h => h.OnCancel());
        }
    }

    private bool SubmitPressed() =>
        _input.GetKeyDown(KeyCode.Return) || _input.GetKeyDown(KeyCode.KeypadEnter) || _input.GetKeyDown(KeyCode.Space) || AnyPadDown(GamepadButton.South);

    private bool CancelPressed() => _input.GetKeyDown(KeyCode.Escape) || AnyPadDown(GamepadButton.East);

    private bool AnyPadDown(GamepadButton button)
    {
        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            if (_input.GetGamepadButtonDown(slot, button))
            {
                return true;
            }
        }

        return false;
    }

    // The held direction, with a repeat: once at once, again after the delay, then at the interval.
    private MoveDirection ReadMove()
    {
        var direction = HeldDirection();
        if (direction == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return MoveDirection.None;
        }

        // Any change counts as a new press, even from right to up without letting go, and restarts
        // the full delay.
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatTimer = RepeatDelay;
            return direction;
        }

        _repeatTimer -= _world.Time.UnscaledDeltaTime;
        if (_repeatTimer > 0f)
        {
            return MoveDirection.None;
        }

        // Adding instead of assigning carries the overshoot over, so the average rate holds. With
        // an interval of 0.1, a timer at -0.02 becomes 0.08. One call yields one step at most;
        // after a long frame the timer can stay below zero, and the next call steps again.
        _repeatTimer += RepeatInterval;
        return direction;
    }

    private MoveDirection HeldDirection()
    {
        var v = Vector2.Zero; // y up
        if (_input.GetKey(KeyCode.RightArrow) || _input.GetKey(KeyCode.D))
        {
            v.X += 1f;
        }

        if (_input.GetKey(KeyCode.LeftArrow) || _input.GetKey(KeyCode.A))
        {
            v.X -= 1f;
        }

        if (_input.GetKey(KeyCode.UpArrow) || _input.GetKey(KeyCode.W))
        {
            v.Y += 1f;
        }

        if (_input.GetKey(KeyCode.DownArrow) || _input.GetKey(KeyCode.S))
        {
            v.Y -= 1f;
        }

        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            var pad = _input.GetGamepadState(slot);
            if (!pad.Connected)
            {
                continue;
            }

            v += pad.Dpad;
            // The stick counts as a whole step or nothing: 0.5 adds 1, while 0.49 adds 0. Keys and
            // pads share one sum, so D held against a stick pushed left gives no direction.
            v.X += MathF.Abs(pad.LeftStick.X) >= StickThreshold ? MathF.Sign(pad.LeftStick.X) : 0f;
            v.Y += MathF.Abs(pad.LeftStick.Y) >= StickThreshold ? MathF.Sign(pad.LeftStick.Y) : 0f;
        }

        // The larger axis wins and a tie goes to the vertical one: D and W together give (1, 1),
        // which means Up.
        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
        {
            return v.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        }

        if (v.Y != 0f)
        {
            return v.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
        }

        return MoveDirection.None;
    }

    internal bool IsNavigable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || s.Navigation == NavigationMode.None || !s.IsInteractable())
        {
            return false;
        }

        var rect = s.RectTransform;
        // Canvas layout skips inactive branches, so a widget whose pass number lags behind has an
        // outdated rectangle and must not be chosen.
        if (rect.Canvas is not { IsRoot: true } canvas || rect.LayoutPass != canvas.Pass)
        {
            return false;
        }

        // A destroyed modal root counts as none, so it cannot lock the focus out of everything.
        return ModalRoot is not { IsDestroyed: false } modal || s.Transform.IsChildOf(modal.Transform);
    }

    // Scores favour candidates straight ahead and near: the distance along the direction over the squared distance.
    internal Selectable? FindNearest(Selectable from, Vector2 direction)
    {
        var rect = from.RectTransform.Rect;
        // Measures from the middle of the edge that faces the direction: a 100 wide widget centred
        // at x 50 starts at x 100 when moving right.
        var origin = rect.Center + (direction * rect.Size * 0.5f);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var candidate in _selectables)
        {
            if (candidate == from || !IsNavigable(candidate))
            {
                continue;
            }

            var v = candidate.RectTransform.Rect.Center - origin;
            var along = Vector2.Dot(direction, v);
            // Drops candidates behind or exactly level, and also rules out a zero distance before
            // the division below.
            if (along <= 0f)
            {
                continue;
            }

            // Straight ahead at 10 scores 10/100 = 0.1; 10 ahead and 10 aside scores 10/200 =
            // 0.05, the same as straight ahead at 20. On a tie the candidate met first stays.
            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    // The first focus: the authored first widget, else the top-left one of the top-most canvas.
    private Selectable? FindDefault()
    {
        // The authored widget is passed over when it is not navigable, for example when it lies
        // outside an open modal.
        if (FirstSelected is { IsDestroyed: false } first && IsNavigable(first))
        {
            return first;
        }

        Selectable? best = null;
        foreach (var candidate in _selectables)
        {
            if (IsNavigable(candidate) && (best is null || Before(candidate, best)))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>
    /// Both widgets must have passed IsNavigable, which guarantees the canvas that is dereferenced
    /// here. Rows are compared by exact Y, so X decides only between equal tops.
    /// </summary>
    private static bool Before(Selectable a, Selectable b)
    {
        var orderA = a.RectTransform.Canvas!.SortOrder;
        var orderB = b.RectTransform.Canvas!.SortOrder;
        if (orderA != orderB)
        {
            return orderA > orderB;
        }

        var ra = a.RectTransform.Rect;
        var rb = b.RectTransform.Rect;
        return ra.Y != rb.Y ? ra.Y < rb.Y : ra.X < rb.X;
    }

    private static void Dispatch<T>(SceneObject obj, Action<T> call)
        where T : class
    {
        // Handlers are looked up on the whole object, not just on the selectable: in a dropdown's
        // list, submit reaches the Button and cancel reaches the Item component beside it. The
        // enabled check comes right before each call, so a handler that an earlier one disabled is
        // skipped.
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T handler and Component { IsActiveAndEnabled: true } component)
            {
                // Caught per handler, so one that throws is logged and the remaining ones still
                // run.
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Log.Error($"{component}: UI event failed: {e}");
                }
            }
        }
    }
}
