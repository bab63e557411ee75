using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Fires from the on-screen gun stick: held near its rim it fires every frame, let go far out it fires once, and a
/// short tap puts the cursor on the nearest thing that can be hit and fires at it. Only a finger or the mouse on the
/// stick fires: a gamepad's right stick feeds the same stick to aim, and fires with its trigger.
/// </summary>
public sealed class JoystickShotter : Component
{
    // Past this share of the rim on either axis the stick fires; let go past the release share it fires once.
    private const float FireAt = 0.7f;
    private const float ReleaseFireAt = 0.8f;

    // A press shorter than this (seconds, real time) is a tap.
    private const float TapLength = 0.15f;

    /// <summary>The gun stick; the one on this object when not authored.</summary>
    public OnScreenStick? _Joy;

    /// <summary>The firing component; it writes itself here when it wakes.</summary>
    public WeaponFunctions? Funtion;

    /// <summary>The aim cursor's object; found when not authored.</summary>
    public SceneObject? Cursor;

    /// <summary>Real time of the last press.</summary>
    public double pressTime;

    private bool _pointerPress;
    private int _cursorMiss;
    private readonly List<IDamage> _targets = new();

    /// <summary>The stick was pressed.</summary>
    public void Down()
    {
        _pointerPress = _Joy is { IsPointerHeld: true };
        if (Funtion is not null)
        {
            pressTime = Time.UnscaledElapsed;
        }
    }

    /// <summary>The stick was let go: a far release fires, a tap aims at the nearest target and fires.</summary>
    public void Up()
    {
        if (!_pointerPress || _Joy is null || Firing() is not { } firing)
        {
            return;
        }

        _pointerPress = false;
        var last = _Joy.LastInput;
        if (MathF.Abs(last.X) > ReleaseFireAt || MathF.Abs(last.Y) > ReleaseFireAt)
        {
            firing.Fire();
            return;
        }

        if (Time.UnscaledElapsed - pressTime < TapLength)
        {
            if (FindCursor() is { } cursor && Nearest(firing.Transform.Position2D) is { } target)
            {
                var at = cursor.Transform.Position;
                cursor.Transform.Position = new Vector3(target, at.Z);
            }

            firing.AutoAim();
        }
    }

    protected override void Start()
    {
        _Joy ??= GetComponent<OnScreenStick>();
        _Joy?.OnPress.AddListener(Down);
        _Joy?.OnRelease.AddListener(Up);
    }

    protected override void OnDestroy()
    {
        _Joy?.OnPress.RemoveListener(Down);
        _Joy?.OnRelease.RemoveListener(Up);
    }

    protected override void Update()
    {
        if (_Joy is not { IsPointerHeld: true } stick || Time.TimeScale <= 0f)
        {
            return;
        }

        var input = stick.Input;
        if ((MathF.Abs(input.X) > FireAt || MathF.Abs(input.Y) > FireAt) && Firing() is { } firing)
        {
            firing.Fire();
        }
    }

    private WeaponFunctions? Firing() => Funtion.IsAlive() ? Funtion : Funtion = WeaponFunctions.instance;

    private SceneObject? FindCursor()
    {
        if (!Cursor.IsAlive())
        {
            Cursor = World.FindObjectOfType<Deepwake.Game.Cursor>(ref _cursorMiss)?.SceneObject;
        }

        return Cursor;
    }

    private Vector2? Nearest(Vector2 from) => NearestHittable.Of(World, from, _targets)?.Transform.Position2D;
}
