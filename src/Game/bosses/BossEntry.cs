using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>A one-shot trigger: the first time the player walks in, its animation's "hit" plays, for the rest of the scene.</summary>
public sealed class BossEntry : Component
{
    private static readonly int HitHash = Animator.StringToHash("hit");

    /// <summary>Already triggered.</summary>
    public bool entry;

    /// <summary>Its own animator, taken when it starts.</summary>
    public Animator? anim;

    /// <summary>Fires the entry.</summary>
    public void go()
    {
        entry = true;
        anim?.SetTrigger(HitHash);
    }

    protected override void Start() => anim ??= GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!entry && other.SceneObject.CompareTag("Player"))
        {
            go();
        }
    }
}
