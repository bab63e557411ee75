using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// A pickup taken by touch (an ammunition box, a health kit): it flies to the diver when the diver comes near, or from
/// anywhere once the level is clear, and is given when the diver touches it. Used up even when it gives nothing.
/// </summary>
public abstract class TouchPickup : Component
{
    /// <summary>Units a second at which it flies to the diver.</summary>
    public float Speed = 8f;

    /// <summary>It flies once the diver is closer than this.</summary>
    public float Reach = 5f;

    /// <summary>Played when it is taken.</summary>
    public AudioClip? clip;

    /// <summary>The diver.</summary>
    public SceneObject? Player;

    private int _playerMiss;
    private bool _given;

    /// <summary>Gives what the pickup holds; the pickup goes whatever it gave.</summary>
    protected abstract void Give();

    /// <summary>Plays the pickup sound here and switches the pickup off.</summary>
    protected void UsedUp()
    {
        if (AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clip, Transform.Position2D, 0.7f, 1f);
        }

        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _given = false;
        Player = World.FindWithTag("Player", ref _playerMiss);
    }

    protected override void Update()
    {
        if (!Player.IsAlive() || !Player.ActiveInHierarchy)
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
            if (Player is null)
            {
                return;
            }
        }

        var at = Transform.Position2D;
        var target = Player.Transform.Position2D;
        if (Manager.instance is { LevelClear: true } || Vector2.DistanceSquared(at, target) < Reach * Reach)
        {
            Transform.Position2D = Mathx.MoveTowards(at, target, Speed * Time.DeltaTime);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_given && other.SceneObject.CompareTag("Player"))
        {
            _given = true;
            Give();
        }
    }
}
