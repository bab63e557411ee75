using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// One enemy kind (a data asset): its movement pattern, health, sounds, the pictures it leaves when it dies, how
/// it dies, and whether it commands the level. The values are edited in the asset and read through the accessors.
/// </summary>
[DataAsset]
public sealed class Enemy
{
    // The private fields are written by the content loader only.
#pragma warning disable CS0649
    [Authored]
    private string EnemyName = "";

    [Authored]
    private bool turnFaceToDirection;

    [Authored]
    private float Speed = 1f;

    [Authored]
    private float turnSpeed = 12f;

    [Authored]
    private int Heal = 1;

    [Authored]
    private float timeToChangeDirection = 1f;

    [Authored]
    private Material? Flashmat;

    [Authored]
    private float debrisGroundVelocityRange = 1f;

    [Authored]
    private float debrisVerticalVelocityRange = 1f;

    [Authored]
    private float HitCoolDown = 1f;

    [Authored]
    private bool FirendlyFire;

    [Authored]
    private AudioClip[] Clips = [];

    [Authored]
    private AudioClip[] DeadClips = [];

    [Authored]
    private Sprite[] BodyParts = [];

    [Authored]
    private Sprite? _Head;

    [Authored]
    private float DeadMagnitude;

    [Authored]
    private float DeadLenght;

    [Authored]
    private float DeadWaitTimer;

    [Authored]
    private Sprite? _Decay;

    [Authored]
    private bool _TouchDamage;

    [Authored]
    private bool _EXP;
#pragma warning restore CS0649

    /// <summary>Not listed among the level's enemies; its death clears the level.</summary>
    public bool Commander;

    /// <summary>The movement pattern.</summary>
    public type EnemyType = type.Patrol;

    /// <summary><see cref="Deadtype.Fall"/> flings the body with a height of its own when the enemy dies.</summary>
    public Deadtype DeadType = Deadtype.Blow;

    /// <summary>
    /// The attack kind of the kind's guns ("melee", "sniper", "jump", "delay", "instant"), which they take when they
    /// start; empty leaves each gun as its prefab sets it.
    /// </summary>
    public string Gun = "";

    /// <summary>Movement patterns.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum type
#pragma warning restore CS8981
    {
        /// <summary>Wanders in straight legs with pauses.</summary>
        Patrol = 0,

        /// <summary>Sleeps until the player comes near or hits it, then wanders.</summary>
        Static = 1,

        /// <summary>Runs at a near player, jumps at a border wall, then wanders.</summary>
        Jumper = 2,

        /// <summary>No movement of its own: it moves when its gun dashes.</summary>
        Dasher = 3,

        /// <summary>Wanders, and hides (cannot be hit) while the player is far.</summary>
        Hider = 4,
    }

    /// <summary>How an enemy dies.</summary>
    public enum Deadtype
    {
        Blow = 0,
        Fall = 1,
    }

    /// <summary>Display name.</summary>
    public string Name => EnemyName;

    /// <summary>Not consulted.</summary>
    public bool TurnRotation => turnFaceToDirection;

    /// <summary>Force factor of wandering; factor of the jumper's run.</summary>
    public float speed => Speed;

    /// <summary>Rate of the facing flip.</summary>
    public float Turn => turnSpeed;

    /// <summary>Starting health.</summary>
    public int Health => Heal;

    /// <summary>Seconds of wandering in one direction.</summary>
    public float ChangeDir => timeToChangeDirection;

    /// <summary>Material shown during the hit flash.</summary>
    public Material? FlashMaterial => Flashmat;

    /// <summary>Ground speed of the corpse fling and of the fragments at death.</summary>
    public float GroundVelocity => debrisGroundVelocityRange;

    /// <summary>Upward speed of the corpse fling and a jump at a wall; extra factor of the killing hit's push.</summary>
    public float VerticalVelocity => debrisVerticalVelocityRange;

    /// <summary>Not consulted.</summary>
    public float HitWait => HitCoolDown;

    /// <summary>Enemy projectiles may hurt enemies of this kind.</summary>
    public bool Firendlyfire => FirendlyFire;

    /// <summary>Hit sounds, one at random per hit.</summary>
    public AudioClip[] clip => Clips;

    /// <summary>Death sounds, one at random.</summary>
    public AudioClip[] Deadclip => DeadClips;

    /// <summary>Body fragments thrown at death.</summary>
    public Sprite[] _Bodys => BodyParts;

    public Sprite? Head => _Head;

    /// <summary>Camera shake strength at death.</summary>
    public float _DeadShakeMag => DeadMagnitude;

    /// <summary>Camera shake length at death, seconds.</summary>
    public float _DeadShakeLengt => DeadLenght;

    /// <summary>Not consulted.</summary>
    public float _DeadWaitTime => DeadWaitTimer;

    /// <summary>Remains left by the fragmentation at death.</summary>
    public Sprite? Decay => _Decay;

    /// <summary>Touching the player hurts the player.</summary>
    public bool TouchDamage => _TouchDamage;

    /// <summary>The enemy explodes when it dies.</summary>
    public bool Explosion => _EXP;
}
