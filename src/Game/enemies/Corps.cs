using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A corpse lying on the floor that can itself be shot: each hit bleeds and flashes, and the hit that empties its
/// health bursts it once into blood and body parts and scatters three pickups. It is never a kill. Bursting sends it
/// back to the pool; taken again it is whole.
/// </summary>
public sealed class Corps : Component, IDamage
{
    /// <summary>Pickups scattered by a burst, each up to <see cref="Scatter"/> right of and above the corpse.</summary>
    public const int PickupCount = 3;
    public const float Scatter = 1.5f;

    private const float FlashSeconds = 0.18f;

    /// <summary>Body fragments of the burst.</summary>
    [SharedOnCopy]
    public Sprite[] sp = [];

    public Sprite? head;

    /// <summary>Remains left by the burst.</summary>
    public Sprite? Decay;

    /// <summary>Flash material.</summary>
    public Material? mat;

    /// <summary>Its own sprite's material, taken when it wakes.</summary>
    public Material? org;

    /// <summary>The corpse's position less that of the last thing that hit it.</summary>
    public Vector2 vec;

    /// <summary>The health a corpse has each time it is laid.</summary>
    public float StartHealth = 10f;

    private SpriteRenderer? _sprite;
    private bool _burst;

    public float health { get; set; } = 10f;

    /// <summary>Never cleared.</summary>
    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    /// <summary>It has burst in this appearance.</summary>
    public bool Burst => _burst;

    public void Damage(float damage, SceneObject? bullet, float KnockBackForce)
    {
        if (_burst)
        {
            return;
        }

        health -= damage;
        var at = Transform.Position2D;
        Util.CreatePool(Util.m_BloodParticle, at, Vector3.Zero);
        if (_sprite is not null && mat is not null && FlashDamage.intance is { } flash)
        {
            flash.Flash(_sprite, org ?? Material.Default, mat, FlashSeconds);
        }

        if (bullet is not null)
        {
            vec = at - bullet.Transform.Position2D;
        }

        if (health <= 0f)
        {
            Splash();
        }
    }

    protected override void Awake()
    {
        _sprite = GetComponentInChildren<SpriteRenderer>();
        org = _sprite?.Material;
    }

    protected override void OnEnable()
    {
        _burst = false;
        health = StartHealth;
        vec = Vector2.Zero;
    }

    // Once: blood, fragments, three pickups, and back to the pool at the end of the frame.
    private void Splash()
    {
        _burst = true;
        var at = Transform.Position2D;
        var random = World.Random;
        Util.CreatePool(Util.m_BloodParticleBig, at, Vector3.Zero);
        GetComponent<Fragmentation>()?.Frag(head, Decay, sp, random.Range(600, 1000), random.Range(12, 34), -vec, false);
        for (var i = 0; i < PickupCount; i++)
        {
            var spot = at + new Vector2(random.Range(0f, Scatter), random.Range(0f, Scatter));
            Util.CreatePool(random.Value < 0.5f ? Util.m_AmmoKit : Util.m_MedKit, spot, Vector3.Zero);
        }

        _switchOff = true;
    }

    private bool _switchOff;

    protected override void LateUpdate()
    {
        if (_switchOff)
        {
            _switchOff = false;
            SceneObject.SetActive(false);
        }
    }
}
