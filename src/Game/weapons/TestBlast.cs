using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A developer's key (F4): sets off an explosion of the pool at the aim cursor, so blasts, walls and the practice
/// targets can be tried without a weapon. Does nothing where there is no cursor or no pool.
/// </summary>
public static class TestBlast
{
    public static void AtCursor(World world)
    {
        if (world.FindObjectOfType<Cursor>() is { } cursor)
        {
            Util.CreatePool(Util.m_ExplosionID, cursor.Transform.Position2D, Vector3.Zero);
        }
    }
}
