using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A bot that plays in the player's place (<c>--autoplay</c>) by working a virtual gamepad, the same controls a
/// person's pad works: the left stick walks, the right stick aims the cursor, the right trigger fires and the left
/// trigger dives. In a level it walks over the floor cells toward the nearest living enemy, keeps its distance while
/// it fires, dives aside from enemy shots close by, and walks into the portal once it has risen. In the hub it opens the
/// mission list (the pad's north button) and, a moment later, starts the mission the list puts first; without a
/// mission to start it walks to the way out; on the death panel it takes the restart button. Its pad keeps the authored bindings, whatever the
/// player saved for pads. It lives across scene loads.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>The prefab of the bot, with its tuning.</summary>
    public const string PrefabName = "autoplayer";

    /// <summary>The virtual pad's slot.</summary>
    public const int Slot = 0;

    /// <summary>Nearest and farthest the bot likes to stand from its target while it can see it.</summary>
    public float KeepNear = 4f;

    public float KeepFar = 8f;

    /// <summary>Farthest it fires at a target it sees.</summary>
    public float FireRange = 12f;

    /// <summary>Degrees between the cursor's way and the target's within which it fires.</summary>
    public float AimDegrees = 8f;

    /// <summary>A new target must be this share nearer than the one followed to take its place.</summary>
    public float SwitchShare = 0.7f;

    /// <summary>An enemy shot this near makes it dive.</summary>
    public float DodgeRadius = 2.2f;

    /// <summary>Seconds between choices of target and new flows toward it.</summary>
    public float RetargetSeconds = 0.25f;

    /// <summary>Seconds of one way of sidestepping before turning the other way.</summary>
    public float StrafeSeconds = 1.4f;

    /// <summary>Moving less than <see cref="StuckDistance"/> in <see cref="StuckSeconds"/> while walking means stuck: it walks aside for <see cref="UnstickSeconds"/>.</summary>
    public float StuckSeconds = 1f;

    public float StuckDistance = 0.4f;

    public float UnstickSeconds = 0.5f;

    /// <summary>Cells along the way it looks ahead for a straight walk.</summary>
    public int LookAhead = 4;

    /// <summary>Radius of the body it clears walls by.</summary>
    public float BodyRadius = 0.45f;

    /// <summary>Real seconds it waits on the death panel before taking the restart button.</summary>
    public float SubmitDelay = 2f;

    /// <summary>The pad it works.</summary>
    public VirtualInputSource? Input;

    private readonly FloorPaths _paths = new();
    private readonly List<IDamage> _found = new(64);
    private readonly Collider[] _near = new Collider[8];
    private movement? _player;
    private Cursor? _cursor;
    private ExitRoom? _exit;
    private MissionList? _missions;
    private int _missionsMiss;
    // The hub's list the bot has already taken a mission from (or found nothing in), and when it opened it.
    private MissionList? _missionsDone;
    private double _missionsAt = -1;
    private int _playerMiss;
    private int _cursorMiss;
    private int _exitMiss;
    private int _tileMask;
    private int _shotMask;
    private Component? _target;
    private int _goalCell = -1;
    private double _retargetAt;
    private double _strafeFlipAt;
    private float _strafeSide = 1f;
    private Vector2 _stuckFrom;
    private double _stuckCheckAt;
    private double _unstickUntil;
    private Vector2 _unstickWay;
    private double _deathSeenAt = -1;
    private bool _diveDown;
    private PhysicsWorld? _physics;
    private float _aimCosine;

    /// <summary>The bot's target now (an enemy or the portal), or null.</summary>
    public Component? Target => _target;

    /// <summary>Puts the bot into the world, kept across scene loads, working a pad plugged into <paramref name="input"/>.</summary>
    public static AutoPlayer Attach(World world, VirtualInputSource input)
    {
        input.PlugGamepad(Slot, "Autoplay pad", "autoplay");
        var prefabs = world.GetService<Deepwake.Engine.Content.PrefabLibrary>();
        var bot = prefabs.TryGet(PrefabName, out _) ? prefabs.Instantiate(PrefabName) : world.CreateObject(PrefabName);
        var player = bot.GetComponent<AutoPlayer>() ?? bot.AddComponent<AutoPlayer>();
        player.Input = input;
        world.DontDestroyOnLoad(bot);
        Log.Info("Autoplay: a bot plays with a virtual pad.");
        return player;
    }

    protected override void Start()
    {
        _physics = World.GetService<PhysicsWorld>();
        var layers = _physics.Layers;
        _tileMask = layers.GetMask("Tile");
        _shotMask = layers.GetMask("Enemy bullet");
        _aimCosine = MathF.Cos(AimDegrees * Mathx.Deg2Rad);
    }

    // A bot switched off lets go of the pad.
    protected override void OnDisable() => Press(Vector2.Zero, Vector2.Zero, dive: false, fire: false, submit: false, list: false);

    protected override void Update()
    {
        if (Input is null)
        {
            return;
        }

        // The bot works the pad as authored: the player's saved pad bindings are not its own.
        if (World.Input.GetGamepadDevice(Slot) is { KeepsAuthoredBindings: false } pad)
        {
            pad.KeepsAuthoredBindings = true;
        }

        var move = Vector2.Zero;
        var aim = Vector2.Zero;
        var fire = false;
        var dive = false;
        var submit = false;
        var list = false;
        if (UIEditor.instance is { RunOver: true })
        {
            // Dead: the focused button of the death panel (restart, then retry) after a moment each.
            if (_deathSeenAt < 0 || Time.UnscaledElapsed - _deathSeenAt >= SubmitDelay)
            {
                submit = _deathSeenAt >= 0;
                _deathSeenAt = Time.UnscaledElapsed;
            }
        }
        else if (Find(ref _missions, ref _missionsMiss) is { } missions && missions != _missionsDone && missions.SceneObject.ActiveInHierarchy)
        {
            // The hub: the list's button, then, a moment later, submit on the mission it focused (its close button when
            // none is open, which sends the bot on to the way out).
            if (_missionsAt < 0)
            {
                list = true;
                _missionsAt = Time.UnscaledElapsed;
            }
            else if (Time.UnscaledElapsed - _missionsAt >= SubmitDelay)
            {
                submit = missions.IsOpen;
                _missionsDone = missions;
                _missionsAt = -1;
            }
        }
        else if (Find(ref _player, ref _playerMiss) is { } player && player.SceneObject.ActiveInHierarchy
                 && UIEditor.instance is not { HoldsGame: true })
        {
            _deathSeenAt = -1;
            Play(player, ref move, ref aim, ref fire, ref dive);
            var at = player.Transform.Position2D;
            if (World.FindService<DangerMarks>()?.Covering(at) is { } mark)
            {
                // Off a warned spot, the quickest way out, whatever else it was about.
                var off = at - mark.Transform.Position2D;
                move = off.LengthSquared() > 1e-4f ? Vector2.Normalize(off) : Vector2.UnitX;
            }
        }

        // A dive is a press: down for one frame, up the next.
        dive &= !_diveDown;
        _diveDown = dive;
        Press(move, aim, dive, fire, submit, list);
    }

    private void Press(Vector2 move, Vector2 aim, bool dive, bool fire, bool submit, bool list)
    {
        if (Input is null)
        {
            return;
        }

        Input.SetLeftStick(Slot, move);
        Input.SetRightStick(Slot, aim);
        Input.SetTriggers(Slot, dive ? 1f : 0f, fire ? 1f : 0f);
        Input.SetButton(Slot, GamepadButton.South, submit);
        Input.SetButton(Slot, GamepadButton.North, list);
    }

    private void Play(movement player, ref Vector2 move, ref Vector2 aim, ref bool fire, ref bool dive)
    {
        var at = player.Transform.Position2D;
        if (LevelGen.instance is not { } level || !level.IsAlive())
        {
            // The hub: straight to the way out.
            _target = Find(ref _exit, ref _exitMiss);
            move = _target is null ? Vector2.Zero : Walk(at, _target.Transform.Position2D - at);
            return;
        }

        if (!level.GameStarted)
        {
            return;
        }

        _paths.Rebuild(level.FloorsT);
        if (Time.Elapsed >= _retargetAt || !Alive(_target))
        {
            _retargetAt = Time.Elapsed + RetargetSeconds;
            var next = ChooseTarget(at);
            // Keep to the target followed unless another is clearly nearer, so the bot does not dither between two; a
            // place walked up to (a sleeping boss) gives way to whatever the level lists next.
            if (!Alive(_target) || next is Portal || _target is not (IDamage or Portal) || (next is not null && next != _target
                && Vector2.Distance(next.Transform.Position2D, at) < SwitchShare * Vector2.Distance(_target!.Transform.Position2D, at)))
            {
                _target = next;
                _goalCell = -1;
            }
        }

        if (_target is null)
        {
            return;
        }

        var goal = _target.Transform.Position2D;
        var goalCell = _paths.OpenCellNear(goal);
        if (goalCell != _goalCell)
        {
            _goalCell = goalCell;
            _paths.FlowTo(goal);
        }

        var toGoal = goal - at;
        var distance = toGoal.Length();
        var seen = distance < FireRange && !Blocked(at, toGoal, distance);
        if (_target is IDamage)
        {
            aim = Aim(at, goal, out var onTarget);
            fire = seen && onTarget;
        }

        var way = seen && distance <= KeepFar && _target is IDamage
            ? distance < KeepNear ? AwayFrom(at, toGoal) : Strafe(at, toGoal)
            : Along(at, goal);
        move = Walk(at, way);
        if (player.canDive && Dodge(at) is { } aside)
        {
            move = aside;
            dive = true;
        }

    }

    // The target: the portal once it has risen; else the nearest living enemy of the level's manager; in a scene
    // without one, the nearest receiver that can be hit now.
    private Component? ChooseTarget(Vector2 at)
    {
        if (Manager.instance is { } manager && manager.IsAlive())
        {
            if (manager.ExitPortal is { inzone: false } portal && portal.IsAlive() && portal.SceneObject.ActiveInHierarchy)
            {
                return portal;
            }

            // A living target that cannot be hit itself (a sleeping boss) is walked up to.
            return manager.NearestLivingTarget(at) is { } living ? living.GetComponent<IDamage>() as Component ?? living.GetComponent<Component>() : null;
        }

        return NearestHittable.Of(World, at, _found);
    }

    // The right stick pushed toward the point (a push puts the cursor out that way); on target once the cursor
    // stands within the aiming angle of the point.
    private Vector2 Aim(Vector2 from, Vector2 point, out bool onTarget)
    {
        var want = Mathx.Normalize(point - from);
        onTarget = Find(ref _cursor, ref _cursorMiss) is { } cursor
            && Vector2.Dot(Mathx.Normalize(cursor.Transform.Position2D - from), want) >= _aimCosine;
        return want;
    }

    // The way along the floor toward the goal: to the farthest cell a few steps ahead that it can walk to straight.
    private Vector2 Along(Vector2 at, Vector2 goal)
    {
        var cell = _paths.OpenCellNear(at);
        var next = _paths.Toward(cell);
        if (next < 0)
        {
            return goal - at;
        }

        var best = next;
        for (var i = 1; i < LookAhead; i++)
        {
            next = _paths.Toward(next);
            if (next < 0)
            {
                break;
            }

            var to = _paths.Centre(next) - at;
            if (!Blocked(at, to, to.Length()))
            {
                best = next;
            }
        }

        return _paths.Centre(best) - at;
    }

    private Vector2 AwayFrom(Vector2 at, Vector2 toGoal)
    {
        var away = _paths.Away(_paths.OpenCellNear(at));
        return away >= 0 ? _paths.Centre(away) - at : -toGoal;
    }

    // Sideways to the target, turning the other way now and then or when a wall is in the way.
    private Vector2 Strafe(Vector2 at, Vector2 toGoal)
    {
        if (Time.Elapsed >= _strafeFlipAt)
        {
            _strafeFlipAt = Time.Elapsed + StrafeSeconds;
            _strafeSide = -_strafeSide;
        }

        var side = Mathx.Normalize(new Vector2(-toGoal.Y, toGoal.X)) * _strafeSide;
        if (Blocked(at, side, 1.5f))
        {
            _strafeSide = -_strafeSide;
            side = -side;
        }

        return side;
    }

    // A dive across the path of the nearest enemy shot within reach, if any.
    private Vector2? Dodge(Vector2 at)
    {
        var count = _physics!.OverlapCircle(at, DodgeRadius, _near, _shotMask, QueryOptions.IncludeTriggers);
        for (var i = 0; i < count; i++)
        {
            var from = at - _near[i].Transform.Position2D;
            if (from.LengthSquared() > 1e-4f)
            {
                var aside = Mathx.Normalize(new Vector2(-from.Y, from.X));
                return Blocked(at, aside, 2f) ? -aside : aside;
            }
        }

        return null;
    }

    // The stick for a wanted way: full speed along it, or aside for a moment when no headway is made.
    private Vector2 Walk(Vector2 at, Vector2 way)
    {
        if (Time.Elapsed < _unstickUntil)
        {
            return _unstickWay;
        }

        if (way.LengthSquared() < 0.01f)
        {
            _stuckCheckAt = Time.Elapsed + StuckSeconds;
            _stuckFrom = at;
            return Vector2.Zero;
        }

        if (Time.Elapsed >= _stuckCheckAt)
        {
            var stuck = Vector2.Distance(_stuckFrom, at) < StuckDistance;
            _stuckCheckAt = Time.Elapsed + StuckSeconds;
            _stuckFrom = at;
            if (stuck)
            {
                var angle = World.Random.Range(-MathF.PI, MathF.PI);
                _unstickWay = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                _unstickUntil = Time.Elapsed + UnstickSeconds;
                return _unstickWay;
            }
        }

        return Vector2.Normalize(way);
    }

    private bool Blocked(Vector2 at, Vector2 direction, float distance) =>
        distance > 1e-3f && _physics!.CircleCast(at, BodyRadius, direction, out _, distance, _tileMask);

    private static bool Alive(Component? target) =>
        target.IsAlive() && target.SceneObject.ActiveInHierarchy && target is not IDamage { CanShoot: false };

    private T? Find<T>(ref T? found, ref int lastMiss)
        where T : Component
    {
        if (!found.IsAlive())
        {
            found = World.FindObjectOfType<T>(ref lastMiss);
        }

        return found;
    }
}
