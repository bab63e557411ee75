using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>How a random walk picks its steps: left below <see cref="Up"/>, then up, right, and down above <see cref="Down"/>.</summary>
/// <param name="Up">Below this draw the step is left.</param>
/// <param name="Right">Below this (and from <see cref="Up"/>) the step is up.</param>
/// <param name="Down">Below this (and from <see cref="Right"/>) the step is right; above it, down.</param>
public readonly record struct WalkChances(float Up, float Right, float Down);

/// <summary>The steps of the level grid: every walk step moves 4 units along one axis.</summary>
public static class Direction2D
{
    /// <summary>Up, right, down, left.</summary>
    public static IReadOnlyList<Vector2Int> cardinalDirectionsList { get; } = [new(0, 4), new(4, 0), new(0, -4), new(-4, 0)];

    /// <summary>The four diagonal steps (up-right, down-right, down-left, up-left).</summary>
    public static IReadOnlyList<Vector2Int> diagonalDirectionsList { get; } = [new(4, 4), new(4, -4), new(-4, -4), new(-4, 4)];

    /// <summary>The eight unit neighbour offsets, clockwise from up.</summary>
    public static IReadOnlyList<Vector2Int> eightDirectionsList { get; } =
        [new(0, 1), new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0), new(-1, 1)];

    /// <summary>One step, from one uniform draw in [0, 1] tested against the thresholds from the top down.</summary>
    public static Vector2Int GetRandomCardinalDirection(GameRandom random, WalkChances chances)
    {
        var v = random.Value;
        if (v > chances.Down)
        {
            return new Vector2Int(0, -4);
        }

        if (v > chances.Right)
        {
            return new Vector2Int(4, 0);
        }

        return v > chances.Up ? new Vector2Int(0, 4) : new Vector2Int(-4, 0);
    }
}
