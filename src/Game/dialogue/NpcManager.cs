using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>
/// A character of the hub that walks a closed route, resting a random time at each point and turning to the next, and
/// that the diver can talk to through its talk zone (<see cref="İnteract"/>, the interaction control's path): the full
/// conversation the first time, the task's offer every later time, one conversation a visit to the zone. It stands
/// still while the diver is beside it. A character whose conversation cannot be played (reported at content load)
/// offers nothing and shows no prompt.
/// </summary>
public sealed class NpcManager : Component
{
    /// <summary>The name over its lines.</summary>
    public LanguageText? npcName;

    /// <summary>The route, in world units, walked in order and round again.</summary>
    public List<Vector2> Points = new();

    public bool drawGizmos = true;

    /// <summary>The diver stands beside it, or they talk: it does not walk.</summary>
    public bool stop;

    /// <summary>The point walked to.</summary>
    public int i;

    public float moveSpeed = 1.5f;

    public float sleepMin = 1f;

    public float sleepMax = 3f;

    public float TurnSpeed = 10f;

    public bool sleeping;

    public bool turning;

    /// <summary>The full conversation has been opened once.</summary>
    public bool talkedBefore;

    public Tasks? _tasks;

    public DialogManager? dialogManager;

    /// <summary>The prompt beside it.</summary>
    public SceneObject? clickEButton;

    /// <summary>The diver is in its zone.</summary>
    public bool canopen;

    /// <summary>A conversation was opened during this visit.</summary>
    public bool taskOpened;

    /// <summary>Its talk zone.</summary>
    public İnteract? zone;

    /// <summary>Its walk cycle: the bool "walk" is set while it moves.</summary>
    public Animator? anim;

    /// <summary>What turns to face the way it walks (its picture); the character itself when not given.</summary>
    public Transform? body;

    private float _rest;
    private bool _walking;
    private movement? _diver;
    private int _diverMiss;
    private Tasks? _checked;
    private bool _playable;

    /// <summary>Its conversation can be played.</summary>
    public bool Offers
    {
        get
        {
            if (!ReferenceEquals(_checked, _tasks))
            {
                _checked = _tasks;
                _playable = _tasks is not null && _tasks.Problem(null) is null;
            }

            return _playable && dialogManager is not null && !DialogText.IsEmpty(npcName);
        }
    }

    public bool Talking => dialogManager is { inDialog: true } box && ReferenceEquals(box.Owner, this);

    /// <summary>The talk zone's use: opens the conversation or the offer, once a visit.</summary>
    public void Talk()
    {
        if (!canopen || taskOpened || !Offers)
        {
            return;
        }

        var name = Texts.Of(World).Get(npcName);
        if (dialogManager!.StartDialog(_tasks, !talkedBefore, name, _tasks!.Sp, this))
        {
            taskOpened = true;
            talkedBefore = true;
        }
    }

    /// <summary>The diver walked out of the zone: a conversation of its own closes, and the next visit may talk again.</summary>
    public void Leave()
    {
        if (Talking)
        {
            dialogManager!.EndDialog();
        }

        taskOpened = false;
    }

    protected override void Start()
    {
        if (Points.Count > 0)
        {
            Transform.Position = new Vector3(Points[0], 0f);
        }
    }

    protected override void Update()
    {
        var inZone = zone is { inzone: true };
        if (canopen && !inZone)
        {
            Leave();
        }

        canopen = inZone;
        stop = canopen || Talking;
        var prompt = canopen && !taskOpened && Offers;
        if (clickEButton is { } hint && hint.ActiveSelf != prompt)
        {
            hint.SetActive(prompt);
        }

        if (Points.Count == 0)
        {
            return;
        }

        var target = Points[i % Points.Count];
        if (canopen && Diver() is { } diver)
        {
            // It turns to the diver beside it, and to its way again when the diver goes.
            Face(diver.Transform.Position2D);
            turning = true;
        }
        else if (turning)
        {
            Face(target);
        }

        var moving = false;
        if (!stop)
        {
            moving = Walk(target);
        }

        if (anim is not null && moving != _walking)
        {
            anim.SetBool("walk", moving);
        }

        _walking = moving;
    }

    private bool Walk(Vector2 target)
    {
        var dt = Time.DeltaTime;
        if (sleeping)
        {
            _rest -= dt;
            if (_rest <= 0f)
            {
                sleeping = false;
                turning = true;
            }

            return false;
        }

        var at = Transform.Position2D;
        if (at == target)
        {
            // The rest: the next point is chosen now and faced once it ends.
            sleeping = true;
            i = (i + 1) % Points.Count;
            _rest = World.Random.Range(sleepMin, Math.Max(sleepMin, sleepMax));
            return false;
        }

        var step = moveSpeed * dt;
        var to = target - at;
        var next = to.LengthSquared() <= step * step ? target : at + (Vector2.Normalize(to) * step);
        Transform.Position = new Vector3(next, 0f);
        return true;
    }

    private movement? Diver()
    {
        if (!_diver.IsAlive())
        {
            _diver = World.FindObjectOfType<movement>(ref _diverMiss);
        }

        return _diver;
    }

    // The picture faces left at a scale of +1.
    private void Face(Vector2 point)
    {
        var x = Transform.Position.X;
        if (point.X == x)
        {
            turning = false;
            return;
        }

        var want = point.X < x ? 1f : -1f;
        var turned = body ?? Transform;
        var scale = turned.LocalScale;
        var t = Math.Clamp(TurnSpeed * Time.DeltaTime, 0f, 1f);
        turned.LocalScale = new Vector3(scale.X + ((want - scale.X) * t), scale.Y + ((1f - scale.Y) * t), 1f);
    }
}
