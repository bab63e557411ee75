using System.Runtime.CompilerServices;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Whether a transition uncovers the screen (after a scene change) or covers it (before one).</summary>
public enum TransitionType
{
    In = 0,
    Out = 1,
}

public enum TransitionStartCorner
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
    Random = 4,
}

public enum TransitionStartSide
{
    Top = 0,
    Left = 1,
    Bottom = 2,
    Right = 3,
    Random = 4,
}

public enum TransitionDirection
{
    Horizontal = 0,
    Vertical = 1,
    Random = 2,
}

public enum DiamondDirection
{
    Inward = 0,
    Outward = 1,
    Random = 2,
}

public enum SpiralDirection
{
    Clockwise = 0,
    CounterClockwise = 1,
    Random = 2,
}

/// <summary>Turns a setting of "Random" into one of its enumeration's real values; other values stay.</summary>
public static class TransitionEnumRandomizer
{
    public static void Randomize(ref TransitionStartCorner value, GameRandom random) => Pick(ref value, TransitionStartCorner.Random, random);

    public static void Randomize(ref TransitionStartSide value, GameRandom random) => Pick(ref value, TransitionStartSide.Random, random);

    public static void Randomize(ref TransitionDirection value, GameRandom random) => Pick(ref value, TransitionDirection.Random, random);

    public static void Randomize(ref DiamondDirection value, GameRandom random) => Pick(ref value, DiamondDirection.Random, random);

    public static void Randomize(ref SpiralDirection value, GameRandom random) => Pick(ref value, SpiralDirection.Random, random);

    // "Random" is the last value of each of these enumerations; the real ones are 0 up to it.
    private static void Pick<T>(ref T value, T randomValue, GameRandom random)
        where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(value, randomValue))
        {
            var pick = random.Range(0, Unsafe.As<T, int>(ref randomValue));
            value = Unsafe.As<int, T>(ref pick);
        }
    }
}
