using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A body bursting: the big blood splash and the stain left on the floor, which may wear the body's own remains.</summary>
public sealed class Fragmentation : Component
{
    /// <summary>Bursts here; of the arguments only <paramref name="_Decay"/>, the stain's picture, is used.</summary>
    public void Frag(Sprite? _Head, Sprite? _Decay, Sprite[]? _Bodys, float _GroundVelocity, float _VerticalVelocity, Vector2 knockbackVector, bool random)
    {
        var at = Transform.Position2D;
        Util.CreatePool(Util.m_BloodParticleBig, at, Vector3.Zero);
        var stain = Util.CreatePoolReturn(Util.m_BloodDecay, at, Vector3.Zero);
        if (_Decay is not null && stain?.GetComponentInChildren<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = _Decay;
        }
    }
}
