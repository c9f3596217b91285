/*
 * Feeds pointer and touch events to a touch manager and checks which object it holds and where
 * that object goes. The fixture field is set before the constructor body runs, so a world exists
 * when the camera and the manager are put on one object. Each test queues events, steps the world
 * so they are read, then checks gObj and the crate's position.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;
using Arcade.Game.Shooter.Entities;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class TouchManagerTests : IDisposable
{
    private readonly ShooterFixture _f = new();
    private readonly Camera _camera;
    private readonly TouchManager _touch;

    public TouchManagerTests()
    {
        var cam = Object("Main Camera", new Vector3(0f, 0f, -10f), Camera.MainCameraTag);
        _camera = cam.AddComponent<Camera>();
        // Without perspective, depth does not change where a point lands on screen, so a crate at
        // z 5 can be aimed at with points taken on the z 0 plane.
        _camera.orthographic = true;
        _touch = cam.AddComponent<TouchManager>();
    }

    public void Dispose() => _f.Dispose();

    private static InputFeed Feed => GameInput.System.Feed;

    private Vector2 Screen(float x, float y)
    {
        var s = _camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static RigidBody3D Crate(Vector3 at)
    {
        var body = Body("crate", at);
        body.isKinematic = true;
        body.SceneObject.AddComponent<BoxCollider3D>().size = new Vector3(4f, 4f, 4f);
        return body;
    }

    [Fact]
    public void A_dragged_object_keeps_the_grab_offset_and_its_depth_and_is_dropped_on_release()
    {
        var crate = Crate(new Vector3(0f, 0f, 5f));
        Feed.PointerMove(Screen(1f, 0f));
        Feed.PointerDown(0);
        _f.Frames(1);
        Assert.Same(crate.SceneObject, _touch.gObj);
        Near(new Vector3(0f, 0f, 5f), crate.Position); // nothing moves in the grab frame

        // The grab was at x 1 on a crate centred at 0, an offset of -1, so pointer x 3 gives 2 and
        // pointer x -4 gives -5.
        Feed.PointerMove(Screen(3f, 2f));
        _f.Frames(1);
        Near(new Vector3(2f, 2f, 5f), crate.Position); // still 1 unit left of the pointer
        Feed.PointerMove(Screen(-4f, -1f));
        _f.Frames(1);
        Near(new Vector3(-5f, -1f, 5f), crate.Position);

        Feed.PointerUp(0);
        _f.Frames(1);
        Assert.Null(_touch.gObj);
        Feed.PointerMove(Screen(4f, 4f));
        _f.Frames(1);
        Near(new Vector3(-5f, -1f, 5f), crate.Position);
    }

    [Fact]
    public void A_touch_over_empty_space_grabs_nothing_and_moves_nothing()
    {
        var crate = Crate(new Vector3(0f, 0f, 5f));
        // The 4-unit box spans -2 to 2 on both axes, so (6, 3) misses it, and sliding onto it
        // later must not start a grab.
        Feed.TouchBegin(1, Screen(6f, 3f));
        _f.Frames(1);
        Feed.TouchMove(1, Screen(0f, 0f));
        _f.Frames(2);

        Assert.Null(_touch.gObj);
        Near(new Vector3(0f, 0f, 5f), crate.Position);
    }
}
