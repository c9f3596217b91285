using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Physics2D;

/// <summary>What the engine keeps on each library fixture (its tag): the owning collider and the shape's distance
/// proxy, built once because building one for a circle allocates.</summary>
internal sealed class FixtureInfo2D
{
    public readonly Collider2D Collider;
    public readonly Fixture Fixture;
    public readonly DistanceProxy Proxy;

    /// <summary>Radius that belongs to the visible shape (a circle's); polygon and edge radii are a skin of the library's.</summary>
    public readonly float VisualRadius;

    /// <summary>Last query that saw this fixture, so a query meets each fixture once.</summary>
    public int Stamp;

    /// <summary>Index in the collider's fixture list, so a tile collider drops one without searching the list.</summary>
    public int Slot;

    public FixtureInfo2D(Collider2D collider, Fixture fixture)
    {
        Collider = collider;
        Fixture = fixture;
        Proxy = new DistanceProxy(fixture.Shape, 0);
        VisualRadius = fixture.Shape.ShapeType == ShapeType.Circle ? fixture.Shape.Radius : 0f;
    }
}
