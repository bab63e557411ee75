using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// A practice target: it takes hits like any receiver and flashes, but never loses health nor goes; it only
/// remembers that it has been hit.
/// </summary>
public sealed class ShootingRange : Component, IDamage
{
    /// <summary>Set by the first hit, never cleared.</summary>
    public bool shot;

    /// <summary>The picture that flashes when hit.</summary>
    public SpriteRenderer? body;

    /// <summary>The picture's own material, shown again after a flash (the picture's material at start when not set).</summary>
    public Material? original;

    public Material? Flashmat;

    /// <summary>Seconds of a hit's flash.</summary>
    public float FlashTime = 0.1f;

    /// <summary>Played at each hit.</summary>
    public AudioClip? hitClip;

    public float hitVolume = 0.5f;

    public float health { get; set; }

    public bool CanShoot { get; set; }

    public bool Frindlyfire { get; set; }

    /// <summary>Hits made since the target appeared (any source, any damage).</summary>
    public int Hits { get; private set; }

    public void Damage(float damage, SceneObject? bullet, float KnockBackForce)
    {
        shot = true;
        Hits++;
        if (body is not null && Flashmat is not null && FlashDamage.intance is { } flash && flash.IsAlive())
        {
            flash.Flash(body, original ?? Material.Default, Flashmat, FlashTime);
        }

        if (hitClip is not null && AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(hitClip, Transform.Position2D, hitVolume, 1f);
        }
    }

    protected override void Awake() => original ??= body?.Material;

    protected override void Start() => CanShoot = true;
}
