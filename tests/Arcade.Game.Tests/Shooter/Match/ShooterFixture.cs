/*
 * Builds a whole shooter match without scene data and lets tests step it in 0.02 s frames. The
 * constructor makes the world first, then the bars, panels and templates, wires them into a
 * controller that is still outside the world, applies the caller's changes and only then adds it.
 * Templates carry a SpawnMark, so each copy that comes to life is noted in a static list that
 * tests read through SpawnedNames. The match start runs in the first step, not in the constructor.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Engine.UI;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

/// <summary>Records when a spawned copy came to life.</summary>
public sealed class SpawnMark : Component
{
    /// <summary>
    /// The list is shared by all fixtures, so the constructor empties it; otherwise names from an
    /// earlier match would be counted.
    /// </summary>
    public static readonly List<(string Name, float Time, Vector3 Position)> Spawned = new();
    protected override void OnCreated() => Spawned.Add((SceneObject.Name, Clock.Time, Transform.Position));
}

/// <summary>A small shooter match built in code: the controller with every reference set, hazard, boss and power-up templates.</summary>
public sealed class ShooterFixture : IDisposable
{
    public readonly World World;
    public readonly Done_GameController Controller;
    public readonly HealthBarScript Bar1;
    public readonly HealthBarScript2 Bar2;
    public readonly HealthBarScript3 Bar3;

    /// <summary>
    /// The configure callback runs after all defaults are set and can override any of them, such as
    /// hazardCount. Changes to values that the match start resets, such as lives, do not last
    /// beyond the first step.
    /// </summary>
    public ShooterFixture(int score = 0, Action<Done_GameController>? configure = null, SceneObject[]? hazards = null)
    {
        World = new World(new WorldOptions { Seed = 7 });
        SpawnMark.Spawned.Clear();
        Done_GameController.health = 1;
        var canvas = SceneObject.Create("Canvas");
        // The bars come before the controller so they fill their health before the match start hides them.
        Bar1 = Bar<HealthBarScript>(canvas, "bar1", 100);
        Bar2 = Bar<HealthBarScript2>(canvas, "bar2", 150);
        Bar3 = Bar<HealthBarScript3>(canvas, "bar3", 200);

        // Built with new and not with Create, so the controller does not run before its references
        // are set; AddObject below brings it in.
        var host = new SceneObject("GameController") { Tag = "GameController" };
        var gc = (Done_GameController)host.AddComponent(new Done_GameController());
        gc.heath1 = Bar1; gc.heath2 = Bar2; gc.heath3 = Bar3;
        gc.health_bar = Bar1.SceneObject; gc.health_bar2 = Bar2.SceneObject; gc.health_bar3 = Bar3.SceneObject;
        gc.Title = Panel(canvas, "Title");
        gc.message = gc.Title.AddComponent<Label>();
        gc.scoreText = Panel(canvas, "Score");
        gc.score2 = gc.scoreText.AddComponent<Label>();
        foreach (var name in new[] { "gameOverText", "restartButton", "mainButton", "pauseButton", "pauser", "resumeButton", "leaderboard", "AdMenu", "health1", "health2", "timer1" })
        {
            var panel = Panel(canvas, name);
            // Sets the field by its name, so each string in the list must match a public field of
            // the controller; a wrong one fails here with a null reference.
            typeof(Done_GameController).GetField(name)!.SetValue(gc, panel);
        }
        var board = SceneObject.Create("Leaderboard");
        // Switched off before the component is added, so the score client has its control set
        // while its object is inactive.
        board.SetActive(false);
        var client = board.AddComponent<Highscores>();
        client.control = gc;
        gc.GetScore = client;
        // Ten plain hazards take indices 0 to 9 and the three bosses 10 to 12, so the order of
        // this array matters to code that picks by index.
        gc.hazards = hazards ?? Enumerable.Range(0, 10).Select(i => Template("h" + i)).Concat(new[] { Boss("boss1", "UAT"), Boss("boss2", "BLUE"), Boss("boss3", "RED") }).ToArray();
        gc.powerups = new[] { Template("p0"), Template("p1"), Template("p2") };
        gc.spawnValues = new Vector3(6, 0, 16);
        gc.hazardCount = 10;
        gc.spawnWait = 0.5f;
        gc.startWait = 1f;
        gc.waveWait = 2f;
        gc.speed = -1f;
        gc.score = score;
        gc.Player = SceneObject.Create("Player");
        gc.Player.Tag = "Player";
        configure?.Invoke(gc);
        World.AddObject(host);
        Controller = gc;
    }

    /// <summary>A boss bar (image plus bar component) under <paramref name="canvas"/>, filled to <paramref name="max"/>.</summary>
    public static T Bar<T>(SceneObject canvas, string name, float max) where T : Component, new()
    {
        var o = SceneObject.Create(name, canvas.Transform);
        o.AddComponent<UiImage>();
        var bar = o.AddComponent<T>();
        // The three bar types share no base type with this field, so it is set by name, and T must
        // have a public maxHealth that accepts a float.
        typeof(T).GetField("maxHealth")!.SetValue(bar, max);
        return bar;
    }

    /// <summary>An empty panel object under <paramref name="canvas"/>.</summary>
    public static SceneObject Panel(SceneObject canvas, string name) => SceneObject.Create(name, canvas.Transform);

    public static SceneObject Template(string name)
    {
        // Stays outside the world, so its SpawnMark records nothing until a copy is spawned from
        // it.
        var t = new SceneObject(name);
        t.AddComponent(new SpawnMark());
        return t;
    }

    /// <summary>
    /// The tag sits on the root and the rigid body on a child named by part, so the body can move
    /// apart from the root.
    /// </summary>
    public static SceneObject Boss(string name, string part)
    {
        var t = Template(name);
        t.Tag = "boss";
        var moving = new SceneObject(part);
        moving.Transform.SetParent(t.Transform, false);
        moving.AddComponent(new RigidBody3D());
        return t;
    }

    public void Run(float seconds)
    {
        // Rounds because a float quotient may fall just under a whole number, and cutting it off
        // would lose a frame: 0.1 seconds must give 5 frames.
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++) World.Step(0.02f);
    }

    public IEnumerable<string> SpawnedNames => SpawnMark.Spawned.Select(s => s.Name);

    public IEnumerable<string> Log => World.LogBook.Memory.Texts;

    public void Dispose() => World.Dispose();
}
