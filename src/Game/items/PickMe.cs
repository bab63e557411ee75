using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A weapon lying on the floor: it shows the weapon's picture, opens its name plate while the player stands at it,
/// and taking it puts the weapon into the hand (carried from then on).
/// </summary>
public sealed class PickMe : Component, Itakeable
{
    private static readonly int OpenHash = Animator.StringToHash("open");

    /// <summary>The weapon lying here; set by whoever drops it, before <see cref="Load"/>.</summary>
    public Weapon? gun;

    /// <summary>The player stands at it.</summary>
    public bool canTakeGun;

    /// <summary>It has been taken.</summary>
    public bool Take;

    public StatsClass? Stat;

    /// <summary>The name plate's text.</summary>
    public Text? tex;

    /// <summary>The name plate; its bool "open" shows it.</summary>
    public Animator? canva;

    /// <summary>Played when taken.</summary>
    public AudioClip? CLİP;

    /// <summary>Hidden whenever the pickup loads.</summary>
    public Image? ımage;

    /// <summary>Shows what lies here: the weapon's full picture on itself and its second child, its name on the plate.</summary>
    public void Load()
    {
        if (ımage is not null)
        {
            ımage.Enabled = false;
        }

        if (gun is null)
        {
            return;
        }

        if (GetComponent<SpriteRenderer>() is { } own)
        {
            own.Sprite = gun.FullSprite;
        }

        if (Transform.ChildCount > 1 && Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>() is { } second)
        {
            second.Sprite = gun.FullSprite;
        }

        if (tex is not null)
        {
            tex.Value = gun.weaponName;
        }
    }

    /// <summary>Takes the weapon into the hand; the pickup goes.</summary>
    public void Interact()
    {
        if (gun is null || Take)
        {
            return;
        }

        if (AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(CLİP, Transform.Position2D, 1f, World.Random.Range(0.9f, 1.2f));
        }

        Stat = StatsClass.holder;
        if (Stat is not null)
        {
            Stat.Envantory.Add(gun);
            Stat.primary = gun;
        }

        WeaponFunctions.instance?.load();
        Take = true;
        SceneObject.SetActive(false);
    }

    protected override void OnEnable() => Load();

    protected override void OnTriggerEnter(Collider other) => Near(other, true);

    protected override void OnTriggerExit(Collider other) => Near(other, false);

    private void Near(Collider other, bool near)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            canTakeGun = near;
            canva?.SetBool(OpenHash, near);
        }
    }
}
