/*
 * Takes blows for weapon tests: Damage appends to Blows in order without touching health or asking
 * CanShoot, and Hits builds a new list from Blows at each read.
 */
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Weapons;

/// <summary>A damage receiver that only records its hits.</summary>
internal sealed class Dummy : Component, IDamage
{
    public List<(float Damage, float Knockback)> Blows { get; } = new();

    public List<float> Hits => Blows.Select(b => b.Damage).ToList();

    public float health { get; set; } = 10f;

    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    public void Damage(float damage, SceneObject? bullet, float knockBackForce) => Blows.Add((damage, knockBackForce));
}
