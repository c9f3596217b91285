/*
 * Assembles a controller, its panels, hazards, bosses, pickups and a ship, and lets a test drive
 * the match frame by frame. The constructor wires everything onto a controller object that stays
 * outside the world until the last step, so the controller starts with its fields filled. Objects
 * made with SceneObject.Create are live from the start, while those from Template are patterns
 * handed to the controller, the ship or other templates to spawn from. Tests advance the match
 * with Run and RunUntil and must dispose it, because advert settings and the player's health are
 * static.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Physics3D;
using Arcade.Engine.UI;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;
using Arcade.Kits.Ads;
using Arcade.Kits.Shooter;
using Arcade.Game.Tests.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Autopilot;

/// <summary>A whole shooter match built in code, playable end to end: moving hazards with contact rules, a boss that
/// sways and fires, pickups, a ship with a touch pad and real shots, the play-area boundary, the offer panel with
/// its watch button and the name entry. Stepped headless in fixed 0.02 s frames.</summary>
public sealed class PlayableMatch : IDisposable
{
    public const float Dt = 0.02f;

    public readonly World World;
    public readonly Done_GameController Controller;
    public readonly UiButton Accept;
    public readonly UiButton Restart;
    public readonly TextInput NameField;

    /// <summary>
    /// The parameters vary the danger: hazardSpeed is negative because hazards fly towards lower z,
    /// where the ship is, and evasive makes half of them dodge.
    /// </summary>
    public PlayableMatch(int seed = 7, float hazardSpeed = -5f, int hazardScore = 20, bool evasive = false)
    {
        // Static state left by an earlier match would leak into this one, so it is reset before
        // the world is built.
        AdvertSettings.Reset();
        Adverts.Use(null);
        World = new World(new WorldOptions { Seed = seed });
        Done_GameController.health = 1;

        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        // Bosses that last through their entry legs: the director steers them by name until then.
        var bar1 = ShooterFixture.Bar<HealthBarScript>(canvas, "bar1", 400);
        var bar2 = ShooterFixture.Bar<HealthBarScript2>(canvas, "bar2", 600);
        var bar3 = ShooterFixture.Bar<HealthBarScript3>(canvas, "bar3", 800);

        // Made with new rather than Create, which keeps it out of the world until AddObject at the
        // end of the constructor.
        var host = new SceneObject("GameController") { Tag = "GameController" };
        var gc = (Done_GameController)host.AddComponent(new Done_GameController());
        gc.heath1 = bar1; gc.heath2 = bar2; gc.heath3 = bar3;
        gc.health_bar = bar1.SceneObject; gc.health_bar2 = bar2.SceneObject; gc.health_bar3 = bar3.SceneObject;
        gc.Title = ShooterFixture.Panel(canvas, "Title");
        gc.message = gc.Title.AddComponent<Label>();
        gc.scoreText = ShooterFixture.Panel(canvas, "Score");
        gc.score2 = gc.scoreText.AddComponent<Label>();
        foreach (var name in new[] { "gameOverText", "mainButton", "pauseButton", "pauser", "resumeButton", "AdMenu", "health1", "health2", "timer1" })
        {
            // Each panel is named after the controller field it fills. These names are plain
            // strings: if a field is renamed, GetField returns null and the constructor fails
            // here. The advert wiring below relies on timer1 and AdMenu being set by this loop.
            typeof(Done_GameController).GetField(name)!.SetValue(gc, ShooterFixture.Panel(canvas, name));
        }
        gc.restartButton = ShooterFixture.Panel(canvas, "restartButton");
        Restart = gc.restartButton.AddComponent<UiButton>();
        Bind(Restart, host, nameof(Done_GameController), nameof(Done_GameController.RestartGame));

        var board = SceneObject.Create("Leaderboard");
        var client = board.AddComponent<Highscores>();
        client.control = gc;
        gc.GetScore = client;
        // The 10th place is unknown offline: any score beats it and the name entry shows.
        gc.test2 = -1;

        // Name entry: the submit button calls StoreName on its own object, and NameTransfer takes
        // the text from the field and knows the controller through stes.
        gc.leaderboard = ShooterFixture.Panel(canvas, "NameEntry");
        NameField = SceneObject.Create("Field", gc.leaderboard.Transform).AddComponent<TextInput>();
        var submitObject = SceneObject.Create("Submit", gc.leaderboard.Transform);
        var transfer = submitObject.AddComponent<NameTransfer>();
        transfer.inputField = NameField.SceneObject;
        transfer.stes = gc;
        Bind(submitObject.AddComponent<UiButton>(), submitObject, nameof(NameTransfer), nameof(NameTransfer.StoreName));

        // The continue, wired as the scene wires it: watch, continue with one life, a fresh ship, the countdown.
        SceneObject.Create("Adverts").AddComponent<Done_Ad>();
        var timer1 = gc.timer1!;
        timer1.AddComponent<ObjectSwitch>();
        var countdown = timer1.AddComponent<Done_Timer>();
        countdown.countdownText = SceneObject.Create("Count", timer1.Transform).AddComponent<Label>();
        countdown.done = timer1;
        countdown.control = gc;
        var watchObject = SceneObject.Create("Watch", gc.AdMenu!.Transform);
        Accept = watchObject.AddComponent<UiButton>();
        // The bindings go on in the order the continue needs: the three controller operations
        // first, then showing the countdown, then hiding the offer. Bind stores just the target
        // and names, so AdMenu can receive its ObjectSwitch afterwards.
        foreach (var op in new[] { "packOfDeath", "Time2", "IsDeads" }) Bind(Accept, host, nameof(Done_GameController), op);
        Bind(Accept, timer1, nameof(ObjectSwitch), nameof(ObjectSwitch.Show));
        Bind(Accept, gc.AdMenu, nameof(ObjectSwitch), nameof(ObjectSwitch.Hide));
        gc.AdMenu.AddComponent<ObjectSwitch>();
        var watch = watchObject.AddComponent<RewardedAdsButton>();
        watch.control = Find.Component<Done_Ad>();
        watch.myButton = Accept;

        var explosion = Template("explosion");
        explosion.AddComponent(new Done_DestroyByTime { lifetime = 1f });
        // Slots 0 to 9 hold asteroids with radii from 0.4 to 0.85, and slots 10 to 12 hold the
        // bosses.
        var hazards = new SceneObject[13];
        for (int i = 0; i < 10; i++) hazards[i] = Hazard("asteroid" + i, 0.4f + 0.05f * i, hazardSpeed, hazardScore, explosion);
        if (evasive)
        {
            // Every other hazard dodges as the enemy fighters do.
            for (int i = 0; i < 10; i += 2)
            {
                // Indices 0, 2, 4, 6 and 8 dodge and the other five fly straight. The z range of
                // -20 to 40 reaches beyond the play area's -9 to 19, so the limit does not keep a
                // dodging hazard from leaving it.
                hazards[i].AddComponent(new Done_EvasiveManeuver
                {
                    boundary = new Done_Boundary { xMin = -6f, xMax = 6f, zMin = -20f, zMax = 40f },
                    tilt = 10f, dodge = 5f, smoothing = 7.5f,
                    startWait = new Vector2(0.5f, 1f), maneuverTime = new Vector2(1f, 2f), maneuverWait = new Vector2(1f, 2f),
                });
            }
        }
        // A boss's shot is a small, fast hazard worth no points and with no explosion. At -9 it
        // outruns the default hazards at -5.
        var enemyShot = Hazard("enemyBolt", 0.15f, -9f, 0, null);
        hazards[10] = Boss("UAT", 500, explosion, enemyShot);
        hazards[11] = Boss("BLUE", 750, explosion, enemyShot);
        hazards[12] = Boss("RED", 1000, explosion, enemyShot);
        gc.hazards = hazards;
        gc.powerups = [Pickup("Power"), Pickup("Speed"), Pickup("Life")];
        gc.spawnValues = new Vector3(4f, 0f, 16f);
        gc.hazardCount = 10;
        gc.spawnWait = 0.6f;
        gc.startWait = 1f;
        gc.waveWait = 2f;
        gc.speed = -1f;

        var boundary = SceneObject.Create("Boundary");
        boundary.Tag = "Boundary";
        boundary.Transform.Position = new Vector3(0f, 0f, 5f);
        var box = boundary.AddComponent<BoxCollider3D>();
        // Centred on z = 5, the box spans x -7 to 7, y -2 to 2 and z -9 to 19. The ship's range
        // and the spawn line at z = 16 lie inside it; anything spawned outside would never be
        // within the boundary to begin with.
        box.size = new Vector3(14f, 4f, 28f);
        box.isTrigger = true;
        boundary.AddComponent<RigidBody3D>().isKinematic = true;
        boundary.AddComponent<Done_DestroyByBoundary>();

        gc.Player = BuildShip();
        gc.stats = gc.Player.GetComponent<Done_PlayerController>();
        // Comes last: from here on the controller takes part in the world's steps, with the ship,
        // hazards and panels in place.
        World.AddObject(host);
        Controller = gc;
    }

    public void Dispose()
    {
        // The world goes first, so nothing in it still runs while the static state is put back for
        // the next test.
        World.Dispose();
        Adverts.Use(null);
        AdvertSettings.Reset();
        Done_GameController.health = 1;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="seconds"/> of real time have passed;
    /// true when it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        // A partial frame counts as a whole one: 0.03 s gives 1.5, rounded up to 2 frames. Time is
        // counted in frames, so a frozen or slowed Clock.Scale does not prolong the wait.
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            World.Step(Dt);
        }
        // The loop checks before each step, so the result of the last step is checked here. With 0
        // seconds this is the only check.
        return done();
    }

    public void Run(float seconds) => RunUntil(() => false, seconds);

    /// <summary>
    /// Searches by tag on each call, because a continue brings a fresh ship and a kept reference
    /// would go stale. Null while no object is tagged Player.
    /// </summary>
    public Done_PlayerController? Ship => Find.WithTag("Player")?.GetComponent<Done_PlayerController>();

    /// <summary>
    /// The ship is live in the world at once, but its bolt is a template that the weapon spawns
    /// from. Its flight range of x -6 to 6 and z -4 to 8 stays inside the boundary volume.
    /// </summary>
    private static SceneObject BuildShip()
    {
        var pad = SceneObject.Create("TouchPad").AddComponent<TouchPad>();
        var ship = SceneObject.Create("Ship");
        ship.Tag = "Player";
        ship.Transform.Position = new Vector3(0f, 0f, -2f);
        ship.AddComponent<RigidBody3D>();
        var sphere = ship.AddComponent<SphereCollider3D>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        var sound = ship.AddComponent<AudioSource>();
        // Switched off so that the sound waits for a shot; the silent clip gives the source
        // something to play without an audio file.
        sound.playOnCreation = false;
        sound.clip = AudioClip.Silent("shot", 0.1f);
        var pc = ship.AddComponent<Done_PlayerController>();
        pc.speed = 10f;
        pc.tilt = 4f;
        pc.boundary = new Done_Boundary { xMin = -6f, xMax = 6f, zMin = -4f, zMax = 8f };
        pc.fireRate = 0.25f;
        var bolt = Template("bolt");
        Body(bolt, 0.2f);
        bolt.AddComponent(new Done_Mover { speed = 20f });
        pc.shot = bolt;
        pc.shotSpawn = Muzzle(ship, "centre", new Vector3(0f, 0f, 0.8f));
        pc.shotSpawn1 = Muzzle(ship, "left", new Vector3(-0.4f, 0f, 0.5f));
        pc.shotSpawn2 = Muzzle(ship, "right", new Vector3(0.4f, 0f, 0.5f));
        pc.touchPad = pad;
        return ship;
    }

    private static Transform Muzzle(SceneObject ship, string name, Vector3 local)
    {
        var m = SceneObject.Create(name, ship.Transform);
        // Set after parenting, so the offset is measured from the ship and the muzzle moves with
        // it.
        m.Transform.LocalPosition = local;
        return m.Transform;
    }

    /// <summary>
    /// Uses new instead of Create, so the object does not enter the world and neither moves nor
    /// collides as a pattern.
    /// </summary>
    private static SceneObject Template(string name, string tag = "Untagged") => new(name) { Tag = tag };

    private static void Body(SceneObject obj, float radius)
    {
        obj.AddComponent(new RigidBody3D());
        // A trigger reports contacts without pushing, so bodies pass through and the contact
        // scripts decide what happens.
        obj.AddComponent(new SphereCollider3D { radius = radius, isTrigger = true });
    }

    private static SceneObject Hazard(string name, float radius, float speed, int score, SceneObject? explosion)
    {
        // Hazards are "Enemy", so they pass through each other and through enemy shots.
        var t = Template(name, "Enemy");
        Body(t, radius);
        t.AddComponent(new Done_Mover { speed = speed });
        // One effect serves for both the hazard's and the player's explosion; null is passed for
        // shots that leave none.
        t.AddComponent(new Done_DestroyByContact { scoreValue = score, explosion = explosion, playerExplosion = explosion });
        return t;
    }

    private static SceneObject Boss(string name, int score, SceneObject explosion, SceneObject shot)
    {
        // Bosses carry their own tag and no Done_Mover, since their movement comes from elsewhere.
        var t = Template(name, "boss");
        t.AddComponent(new RigidBody3D());
        t.AddComponent(new BoxCollider3D { size = new Vector3(2.5f, 1f, 1f), isTrigger = true });
        t.AddComponent(new Done_DestroyByContact { scoreValue = score, explosion = explosion, playerExplosion = explosion });
        // The muzzle sits clear of the boss's own volume, or its first shot would count as a hit on it.
        var muzzle = new SceneObject("muzzle");
        muzzle.Transform.SetParent(t.Transform, false);
        // The box reaches 0.5 behind and in front of its centre. A shot of radius 0.15 starting at
        // -1.5 extends to -1.35, which leaves a gap of 0.85.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
        t.AddComponent(new EnemyWeapon { shot = shot, shotSpawn = muzzle.Transform, delay = 2f, fireRate = 1.2f });
        return t;
    }

    private static SceneObject Pickup(string tag)
    {
        // The tag tells the pickup kinds apart, so it must match what the game looks for; the
        // object's name is just its lower-case form.
        var t = Template(tag.ToLowerInvariant(), tag);
        Body(t, 0.4f);
        t.AddComponent(new Done_Mover { speed = -3f });
        var effect = Template("pickupEffect");
        effect.AddComponent(new Done_DestroyByTime { lifetime = 0.5f });
        t.AddComponent(new The_PowerUp { pickupeffect = effect });
        // Life alone needs this second script beside the common pickup behaviour.
        if (tag == "Life") t.AddComponent(new Lifescript());
        return t;
    }

    /// <summary>
    /// Refers to the component and operation by name, as scene data does, so a misspelt name still
    /// compiles. Bindings are appended, and one button can carry several.
    /// </summary>
    private static void Bind(UiButton button, SceneObject target, string component, string operation)
        => button.onClick.bindings.Add(new EventBinding { target = target, component = component, operation = operation });
}
