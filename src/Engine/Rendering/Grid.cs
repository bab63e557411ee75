using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// The layout of cells shared by the tilemaps under it: cells of <see cref="CellSize"/> in its object's
/// plane, cell (0, 0) with its lower-left corner at the object's position. A cell holds its lower and left
/// borders: cell n spans [n × size, (n + 1) × size).
/// </summary>
public sealed class Grid : Component
{
    private Vector2 _cellSize = Vector2.One;

    /// <summary>Width and height of one cell in local units (both above 0).</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell sizes must be finite and above 0.");
            }

            _cellSize = value;
        }
    }

    /// <summary>The cell that contains a world point (floored toward negative infinity; a border belongs to the cell above or right of it).</summary>
    public Vector2Int WorldToCell(Vector2 world) => CellMath.WorldToCell(Transform.LocalToWorld2D(), _cellSize, world);

    /// <summary>The world position of a cell's lower-left corner.</summary>
    public Vector2 CellToWorld(Vector2Int cell) => CellMath.CellToWorld(Transform.LocalToWorld2D(), _cellSize, cell, Vector2.Zero);

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 GetCellCenterWorld(Vector2Int cell) => CellMath.CellToWorld(Transform.LocalToWorld2D(), _cellSize, cell, new Vector2(0.5f));
}

/// <summary>Conversions between world points and cells of a placed grid.</summary>
internal static class CellMath
{
    public static Vector2Int WorldToCell(in Matrix3x2 localToWorld, Vector2 cellSize, Vector2 world)
    {
        // Undone in double precision: for an unrotated, unscaled grid the steps are exact, so a point on a
        // border lands in the same cell whichever way it was computed.
        double a = localToWorld.M11, b = localToWorld.M12, c = localToWorld.M21, d = localToWorld.M22;
        var x = world.X - (double)localToWorld.M31;
        var y = world.Y - (double)localToWorld.M32;
        var det = (a * d) - (b * c);
        if (det == 0d)
        {
            return default;
        }

        var localX = ((x * d) - (y * c)) / det;
        var localY = ((y * a) - (x * b)) / det;
        return new Vector2Int(Floor(localX / cellSize.X), Floor(localY / cellSize.Y));
    }

    /// <summary>A point of a cell: <paramref name="within"/> is (0, 0) for the lower-left corner, (0.5, 0.5) for the centre.</summary>
    public static Vector2 CellToWorld(in Matrix3x2 localToWorld, Vector2 cellSize, Vector2Int cell, Vector2 within) =>
        Vector2.Transform(new Vector2((float)((cell.X + (double)within.X) * cellSize.X), (float)((cell.Y + (double)within.Y) * cellSize.Y)), localToWorld);

    /// <summary>Floors to an int, saturating far outside the range (NaN gives 0).</summary>
    public static int Floor(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }

        return (int)Math.Clamp(Math.Floor(value), int.MinValue, int.MaxValue);
    }
}
