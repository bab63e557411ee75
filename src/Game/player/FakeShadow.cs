using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A shadow that follows its caster at a fixed offset on the ground.</summary>
public sealed class FakeShadow : Component
{
    public Vector2 offset = new(-3f, -3f);

    /// <summary>The shadow's object.</summary>
    public Transform? trnsShadow;

    private Transform? _caster;

    protected override void Start()
    {
        _caster = Transform;
        if (trnsShadow is not null)
        {
            trnsShadow.LocalRotation = Quaternion.Identity;
        }
    }

    // After the frame's movement, so the shadow never lags a frame behind.
    protected override void LateUpdate()
    {
        if (trnsShadow is not null && _caster is not null)
        {
            trnsShadow.Position = new Vector3(_caster.Position2D + offset, 0f);
        }
    }
}
