using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Spawning from the scene's pool, and the named pool ids.</summary>
public static class Util
{
    public const int m_BigexplosionID = 33;
    public const int m_ExplosionblupID = 34;
    public const int m_ExplosionID = 35;
    public const int m_DustparticleID = 40;
    public const int m_PlayerID = 65;
    public const int m_Whaleportal = 66;
    public const int m_MedKit = 68;
    public const int m_AmmoKit = 69;
    public const int m_Corpes = 79;
    public const int m_FakeHeightBlood = 83;
    public const int m_FakeHeightNormal = 84;
    public const int m_BloodParticle = 85;
    public const int m_BloodDecay = 86;
    public const int m_BloodParticleBig = 87;

    /// <summary>Takes an object of the id, places it at the 2D point (keeping its z), turns it to the Euler angles in degrees and activates it.</summary>
    public static void CreatePool(int _ıd, Vector2 _Position, Vector3 _Rotation) => CreatePoolReturn(_ıd, _Position, _Rotation);

    /// <summary>As <see cref="CreatePool"/>, returning the object (null when the pool has none for the id).</summary>
    public static SceneObject? CreatePoolReturn(int _ıd, Vector2 _Position, Vector3 _Rotation)
    {
        var obj = Take(_ıd);
        if (obj is not null)
        {
            PlaceAndActivate(obj, _Position, _Rotation);
        }

        return obj;
    }

    /// <summary>As <see cref="CreatePoolReturn"/>, first attaching the object to <paramref name="Parent"/> (the scene root when null).</summary>
    public static SceneObject? CreatePoolReturnParent(int _ıd, Vector2 _Position, Vector3 _Rotation, Transform? Parent)
    {
        var obj = Take(_ıd);
        if (obj is not null)
        {
            obj.Transform.SetParent(Parent);
            PlaceAndActivate(obj, _Position, _Rotation);
        }

        return obj;
    }

    private static SceneObject? Take(int id)
    {
        var pool = ObjectPool.instance;
        return pool.IsAlive() ? pool.GetPooledObject(id) : null;
    }

    private static void PlaceAndActivate(SceneObject obj, Vector2 position, Vector3 rotation)
    {
        var t = obj.Transform;
        t.Position2D = position;
        t.EulerAngles = rotation;
        obj.SetActive(true);
    }
}
