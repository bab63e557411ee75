/*
 * Keeps log messages in memory in call order, and draws numbers from a seeded generator, so the
 * same seed and calls repeat the same results.
 */
using System.Numerics;

namespace Deepwake.Engine;

// Stand-ins until the services land.
public sealed class Log
{
    public List<(string Level, string Message)> Entries { get; } = new();

    public void Info(string message) => Entries.Add(("info", message));

    public void Warning(string message) => Entries.Add(("warning", message));

    public void Error(string message)
    {
        Entries.Add(("error", message));
        Console.Error.WriteLine(message);
    }
}

public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>
    /// Max is exclusive: (2, 5) gives 2, 3 or 4. When max &lt;= min, min returns without advancing
    /// the generator.
    /// </summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>
    /// The cast to float can round up to 1, so max itself can occur.
    /// </summary>
    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    public Vector2 InsideUnitCircle() => Vector2.Zero;
}
