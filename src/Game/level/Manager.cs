using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The level's manager: it counts the kill targets the level holds (every enemy and boss registers one when it
/// starts) and the kills made, and once the level has started and the kills reach the target the level is clear.
/// It can also kill every listed enemy at once, when a commander falls.
/// </summary>
public sealed partial class Manager : Component
{
    /// <summary>Damage and push of <see cref="ClearLevel"/>: enough to kill any ordinary enemy.</summary>
    public const float ClearDamage = 888f;
    public const float ClearKnockBack = 555f;

    /// <summary>The lifetime kill counter in the settings store.</summary>
    public const string KilledCountKey = "KilledCount";

    /// <summary>The scene's level manager.</summary>
    public static Manager? instance => Singleton.Of<Manager>();

    /// <summary>This is the last level of the game.</summary>
    public bool Final;

    /// <summary>Where the last enemy fell: the portal rises here.</summary>
    public Vector2 LastKill;

    /// <summary>Kills made in this level.</summary>
    public int CurrentKillCount;

    /// <summary>Kill targets registered in this level.</summary>
    public int TargetKillCount;

    /// <summary>Scene index the portal leads to.</summary>
    public int Nextlevel;

    /// <summary>Set once the kill target is reached after the level started; pickups read it.</summary>
    public bool LevelClear;

    /// <summary>The advert flag of the scene change the portal asks for.</summary>
    public bool ad;

    /// <summary>The level's ordinary enemies (commanders are not listed).</summary>
    public List<EnemyFuntion> allenemies = new();

    /// <summary>The player, found by its tag.</summary>
    public SceneObject? Player;

    // The clear has been reached and its sequence started (it starts once).
    private bool Portal;

    // No new game plus yet: the first ending is still to come.
    private bool FirstEnding;

    // Targets registered with their object and not yet killed: what the last-enemy arrow may point at.
    private readonly List<SceneObject> _living = new(64);

    // The enemies ClearLevel hits, copied first: a death may change the list.
    private readonly List<EnemyFuntion> _clearing = new(64);
    private int _playerMiss;

    /// <summary>Kill targets registered by an object and still alive, in the order they registered.</summary>
    public IReadOnlyList<SceneObject> LivingTargets => _living;

    /// <summary>The clear sequence has started.</summary>
    public bool PortalStarted => Portal;

    /// <summary>The settings store had no new game plus when the level began.</summary>
    public bool IsFirstEnding => FirstEnding;

    /// <summary>One more kill target.</summary>
    public void TargetKıll()
    {
        Log.Info("PLUS TARGET kİLL");
        TargetKillCount++;
    }

    /// <summary>One more kill target, <paramref name="target"/>, which the last-enemy arrow may point at until it is killed.</summary>
    public void TargetKıll(SceneObject target)
    {
        TargetKıll();
        _living.Add(target);
    }

    /// <summary>One kill: the lifetime counter, the run's count and this level's count.</summary>
    public void PlusKill()
    {
        var settings = World.Settings;
        settings.SetInt(KilledCountKey, settings.GetInt(KilledCountKey) + 1);
        if (StatsClass.holder is { } run && run.IsAlive())
        {
            run.killedEnemyCount++;
        }

        CurrentKillCount++;
    }

    /// <summary>One kill of a registered <paramref name="target"/>: counted, no longer a living target, and the last kill made where it stands.</summary>
    public void PlusKill(SceneObject target)
    {
        _living.Remove(target);
        LastKill = target.Transform.Position2D;
        PlusKill();
    }

    /// <summary>Kills every listed enemy still in the level: each takes <see cref="ClearDamage"/> with no projectile.</summary>
    public void ClearLevel()
    {
        var clearing = _clearing;
        clearing.Clear();
        clearing.AddRange(allenemies);
        for (var i = 0; i < clearing.Count; i++)
        {
            var enemy = clearing[i];
            if (enemy.IsAlive() && enemy.SceneObject.ActiveInHierarchy)
            {
                enemy.Damage(ClearDamage, null, ClearKnockBack);
            }
        }

        clearing.Clear();
    }

    /// <summary>
    /// The living registered target nearest to <paramref name="point"/>, or null when none is left (targets switched off
    /// are passed over).
    /// </summary>
    public SceneObject? NearestLivingTarget(Vector2 point)
    {
        SceneObject? nearest = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < _living.Count; i++)
        {
            var target = _living[i];
            if (!target.IsAlive() || !target.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector2.DistanceSquared(target.Transform.Position2D, point);
            if (d < best)
            {
                best = d;
                nearest = target;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Lists <paramref name="target"/> with the living targets without counting a kill target for it: a part of a boss
    /// whose kill the boss itself counts (the Kraken's body until it wakes, then its arms).
    /// </summary>
    public void Track(SceneObject target)
    {
        if (!_living.Contains(target))
        {
            _living.Add(target);
        }
    }

    /// <summary>Takes a target that left the level without being killed (switched off) off the living list; its kill target stays.</summary>
    public void Forget(SceneObject target) => _living.Remove(target);

    protected override void Awake()
    {
        Singleton.Publish(this);
        FirstEnding = World.Settings.GetInt("NewGamePlus") == 0;
    }

    protected override void Update()
    {
        // A level whose targets were all killed, or that never had one, is clear once it has started.
        if (!Portal && CurrentKillCount >= TargetKillCount && LevelGen.instance is { GameStarted: true })
        {
            LevelClear = true;
            Portal = true;
            Log.Info("LEVEL CLEAR ");
            LevelCleared();
        }

        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
        }
    }

    /// <summary>What follows the clear (the portal); runs once, in the frame the level is clear.</summary>
    partial void LevelCleared();
}
