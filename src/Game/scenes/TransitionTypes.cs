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
    public static void Randomize(ref TransitionStartCorner value, GameRandom random)
    {
        if (value == TransitionStartCorner.Random)
        {
            value = (TransitionStartCorner)random.Range(0, 4);
        }
    }

    public static void Randomize(ref TransitionStartSide value, GameRandom random)
    {
        if (value == TransitionStartSide.Random)
        {
            value = (TransitionStartSide)random.Range(0, 4);
        }
    }

    public static void Randomize(ref TransitionDirection value, GameRandom random)
    {
        if (value == TransitionDirection.Random)
        {
            value = (TransitionDirection)random.Range(0, 2);
        }
    }

    public static void Randomize(ref DiamondDirection value, GameRandom random)
    {
        if (value == DiamondDirection.Random)
        {
            value = (DiamondDirection)random.Range(0, 2);
        }
    }

    public static void Randomize(ref SpiralDirection value, GameRandom random)
    {
        if (value == SpiralDirection.Random)
        {
            value = (SpiralDirection)random.Range(0, 2);
        }
    }
}
