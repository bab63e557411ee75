using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Deepwake.Engine;

// Aether copies the shape a fixture is made from, so boxes of one size and place in their body share one source
// shape rather than each building its own. The boxes of a shared still body (a level's thousand wall blocks, each
// at its own place in the body) are copies of one box of their size, moved to their place: Aether's hull of the
// corners and its lists are made once per size rather than once per block.
public sealed partial class PhysicsWorld
{
    private PolygonShape? _lastBox;
    private ShapeGeometry _lastBoxGeometry;
    private PolygonShape? _stillBox;
    private ShapeGeometry _stillBoxGeometry;

    private PolygonShape BoxShape(in ShapeGeometry box)
    {
        if (_lastBox is null || !SameShape(_lastBoxGeometry, box))
        {
            _lastBox = new PolygonShape(Corners(box), 1f);
            _lastBoxGeometry = box;
        }

        return _lastBox;
    }

    private AetherFixture StillBox(in ShapeGeometry box, Collider collider)
    {
        // Measured from the first corner, so boxes on whole-number places come back exactly where they are.
        var anchor = box.V0;
        var atAnchor = box;
        atAnchor.V0 -= anchor;
        atAnchor.V1 -= anchor;
        atAnchor.V2 -= anchor;
        atAnchor.V3 -= anchor;
        if (_stillBox is null || !SameShape(_stillBoxGeometry, atAnchor))
        {
            _stillBox = new PolygonShape(Corners(atAnchor), 1f);
            _stillBoxGeometry = atAnchor;
        }

        var fixture = new AetherFixture(_stillBox) { Tag = collider };
        var shape = (PolygonShape)fixture.Shape;
        var offset = ToAether(anchor);
        shape.Vertices.Translate(ref offset);
        // Setting the density works out the centre and mass again for the moved corners, which the contacts use.
        shape.Density = 1f;
        return fixture;
    }

    private static Vertices Corners(in ShapeGeometry box) =>
        new(4) { ToAether(box.V0), ToAether(box.V1), ToAether(box.V2), ToAether(box.V3) };
}
