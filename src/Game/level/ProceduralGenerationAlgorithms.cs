using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The random walks that grow a level's floor.</summary>
public static class ProceduralGenerationAlgorithms
{
    /// <summary>
    /// The positions visited by a walk of <paramref name="walkLength"/> random steps from
    /// <paramref name="startPosition"/>, in the order first visited (at most walkLength + 1 of them).
    /// </summary>
    public static OrderedSet<Vector2Int> SimpleRandomWalk(Vector2Int startPosition, int walkLength, GameRandom random, WalkChances chances)
    {
        var path = new OrderedSet<Vector2Int>(Math.Max(0, walkLength) + 1);
        WalkInto(path, startPosition, walkLength, random, chances);
        return path;
    }

    /// <summary>
    /// Walks <paramref name="walkLength"/> random steps from <paramref name="startPosition"/> and adds the start and
    /// every visited position to <paramref name="positions"/> in walk order (already held positions add nothing).
    /// The same draws, and so the same result, as adding the positions of <see cref="SimpleRandomWalk"/>.
    /// </summary>
    public static void WalkInto(OrderedSet<Vector2Int> positions, Vector2Int startPosition, int walkLength, GameRandom random, WalkChances chances)
    {
        var position = startPosition;
        positions.Add(position);
        for (var i = 0; i < walkLength; i++)
        {
            position += Direction2D.GetRandomCardinalDirection(random, chances);
            positions.Add(position);
        }
    }
}
