using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Level;

/// <summary>
/// A tiny enemy of the tests: a target of the level manager that stands still on the enemy layer and goes when its
/// health runs out, counted as a kill where it stood.
/// </summary>
internal sealed class TestTarget : Component, IDamage
{
    public float health { get; set; } = 10f;

    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    public bool Dead { get; private set; }

    /// <summary>A target at <paramref name="at"/>, registered with the level's manager as soon as it wakes.</summary>
    public static TestTarget Place(World world, Vector2 at, float health = 10f)
    {
        var obj = world.CreateObject("Test target");
        obj.Tag = "Enemy";
        obj.Layer = world.GetService<PhysicsWorld>().Layers.NameToLayer("Enemy");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent(new CircleCollider { Radius = 0.5f });
        var target = obj.AddComponent(new TestTarget { health = health });
        Manager.instance!.TargetKıll(obj);
        return target;
    }

    public void Damage(float damage, SceneObject? bullet, float knockBackForce)
    {
        if (Dead)
        {
            return;
        }

        health -= damage;
        if (health <= 0f)
        {
            Dead = true;
            CanShoot = false;
            Manager.instance!.PlusKill(SceneObject);
            SceneObject.SetActive(false);
        }
    }
}
