using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Companion;

namespace Arcade.Game.Tests.Platformer;

/// <summary>Pip, the shipped companion, keeping to the hero's side.</summary>
public class CompanionTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("open", -1f)]     // room behind the hero, who faces right: Pip floats behind, on the left
    [InlineData("wall", 1f)]      // a wall just behind: in front instead
    [InlineData("view edge", 1f)] // the view ends just behind: in front, so none of it is cut off
    public void Pip_floats_behind_the_hero_unless_a_wall_or_the_edge_of_the_view_leaves_no_room_there(string behind, float side)
    {
        HeroRig.Floor(-20, 40);
        if (behind == "wall")
        {
            var wall = HeroRig.Block("wall", new Vector2(-1.5f, 2f), new Vector2(1f, 4f));
            wall.Layer = 8;
        }
        var cam = SceneObject.Create("camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        cam.Transform.Position = new Vector3(behind == "view edge" ? 0.3f + 5f * camera.Aspect : 0f, 2f, -10f);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        var pip = SceneObject.Spawn(Templates.Find("Platformer/Companion")!, new Vector3(0f, 2f, 0f), Quaternion.Identity).GetComponent<HeroCompanion>()!;
        _rig.Seconds(1.5f);
        Assert.Equal(1f, hero.GetFacing());
        float dx = pip.Transform.Position.X - hero.Transform.Position.X;
        Assert.Equal(side * pip.followOffset.X, dx, 1);
    }
}
