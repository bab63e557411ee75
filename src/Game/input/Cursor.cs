using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The aim cursor: moved by the aim stick (or put at a pointer), kept within <see cref="Radius"/> of the player
/// and no nearer than <see cref="mindistance"/>, spinning as it goes.
/// </summary>
public sealed class Cursor : Component
{
    /// <summary>Spin, degrees per second.</summary>
    public float TurnSpeed;

    /// <summary>The player; found by its tag when missing.</summary>
    public SceneObject? Player;

    /// <summary>Cursor travel per second at full stick.</summary>
    public float GamepadSens = 110f;

    /// <summary>Farthest the cursor goes from the player.</summary>
    public float Radius = 24f;

    /// <summary>Nearest the cursor comes to the player, so the aim keeps a clear direction.</summary>
    public float mindistance = 5f;

    /// <summary>Settings key of the gamepad sensitivity.</summary>
    public string prefs = "GamepadSens";

    public Map? map;

    private OnScreenStick? _joystick;
    private int _playerMiss;

    /// <summary>Puts the cursor at a world point (a mouse pointer), within the same limits as stick moves.</summary>
    public void PointAt(Vector2 point)
    {
        if (Player.IsAlive())
        {
            Place(point, Player.Transform.Position);
        }
    }

    protected override void Awake()
    {
        map = new Map(this);
        map.Player.Enable();
    }

    protected override void Start()
    {
        _joystick = World.Find("GunJoystick")?.GetComponent<OnScreenStick>();
    }

    protected override void Update()
    {
        if (!Player.IsAlive() || !Player.ActiveInHierarchy)
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
            return;
        }

        var stick = _joystick is { } joystick ? joystick.Input : Vector2.Zero;
        var moved = Transform.Position2D + (stick * (GamepadSens * Time.DeltaTime));
        Place(moved, Player.Transform.Position);
        Transform.Rotate(new Vector3(0f, 0f, TurnSpeed * Time.DeltaTime));
    }

    private void Place(Vector2 point, Vector3 player)
    {
        var centre = new Vector2(player.X, player.Y);
        var offset = point - centre;
        var length = offset.Length();
        if (length > Radius)
        {
            offset *= Radius / length;
        }
        else if (length < mindistance)
        {
            // Pushed out along the offset; exactly on the player it goes to the player's right.
            offset = length > 1e-5f ? offset * (mindistance / length) : new Vector2(mindistance, 0f);
        }

        Transform.Position = new Vector3(centre + offset, player.Z);
    }
}
