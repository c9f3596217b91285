using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Lets the finger (or mouse) grab the physics object under it and drag it in the screen plane, keeping the
/// grab offset and the object's depth; lifting drops it. Works through the main camera.</summary>
public class TouchManager : Component
{
    public SceneObject? gObj;
    public Vector3 mO;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (GameInput.GetPointerButtonDown(0))
        {
            var ray = GenerateMouseRay();
            if (PhysicsQueries3D.Raycast(ray.Origin, ray.Direction, out var hit))
            {
                gObj = hit.SceneObject;
                mO = gObj.Transform.Position - hit.Point;
            }
        }
        else if (GameInput.GetPointerButton(0) && gObj.Exists())
        {
            var pointer = GameInput.PointerPosition;
            var p = Camera.Main!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
            var t = gObj.Transform;
            t.Position = new Vector3(p.X + mO.X, p.Y + mO.Y, t.Position.Z);
        }
        else if (GameInput.GetPointerButtonUp(0) && gObj.Exists())
        {
            gObj = null;
        }
    }

    private static Ray3 GenerateMouseRay()
    {
        var camera = Camera.Main!;
        var pointer = GameInput.PointerPosition;
        var far = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.farClip));
        var near = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.nearClip));
        return new Ray3(near, far - near);
    }
}
