using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>Something the diver's shots break: it goes at the first shot, and may leave a piece (pool id <see cref="m_impactID"/>) flying.</summary>
public sealed class BrokeAble : Component
{
    /// <summary>Pool id of the piece left behind.</summary>
    public int m_impactID;

    /// <summary>Chance of leaving it, 0 to 1.</summary>
    public float m_Possibility;

    /// <summary>Played when it breaks.</summary>
    public AudioClip? clip;

    /// <summary>Force of the piece's push along each axis, at most.</summary>
    public float pushForce = 800f;

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider is { } other)
        {
            Hit(other);
        }
    }

    private void Hit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Bullet") || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var random = World.Random;
        if (random.Value < m_Possibility && ObjectPool.instance is { } pool && pool.IsAlive() && pool.GetPooledObject(m_impactID) is { } piece)
        {
            piece.Transform.Position2D = Transform.Position2D;
            piece.Transform.EulerAngles = new Vector3(0f, 0f, random.Range(0, 360));
            piece.SetActive(true);
            piece.GetComponent<Rigidbody>()?.AddForce(new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f)) * pushForce);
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
