using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>A crate that bursts when the diver touches it, throwing <see cref="Amount"/> things picked from <see cref="obj"/> around it.</summary>
public sealed class Crate : Component
{
    /// <summary>The largest throwing strength factor.</summary>
    public const float MAX_RADIUS = 7f;

    /// <summary>Things thrown.</summary>
    public int Amount = 3;

    /// <summary>What may be thrown; each throw takes one at random.</summary>
    public SceneObject[] obj = [];

    /// <summary>Played when it bursts.</summary>
    public AudioClip? clip;

    /// <summary>Force of a throw per unit of strength.</summary>
    public float throwForce = 250f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Burst();
        }
    }

    /// <summary>Throws the contents and goes.</summary>
    public void Burst()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var random = World.Random;
        for (var i = 0; i < Amount && obj.Length > 0; i++)
        {
            var template = obj[random.Range(0, obj.Length)];
            if (template is null)
            {
                continue;
            }

            var copy = Instantiate(template, Transform.Position, Transform.Rotation);

            // A full turn: every side of the crate gets its share.
            var angle = random.Range(0f, MathF.Tau);
            var strength = random.Range(-MAX_RADIUS, MAX_RADIUS);
            copy.GetComponent<Rigidbody>()?.AddForce(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (strength * throwForce));
        }

        PlaySound();
        SceneObject.SetActive(false);
    }

    private void PlaySound()
    {
        if (AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clip, Transform.Position2D, 1f, World.Random.Range(0.9f, 1.1f));
        }
    }
}
