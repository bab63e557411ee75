using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The Kraken's hide: shots land on it and do nothing.</summary>
public sealed class Kraken : Component, IDamage
{
    /// <summary>Not used.</summary>
    public SceneObject? target;

    public int MaxTentacle;

    public int CurrentTentacle;

    public float health { get; set; }

    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    public void Damage(float damage, SceneObject? bullet, float KnockBackForce)
    {
    }
}
