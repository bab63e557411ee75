using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A small tentacle tip at the edge of the arena: each shot that enters it is spent on it and flashes it; with <see cref="Health"/> n it takes n + 1 shots.</summary>
public sealed class Tentacles : Component
{
    public int Health = 3;

    public Material? FlashMat;

    public Material? OriginalMaterial;

    /// <summary>Its sprite renderer, taken when created.</summary>
    public SpriteRenderer? spr;

    public float FlashSeconds = 0.1f;

    /// <summary>One shot.</summary>
    public void Damage()
    {
        Health--;
        if (Health < 0)
        {
            Destroy(SceneObject);
            return;
        }

        if (GetComponentInChildren<SpriteRenderer>() is { } sprite && FlashMat is not null && FlashDamage.intance is { } flasher && flasher.IsAlive())
        {
            flasher.Flash(sprite, OriginalMaterial ?? Material.Default, FlashMat, FlashSeconds);
        }
    }

    protected override void Awake() => spr = GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the diver's shots: the Kraken's own pass by.
        if (other.SceneObject.CompareTag("Bullet") && other.SceneObject.GetComponent<bulletFuntion>() is not null)
        {
            Damage();
            other.SceneObject.SetActive(false);
        }
    }
}
