/*
 * Assembles a player controller with the body, muzzles, shot template and touch pad it works with,
 * ready for a test to steer and fire. It makes no world of its own: the test creates its
 * ShooterFixture first, then this, and reads the volleys back through Shots.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using Arcade.Kits.Shooter;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

/// <summary>A player ship with three named muzzles, a shot template tagged "Shot" and a touch pad that covers the screen.</summary>
internal sealed class ShipFixture
{
    public RigidBody3D Body { get; }
    public Done_PlayerController Ship { get; }
    public TouchPad Pad { get; }

    public ShipFixture(Vector3 at)
    {
        Pad = Object("pad", Vector3.Zero).AddComponent<TouchPad>();
        Pad.smoothing = 1f;
        Body = ShooterFixture.Body("ship", at, "Player", 0.5f);
        Body.isKinematic = true;
        ShooterFixture.Sound(Body.SceneObject, "shot-sound");
        Ship = Body.SceneObject.AddComponent<Done_PlayerController>();
        Ship.speed = 10f;
        Ship.tilt = 4f;
        // The x limits are far wider than the 4.3 at which the ship is really held, so a test can
        // tell the two apart; the z limits do apply.
        Ship.boundary = new Done_Boundary { xMin = -100f, xMax = 100f, zMin = -4f, zMax = 8f };
        Ship.fireRate = 0.5f;
        Ship.shot = Template("bolt", "Shot");
        Ship.shotSpawn = Muzzle("centre", new Vector3(0f, 0f, 1f));
        Ship.shotSpawn1 = Muzzle("left", new Vector3(-0.5f, 0f, 0.5f));
        Ship.shotSpawn2 = Muzzle("right", new Vector3(0.5f, 0f, 0.5f));
        Ship.touchPad = Pad;
    }

    /// <summary>
    /// Parented to the ship, so it moves and banks with it. Tests find the muzzle again by this
    /// name.
    /// </summary>
    private Transform Muzzle(string name, Vector3 local)
    {
        var m = SceneObject.Create(name, Body.Transform);
        m.Transform.LocalPosition = local;
        return m.Transform;
    }

    public static SceneObject[] Shots() => Find.AllWithTag("Shot");
}
