using System.Numerics;

namespace Deepwake.Engine;

/// <summary>A pair of whole numbers: a cell of a grid, a size in cells, a step on a whole-number grid.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;

    public static Vector2Int One => new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);

    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);

    public static Vector2Int operator *(int k, Vector2Int a) => new(a.X * k, a.Y * k);

    /// <summary>Each coordinate rounded to the nearest whole number, exact halves to the even one.</summary>
    public static Vector2Int RoundToInt(Vector2 v) =>
        new((int)MathF.Round(v.X, MidpointRounding.ToEven), (int)MathF.Round(v.Y, MidpointRounding.ToEven));

    /// <summary>Each coordinate rounded down.</summary>
    public static Vector2Int FloorToInt(Vector2 v) => new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y));

    public Vector2 ToVector2() => new(X, Y);

    public Vector3 ToVector3(float z = 0f) => new(X, Y, z);

    public override string ToString() => $"({X}, {Y})";
}
