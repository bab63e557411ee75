using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A pickup an enemy may leave when it dies: with <see cref="chance"/> percent a health kit or an ammunition box,
/// the health kit the likelier the more of the player's health is missing (never at full health).
/// </summary>
public sealed class EnemyDrop : Component
{
    /// <summary>Percent chance of a drop; the drop skill raises it by half, for good.</summary>
    public int chance = 20;

    /// <summary>Drops at the enemy's position, or not, by chance.</summary>
    public void Drop()
    {
        var random = World.Random;
        var r = random.Range(0, 100);
        var c = chance;
        if (SkillManager.instance is { MoDrop: true })
        {
            c += c / 2;
            chance = c;
        }

        if (r >= c)
        {
            return;
        }

        var roll = Math.Abs(random.Range(-100, 0));
        var hurt = MissingHealthPercent();
        Log.Debug($"{roll} health chance {hurt}");
        Util.CreatePool(roll < hurt ? Util.m_MedKit : Util.m_AmmoKit, Transform.Position2D, Vector3.Zero);
    }

    // Percent of the run's health missing; none known, none missing.
    private static float MissingHealthPercent()
    {
        if (StatsClass.holder is not { MaxHealth: > 0 } run)
        {
            return 0f;
        }

        return MathF.Abs((((float)run.CurrentHealth / run.MaxHealth) - 1f) * 100f);
    }
}
