using System.Numerics;
using System.Text;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Input;
using Arcade.Engine.Levels;
using Arcade.Game.Platformer.Enemies;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Game.Tests.Platformer.LevelPieces;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>A shipped level scene opened as the program opens it, with its own hero driven by keys; legs of a route
/// are played by holding keys until something happens, and a trace of where the hero went is kept for the failure
/// message.</summary>
internal sealed class LevelRig : IDisposable
{
    public const float Dt = PlatformerContent.Step;

    private readonly StringBuilder _trace = new();
    private string _lastState = "";

    public World World { get; }
    public Level Level { get; }
    public PlayerCharacter Hero { get; }
    public HealthComponent Health { get; }
    public CharacterMover Mover { get; }
    public AnimationController Animator { get; }
    public string Scene { get; }
    public InputFeed Feed => GameInput.System.Feed;
    public int Frame { get; private set; }

    public LevelRig(string scene)
    {
        Scene = scene;
        World = PlatformerContent.Open(scene);
        Level = Find.Component<Level>() ?? throw new InvalidOperationException("no level in " + scene);
        Hero = PlayerCharacter.PlayerInstance ?? throw new InvalidOperationException("no hero in " + scene);
        Health = Hero.GetComponent<HealthComponent>()!;
        Mover = Hero.GetComponent<CharacterMover>()!;
        Animator = Hero.GetComponent<AnimationController>()!;
    }

    public Vector2 Feet => new(Hero.Transform.Position.X, Hero.Transform.Position.Y);

    public string State => Animator.GetCurrentStateInfo(0) is var s && s.IsValid ? Name(s) : "";

    private static string Name(StateInfo s)
    {
        foreach (var n in HeroRigStates) if (s.IsName(n)) return n;
        return "?";
    }

    private static readonly string[] HeroRigStates = HeroRig.StateNames;

    public bool Grounded => Mover.IsGrounded;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            Frame++;
            string s = State;
            if (s != _lastState || Frame % 25 == 0)
            {
                if (_trace.Length > 40000) _trace.Remove(0, 10000);
                _trace.Append($"f{Frame} {s} ({Feet.X:0.00},{Feet.Y:0.00}) hp{Health.CurrentHealth} {TraceExtra?.Invoke()}\n");
                _lastState = s;
            }
        }
    }

    public string Trace => _trace.ToString();

    /// <summary>Extra text for each trace line (what else matters to the leg being played).</summary>
    public Func<string>? TraceExtra { get; set; }

    /// <summary>Steps until <paramref name="done"/> holds, failing with the trace after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        if (!done()) throw new Xunit.Sdk.XunitException($"{Scene}: {what} never happened; at {Feet}, state {State}\n{Trace}");
    }

    public void Down(KeyCode key) => Feed.KeyDown(key);
    public void Up(KeyCode key) => Feed.KeyUp(key);

    public void Hold(KeyCode key, int frames)
    {
        Feed.KeyDown(key);
        Step(frames);
        Feed.KeyUp(key);
    }

    public void Tap(KeyCode key) => Hold(key, 1);

    /// <summary>Lets go of every key the routes use.</summary>
    public void ReleaseAll()
    {
        foreach (var k in new[] { KeyCode.A, KeyCode.D, KeyCode.W, KeyCode.S, KeyCode.Space, KeyCode.K, KeyCode.O }) Feed.KeyUp(k);
    }

    /// <summary>Puts the hero's feet at <paramref name="feet"/>, still, and lets it settle.</summary>
    public void Place(Vector2 feet)
    {
        ReleaseAll();
        Mover.Teleport(feet);
        Hero.Transform.Position = new Vector3(feet, 0f);
        Hero.SetMoveVector(Vector2.Zero);
        Step(10);
    }

    /// <summary>Runs (holding A or D) until the feet pass <paramref name="x"/>, jumping with a held Space whenever
    /// <paramref name="jumpAt"/> says so.</summary>
    public void RunTo(float x, int maxFrames = 600, Func<LevelRig, bool>? jumpAt = null)
    {
        bool right = x > Feet.X;
        var key = right ? KeyCode.D : KeyCode.A;
        Down(key);
        int held = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            if (right ? Feet.X >= x : Feet.X <= x) break;
            if (held == 0 && jumpAt is not null && Grounded && jumpAt(this)) { Down(KeyCode.Space); held = 14; }
            Step();
            if (held > 0 && --held == 0) Up(KeyCode.Space);
        }
        Up(key);
        Up(KeyCode.Space);
        if (right ? Feet.X < x : Feet.X > x) throw new Xunit.Sdk.XunitException($"{Scene}: running to x = {x} stopped at {Feet}, state {State}\n{Trace}");
    }

    /// <summary>A full jump from where the hero stands, holding <paramref name="run"/> (or nothing) the whole way,
    /// until it lands again.</summary>
    public void Jump(KeyCode? run = null, int holdFrames = 14)
    {
        Until(() => Grounded, 200, "standing before a jump");
        if (run is { } r) Down(r);
        Down(KeyCode.Space);
        Step(holdFrames);
        Up(KeyCode.Space);
        Until(() => Grounded && Hero.GetMoveVector().Y <= 0f, 200, "landing after a jump");
        if (run is { } r2) Up(r2);
    }

    /// <summary>Living enemies whose feet are within <paramref name="radius"/> of the hero's.</summary>
    public List<EnemyBehaviour> EnemiesNear(float radius)
    {
        var near = new List<EnemyBehaviour>();
        foreach (var o in Find.AllWithTag("Enemy"))
        {
            if (!o.ActiveInHierarchy || o.GetComponent<EnemyBehaviour>() is not { IsDead: false } e) continue;
            var p = o.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), Feet) <= radius) near.Add(e);
        }
        return near;
    }

    public int Kills { get; private set; }

    /// <summary>Takes every enemy and spawner out, to walk the route's geometry alone.</summary>
    public void WithoutEnemies()
    {
        foreach (var spawner in All<EnemySpawner>()) spawner.SceneObject.SetActive(false);
        foreach (var o in Find.AllWithTag("Enemy")) o.SetActive(false);
        Step(2);
    }

    /// <summary>Stands and fights: faces the nearest living enemy within <paramref name="radius"/> and swings the sword
    /// (or, with <paramref name="gun"/>, shoots) until none is left near or <paramref name="maxFrames"/> pass.</summary>
    public void Fight(float radius, int maxFrames = 1500, bool gun = false)
    {
        ReleaseAll();
        for (int f = 0; f < maxFrames;)
        {
            var near = EnemiesNear(radius);
            if (near.Count == 0) return;
            var target = near.OrderBy(e => Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Y), Feet)).First();
            float dx = target.Transform.Position.X - Feet.X;
            bool faceRight = dx > 0f;
            if ((Hero.GetFacing() > 0f) != faceRight) { Tap(faceRight ? KeyCode.D : KeyCode.A); f++; }
            bool close = MathF.Abs(dx) < 1.6f && MathF.Abs(target.Transform.Position.Y - Feet.Y) < 1f;
            Tap(gun || !close ? KeyCode.O : KeyCode.K);
            f++;
            Step(12);
            f += 12;
            if (target.IsDead) Kills++;
        }
        throw new Xunit.Sdk.XunitException($"{Scene}: fighting near {Feet} went on too long\n{Trace}");
    }

    /// <summary>Crouches on a one-way plank and drops through it (S held, Space tapped), until it lands below.</summary>
    public void DropThrough()
    {
        float from = Feet.Y;
        ReleaseAll();
        Until(() => Grounded, 200, "standing before a drop");
        Down(KeyCode.S);
        Step(6);
        Tap(KeyCode.Space);
        Step(4);
        Up(KeyCode.S);
        Until(() => Grounded && Feet.Y < from - 0.5f, 200, "dropping through the plank");
    }

    /// <summary>Runs right into the exit arch and lets the end of the level play (it takes the keys away) until
    /// <paramref name="next"/> is the running scene.</summary>
    public void IntoTheExit(string next)
    {
        ReleaseAll();
        Down(KeyCode.D);
        Until(() => World.Scenes.Active?.Name == next, 900, $"the exit loading {next}");
        Up(KeyCode.D);
    }

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Level.SceneObject.GetComponentsInChildren(list);
        return list;
    }

    public IEnumerable<string> Errors => World.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct();

    public void AssertNoErrors()
    {
        var errors = Errors.Take(10).ToList();
        if (errors.Count > 0) throw new Xunit.Sdk.XunitException($"{Scene}: errors logged:\n{string.Join("\n", errors)}");
    }

    public void Dispose()
    {
        ReleaseAll();
        Clock.Scale = 1f;
        World.Dispose();
    }
}
