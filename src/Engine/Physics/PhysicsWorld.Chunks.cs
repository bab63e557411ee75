using System.Numerics;

namespace Deepwake.Engine;

// Still colliders (no rigidbody above them) share one Aether body per patch of the plane rather than each making its
// own: a level's walls are a thousand or more. A collider keeps its own fixtures, so it is still hit, cast at and
// removed on its own. One whose transform moves after it joined leaves for a still body of its own, which then
// follows its transform as any body does.
public sealed partial class PhysicsWorld
{
    private const float ChunkSize = 16f;

    private readonly Dictionary<(int X, int Y), BodyLink> _chunks = new();

    /// <summary>Shared still bodies of patches that have held still colliders.</summary>
    public int StillChunkCount => _chunks.Count;

    private BodyLink ChunkOf(Collider collider)
    {
        var at = collider.Transform.Position2D;
        var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Y / ChunkSize));
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new BodyLink(this, null, _world.CreateTemplate("Still colliders").Transform) { IsChunk = true };
            _chunks.Add(key, chunk);
        }

        return chunk;
    }

    /// <summary>Before the step: the colliders of a shared still body that moved or changed layer. True when a solid one moved.</summary>
    private bool PrepareChunk(BodyLink chunk, bool layersChanged)
    {
        var teleported = false;
        var colliders = chunk.Colliders;
        for (var j = colliders.Count - 1; j >= 0; j--)
        {
            var collider = colliders[j];
            var state = collider.State;
            var moved = state.Transform!.Version != state.PoseVersion;
            if (moved)
            {
                teleported |= LeaveChunk(collider, chunk);
                continue;
            }

            var relayered = layersChanged || state.Owner!.Layer != state.BuiltLayer;
            if (state.ShapeDirty)
            {
                RefreshShape(collider);
            }
            else if (!relayered)
            {
                continue;
            }

            if (relayered)
            {
                ApplyLayer(collider);
            }

            PlaceInGrid(collider);
        }

        return teleported;
    }

    /// <summary>Moves a collider from its shared body to a still body of its own, as the same registration (its contacts carry on).</summary>
    private bool LeaveChunk(Collider collider, BodyLink chunk)
    {
        var state = collider.State;
        RemoveFromSimulation(collider);
        chunk.Colliders.Remove(collider);
        if (chunk.Colliders.Count == 0 && chunk.Active)
        {
            chunk.Deactivate();
            RemoveLink(chunk);
        }

        var own = state.StaticLink ??= new BodyLink(this, null, collider.Transform);
        if (!own.Active)
        {
            own.Activate();
            AddLink(own);
        }

        state.Link = own;
        own.Colliders.Add(collider);
        ComputeLocalShape(collider);
        AddToSimulation(collider);
        return !state.BuiltAsTrigger;
    }
}
