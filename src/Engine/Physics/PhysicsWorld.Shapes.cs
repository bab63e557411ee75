using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Deepwake.Engine;

// Aether copies the shape a fixture is made from, so boxes of one size and place in their body (a level's thousand
// wall blocks) share one source shape rather than each building its own.
public sealed partial class PhysicsWorld
{
    private PolygonShape? _lastBox;
    private ShapeGeometry _lastBoxGeometry;

    private PolygonShape BoxShape(in ShapeGeometry box)
    {
        if (_lastBox is null || !SameShape(_lastBoxGeometry, box))
        {
            var corners = new Vertices(4) { ToAether(box.V0), ToAether(box.V1), ToAether(box.V2), ToAether(box.V3) };
            _lastBox = new PolygonShape(corners, 1f);
            _lastBoxGeometry = box;
        }

        return _lastBox;
    }
}
