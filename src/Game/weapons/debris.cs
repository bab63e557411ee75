using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// Throws debris along the way its object was moving: small and large particles that fly with a height of their
/// own, in a fan about the direction of motion, and optionally a mark left on the ground. The particles come from
/// the pool when its catalogue holds their templates.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class debris : Component
#pragma warning restore CS8981
{
    [SharedOnCopy]
    public SceneObject[] SmalldebrisParticle = [];

    [SharedOnCopy]
    public SceneObject[] HugedebrisParticle2 = [];

    /// <summary>Left on the ground where the debris is thrown; optional.</summary>
    public SceneObject? debrisMark;

    public Color debrisParticleColor = Color.White;

    public Color debrisMarkColor = Color.White;

    // Whole-number ranges, the minimum included and the maximum excluded.
    public Vector2Int debrisGroundVelocityRange;

    public Vector2Int debrisVerticalVelocityRange;

    public Vector2Int debrisParticleSizeRange = new(1, 2);

    public Vector2Int debrisMarkSizeRange = new(1, 2);

    public Vector2Int SmalldebrisAmountRange;

    public Vector2Int HugedebrisAmountRange;

    /// <summary>Width of the throwing fan, degrees.</summary>
    public int debrisDispenseDegrees;

    /// <summary>Seconds a copy made outside the pool stays before it is removed.</summary>
    public float CopyLife = 4f;

    /// <summary>The direction the object moved during the last frame.</summary>
    public Vector2 moveDirection;

    public Vector2 lastPosition;

    /// <summary>The direction of the particle being thrown.</summary>
    public Vector2 debrisDirection;

    /// <summary>Where debris is thrown from; the object itself when not set.</summary>
    public Transform? spawnPos;

    public void DispenseDebris()
    {
        var random = World.Random;
        var from = From.Position2D;
        var small = random.Range(SmalldebrisAmountRange.X, SmalldebrisAmountRange.Y);
        var huge = random.Range(HugedebrisAmountRange.X, HugedebrisAmountRange.Y);
        if (debrisMark is not null && Take(debrisMark, from) is { } mark)
        {
            Dress(mark, debrisMarkColor, random.Range(debrisMarkSizeRange.X, debrisMarkSizeRange.Y));
            mark.SetActive(true);
        }

        Throw(SmalldebrisParticle, small, from, random);
        Throw(HugedebrisParticle2, huge, from, random);
    }

    protected override void Update()
    {
        var position = From.Position2D;
        moveDirection = Mathx.Normalize(position - lastPosition);
    }

    protected override void LateUpdate() => lastPosition = From.Position2D;

    private Transform From => spawnPos ?? Transform;

    private void Throw(SceneObject[] templates, int count, Vector2 from, GameRandom random)
    {
        if (templates is not { Length: > 0 })
        {
            return;
        }

        var heading = MathF.Atan2(moveDirection.Y, moveDirection.X) * Mathx.Rad2Deg;
        var half = debrisDispenseDegrees / 2;
        for (var i = 0; i < count; i++)
        {
            // Any template of the list, the last one included.
            var template = templates[random.Range(0, templates.Length)];
            if (template is null || Take(template, from) is not { } particle)
            {
                continue;
            }

            Dress(particle, debrisParticleColor, random.Range(debrisParticleSizeRange.X, debrisParticleSizeRange.Y));
            var angle = (heading + random.Range(-half, half)) * Mathx.Deg2Rad;
            debrisDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var speed = random.Range(debrisGroundVelocityRange.X, debrisGroundVelocityRange.Y);
            var up = random.Range(debrisVerticalVelocityRange.X, debrisVerticalVelocityRange.Y);
            particle.SetActive(true);
            particle.GetComponent<FakeHeightObject>()?.Initialize(debrisDirection * speed, up);
        }
    }

    // An inactive object of the template placed at the point: from the pool, or a one-off copy that goes in time.
    private SceneObject? Take(SceneObject template, Vector2 at)
    {
        SceneObject? obj;
        if (ObjectPool.instance is not { } pool || !pool.IsAlive() || !pool.TryGetPooledCopy(template, out obj))
        {
            obj = ObjectPool.CopyInactive(World, template, null);
            Destroy(obj, CopyLife);
        }

        if (obj is not null)
        {
            obj.Transform.Position2D = at;
            obj.Transform.Rotation = Quaternion.Identity;
        }

        return obj;
    }

    private static void Dress(SceneObject obj, Color color, int size)
    {
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        var picture = obj.GetComponent<FakeHeightObject>()?.trnsBody?.SceneObject.GetComponent<SpriteRenderer>()
            ?? obj.GetComponentInChildren<SpriteRenderer>(true);
        if (picture is not null)
        {
            picture.Color = color;
        }
    }
}
