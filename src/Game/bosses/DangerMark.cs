using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A warned spot of the floor: the Kraken's marker where an arm is about to come up, the reach of an arm coiling for
/// its sweep. Whoever owns it says for how long it warns; the bot of <c>--autoplay</c> steps off warned spots, as a
/// player reading the warning would. The scene's marks are listed in <see cref="DangerMarks"/>.
/// </summary>
public sealed class DangerMark : Component
{
    /// <summary>How far from the mark's centre the danger reaches.</summary>
    public float Radius = 2f;

    private double _until;

    /// <summary>The mark warns now.</summary>
    public bool Warning => Time.Elapsed < _until && SceneObject.ActiveInHierarchy;

    /// <summary>Warns for <paramref name="seconds"/> of game time from now.</summary>
    public void Warn(float seconds) => _until = Time.Elapsed + seconds;

    /// <summary>True when <paramref name="point"/> lies in the warned spot.</summary>
    public bool Covers(Vector2 point) => Warning && Vector2.DistanceSquared(point, Transform.Position2D) <= Radius * Radius;

    protected override void OnEnable() => World.GetService<DangerMarks>().Marks.Add(this);

    protected override void OnDisable() => World.GetService<DangerMarks>().Marks.Remove(this);
}

/// <summary>The world's danger marks that are switched on.</summary>
public sealed class DangerMarks : IWorldService<DangerMarks>
{
    /// <summary>The marks, in the order they were switched on.</summary>
    public List<DangerMark> Marks { get; } = new(8);

    public static DangerMarks Create(World world) => new();

    /// <summary>The first mark warning over <paramref name="point"/>, or null.</summary>
    public DangerMark? Covering(Vector2 point)
    {
        for (var i = 0; i < Marks.Count; i++)
        {
            if (Marks[i].Covers(point))
            {
                return Marks[i];
            }
        }

        return null;
    }
}
