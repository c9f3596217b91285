using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Levels;
using Arcade.Engine.Physics2D;
using Arcade.Game.Platformer.Enemies;
using Arcade.Game.Platformer.Hero;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Platformer.Autopilot;

/// <summary>Plays a platformer level for demos and soak runs. Once a level has its hero, the autopilot reads the
/// level's ground into a <see cref="TerrainGrid"/> (hazards marked in) and its pieces (crates, keys, doors, the exit,
/// signs, hearts, enemies), picks the goal (a heart close by on the same floor while hurt, the key a closed door on the
/// way needs, else the exit) and lets its
/// <see cref="RoutePlanner"/> choose the controls, which it presses as a player's keyboard would: it slots itself in
/// as the input source and adds its key events after the devices'. A cut-scene holding the hero's controls is skipped
/// with Enter. The seed varies its timing (how long it reads each sign, how close to an edge it jumps), never the
/// route. Being a world system it outlives scene loads; it does nothing where there is no hero.</summary>
public sealed class PlatformerAutopilot : WorldSystem, IChainedInputSource
{
    private const int MaxPieces = 64;
    private const int EnemyRescanFrames = 30;

    private readonly List<PushableObject> _crates = new(4);
    private readonly List<KeyItem> _keys = new(4);
    private readonly List<Door> _doors = new(4);
    private readonly List<TransitionPoint> _exits = new(2);
    private readonly List<Sign> _signs = new(16);
    private readonly List<HealthPickup> _hearts = new(8);
    private readonly bool[] _heartTried = new bool[MaxPieces];
    private readonly List<TimelineDirector> _directors = new(2);
    private readonly List<EnemyBehaviour> _enemies = new(16);
    private readonly List<MovingPlatform> _platforms = new(4);
    private readonly List<PressurePlate> _plates = new(4);
    private readonly Vector3[] _platformViews = new Vector3[MaxPieces];
    private readonly HashSet<HealthComponent> _watchedEnemies = new();
    private readonly bool[] _signRead = new bool[MaxPieces];
    private readonly Vector2[] _cratePositions = new Vector2[MaxPieces];
    private readonly Vector2[] _enemyPositions = new Vector2[MaxPieces];
    private readonly Action<DamageDealer, HealthComponent> _heroHurt;
    private readonly Action<DamageDealer, HealthComponent> _heroDied;
    private readonly Action<DamageDealer, HealthComponent> _enemyDied;

    private InputSystem? _input;
    private IInputSource? _inner;
    private PlayerCharacter? _hero;
    private CharacterMover? _mover;
    private HealthComponent? _heroHealth;
    private RoutePlanner? _planner;
    private string _levelName = "";
    private double _levelStart;
    private double _goalTime = -1;
    private double _quitAt = -1;
    private double _readUntil = -1;
    private double _nextSkip;
    private int _deaths;
    private int _kills;
    private int _frame;
    private uint _random;
    private bool _meleeDown;
    private int _shootFrames;
    private bool _enterDown;
    private bool _pressing;
    private double _decidedAtStep = double.NaN;
    private KeyCode _left = KeyCode.A, _right = KeyCode.D, _down = KeyCode.S, _jump = KeyCode.Space, _melee = KeyCode.K,
        _shoot = KeyCode.O, _skip = KeyCode.Enter;
    private bool _keysRead;
    private bool _directorsStale;
    private bool _menuKeyDown;
    private double _nextMenuPress;
    private double _resultsUntil = -1;
    private bool _levelCounted;
    private GameTally? _game;

    /// <summary>A new autopilot; <paramref name="seed"/> decides its timing, so seeded runs repeat.</summary>
    public PlatformerAutopilot(int seed = 1)
    {
        _random = (uint)seed * 2654435761u | 1u;
        _heroHurt = HeroHurt;
        _heroDied = HeroDied;
        _enemyDied = EnemyDied;
    }

    /// <summary>Runs before the input system, so the events it adds are read in the same frame.</summary>
    public override int Order => -2000;

    /// <summary>False while a recording of the autopilot's run is replayed: the recorded keys stand for its playing,
    /// and it only keeps the summary.</summary>
    public bool FeedsInput { get; set; } = true;

    /// <summary>Ask the program to stop once the first goal is reached and the level has been left through it (its
    /// end, the fade and whatever plays before it, are seen out), or <see cref="QuitTimeout"/> seconds after the goal.</summary>
    public bool QuitAtGoal { get; set; }

    /// <summary>Longest wait, in real seconds, between reaching the goal and the quit <see cref="QuitAtGoal"/> asks for.</summary>
    public float QuitTimeout { get; set; } = 20f;

    /// <summary>Plays the whole game: START on the platformer's menu, every level through its exit, and a moment on
    /// the results screen, after which it asks the program to stop; <see cref="Game"/> then holds the figures.</summary>
    public bool PlaysWholeGame { get; set; }

    /// <summary>Game seconds a level may take before the run is given up (the program is asked to stop, the goal not
    /// reached); 0 for no limit.</summary>
    public float LevelTimeLimit { get; set; }

    /// <summary>Real seconds the results screen is looked at before the whole-game run stops.</summary>
    public float ResultsSeconds { get; set; } = 3f;

    /// <summary>The whole game's figures once <see cref="PlaysWholeGame"/> has pressed START; null before.</summary>
    public GameSummary? Game => _game?.Summary;

    /// <summary>The figures of the first level whose goal was reached, else of the running (or last) level; null until
    /// a level with a hero has been seen.</summary>
    public LevelSummary? Summary { get; private set; }

    /// <summary>The planner's last action ("run", "jump", "push", "climb", "fight", "wait", "skip", …).</summary>
    public string Action { get; private set; } = "wait";

    /// <summary>The inner source of input, fed before the autopilot's own events.</summary>
    public IInputSource? Inner => _inner;

    /// <summary>Adds an autopilot to <paramref name="world"/>, or returns the one it has.</summary>
    public static PlatformerAutopilot AddTo(World world, int seed = 1) => world.GetSystem<PlatformerAutopilot>() ?? world.AddSystem(new PlatformerAutopilot(seed));

    /// <inheritdoc/>
    public override void ReadInput(float unscaledDelta)
    {
        var input = _input ??= World.GetOrAddSystem<InputSystem>();
        // Whoever set the source last (the window, a script) still feeds first; the autopilot's events come after.
        if (!InputChain.Contains(input.Source, this))
        {
            _inner = input.Source;
            input.Source = this;
        }
    }

    /// <inheritdoc/>
    public override void ScenesChanged()
    {
        // A scene loaded on top of the level (the pause menu, a cut-scene's stage) leaves the level as it was; only
        // its directors need looking for again.
        if (_hero.Exists() && _planner is not null)
        {
            _directorsStale = true;
            return;
        }
        // The level is left through its exit: the run asked to end there is over.
        if (_quitAt >= 0) App.Quit();
        Forget();
    }

    /// <inheritdoc/>
    public void Poll(InputFeed feed, double unscaledTime, int frame)
    {
        _inner?.Poll(feed, unscaledTime, frame);
        _frame++;

        if (_quitAt >= 0 && World.TimeState.UnscaledTime >= _quitAt) App.Quit();
        var hero = FindHero();
        if (hero is null)
        {
            if (FeedsInput) Release(feed);
            if (PlaysWholeGame) Menus(feed);
            return;
        }
        // The hero's controls have their bindings by now (its player input adds any that are missing).
        if (!_keysRead) ReadKeys(_input!.Bindings);
        double now = World.TimeState.GameTime;
        if (_planner is null) Survey(hero, now);
        if (_planner is null)
        {
            if (FeedsInput) Release(feed);
            return;
        }
        if (_frame % EnemyRescanFrames == 0) GatherEnemies();
        if (_directorsStale) GatherDirectors();

        bool reached = _goalTime >= 0 || ExitReached();
        if (reached && _goalTime < 0)
        {
            _goalTime = now;
            if (QuitAtGoal && _quitAt < 0) _quitAt = World.TimeState.UnscaledTime + QuitTimeout;
            CountLevel(true);
        }
        else if (!reached && LevelTimeLimit > 0f && now - _levelStart > LevelTimeLimit)
        {
            // A level it cannot finish: give up instead of playing it for ever.
            CountLevel(false);
            App.Quit();
        }
        // The first level finished is the one reported, also while the next one loads (and in a replay of the run).
        if (Summary is not { ReachedGoal: true })
            Summary = new LevelSummary(_levelName, reached, _deaths, _kills, (reached ? _goalTime : now) - _levelStart);
        if (!FeedsInput) return;
        if (reached)
        {
            Release(feed);
            Action = "done";
            return;
        }
        Play(feed, hero, now);
    }

    // Adds the level just finished (or given up) to the whole game's figures, once.
    private void CountLevel(bool finished)
    {
        if (_levelCounted || _game is null) return;
        _levelCounted = true;
        int keys = 0;
        for (int i = 0; i < _keys.Count; i++) if (!_keys[i].Exists() || !_keys[i].SceneObject.ActiveInHierarchy) keys++;
        _game.AddLevel(finished, _deaths, _kills, keys, (finished ? _goalTime : World.TimeState.GameTime) - _levelStart);
    }

    // Outside a level: START on the platformer's menu (the focus moved up to it first, past CONTINUE), then the
    // results screen looked at for a moment before the run ends.
    private void Menus(InputFeed feed)
    {
        double now = World.TimeState.UnscaledTime;
        string scene = World.Scenes.Active?.Name ?? "";
        if (_menuKeyDown)
        {
            SetKey(feed, KeyCode.Enter, ref _menuKeyDown, false);
            feed.SetKey(KeyCode.UpArrow, false);
            return;
        }
        if (scene == ResultsSceneName)
        {
            if (_game is null) return;
            if (_resultsUntil < 0)
            {
                _resultsUntil = now + ResultsSeconds;
                _game.MarkComplete();
            }
            else if (now >= _resultsUntil) App.Quit();
            return;
        }
        if (scene != MenuSceneName || now < _nextMenuPress) return;
        _nextMenuPress = now + 0.5;
        var focused = World.GetSystem<Arcade.Engine.UI.UiSystem>()?.Focused;
        if (focused is null) return;
        if (focused.SceneObject.Name != StartButtonName)
        {
            feed.SetKey(KeyCode.UpArrow, true);
            _menuKeyDown = true;
            return;
        }
        _game ??= new GameTally();
        SetKey(feed, KeyCode.Enter, ref _menuKeyDown, true);
    }

    private const string MenuSceneName = "PlatformerMenu";
    private const string ResultsSceneName = "PlatformerResults";
    private const string StartButtonName = "Start";

    private void Play(InputFeed feed, PlayerCharacter hero, double now)
    {
        var control = PlayerInput.Instance;
        if (control is not null && !control.HaveControl)
        {
            Release(feed);
            SkipCutScene(feed, now);
            return;
        }
        SetKey(feed, _skip, ref _enterDown, false);
        // Frames can come faster than the physics steps (a window without a frame cap): one with no step since the
        // last look sees the hero just as it was.
        double step = World.TimeState.PhysicsTime;
        bool sameStep = step == _decidedAtStep;
        _decidedAtStep = step;

        var p = hero.Transform.Position;
        var feet = new Vector2(p.X, p.Y);
        var mover = _mover;
        var planner = _planner!;
        planner.Track(feet, mover?.IsGrounded ?? true);

        if (ReadingSign(feet, now, mover?.IsGrounded ?? true))
        {
            Release(feed);
            Action = "read";
            return;
        }

        var view = new RunnerView
        {
            Feet = feet,
            Velocity = hero.GetMoveVector(),
            Grounded = mover?.IsGrounded ?? true,
            Facing = hero.GetFacing(),
            Pushing = hero.CurrentPushable is not null,
            SameStep = sameStep,
            Goal = ChooseGoal(hero, feet),
        };
        int crates = 0;
        for (int i = 0; i < _crates.Count && crates < MaxPieces; i++)
        {
            var c = _crates[i];
            if (!c.Exists() || !c.SceneObject.ActiveInHierarchy) continue;
            var cp = c.Transform.Position;
            _cratePositions[crates++] = new Vector2(cp.X, cp.Y);
        }
        int enemies = 0;
        for (int i = 0; i < _enemies.Count && enemies < MaxPieces; i++)
        {
            var e = _enemies[i];
            if (!e.Exists() || !e.SceneObject.ActiveInHierarchy || e.IsDead) continue;
            var ep = e.Transform.Position;
            // One behind a closed door or gate is out of reach of both weapons: leave it be.
            if (BehindClosedDoor(feet.X, ep.X)) continue;
            _enemyPositions[enemies++] = new Vector2(ep.X, ep.Y);
        }
        int platforms = 0;
        for (int i = 0; i < _platforms.Count && platforms < MaxPieces; i++)
        {
            var mp = _platforms[i];
            if (!mp.Exists() || !mp.SceneObject.ActiveInHierarchy || mp.GetComponent<BoxCollider2D>() is not { } box) continue;
            var pp = mp.Transform.Position;
            _platformViews[platforms++] = new Vector3(pp.X + box.offset.X, pp.Y + box.offset.Y + box.size.Y * 0.5f, box.size.X * 0.5f);
        }
        planner.CrateTargetX = Switch(wanted: true);
        planner.CrateHeldX = Switch(wanted: false);
        var cmd = planner.Decide(in view, _cratePositions.AsSpan(0, crates), _enemyPositions.AsSpan(0, enemies), _platformViews.AsSpan(0, platforms));
        Action = planner.Action;
        if (cmd.Jump && view.Grounded) planner.EdgeDistance = 0.42f + 0.12f * NextFloat();

        _pressing = true;
        feed.SetKey(_left, cmd.Move < 0);
        feed.SetKey(_right, cmd.Move > 0);
        feed.SetKey(_down, cmd.Down);
        feed.SetKey(_jump, cmd.Jump);
        // The fire key is let go for a frame now and then, as a player hammers it: a held key whose shooting was cut
        // off (a hit takes the controls away for a moment) would not start it again.
        _shootFrames = cmd.Shoot ? _shootFrames + 1 : 0;
        feed.SetKey(_shoot, cmd.Shoot && _shootFrames % 15 != 0);
        // A strike starts on a press: alternate down and up while the planner wants it.
        SetKey(feed, _melee, ref _meleeDown, cmd.Melee && !_meleeDown);
    }

    private bool BehindClosedDoor(float from, float to)
    {
        for (int i = 0; i < _doors.Count; i++)
        {
            var door = _doors[i];
            if (!door.Exists() || door.IsOpen) continue;
            float x = door.Transform.Position.X;
            if ((x - from) * (to - x) > 0f) return true;
        }
        return false;
    }

    // A switch whose gate is still closed wants a crate on it; one pressed down holds its crate.
    private float Switch(bool wanted)
    {
        for (int i = 0; i < _plates.Count; i++)
        {
            var plate = _plates[i];
            if (!plate.Exists() || plate.target is not { } gate || !gate.Exists()) continue;
            if (wanted ? !plate.IsPressed && !gate.IsOpen : plate.IsPressed) return plate.Transform.Position.X;
        }
        return float.NaN;
    }

    // The goal: a heart close by while hurt, the key that a closed door between the hero and the exit needs, else the
    // nearest exit.
    private Vector2 ChooseGoal(PlayerCharacter hero, Vector2 feet)
    {
        Vector2 exit = feet;
        float best = float.MaxValue;
        for (int i = 0; i < _exits.Count; i++)
        {
            var e = _exits[i];
            if (!e.Exists()) continue;
            var ep = e.Transform.Position;
            float d = MathF.Abs(ep.X - feet.X);
            if (d < best)
            {
                best = d;
                exit = new Vector2(ep.X, ep.Y);
            }
        }
        if (HeartNearby(feet, _mover?.IsGrounded ?? true) is { } heart) return heart;
        var inventory = hero.inventoryController;
        for (int i = 0; i < _doors.Count; i++)
        {
            var door = _doors[i];
            if (!door.Exists() || door.IsOpen) continue;
            float x = door.Transform.Position.X;
            if ((x - feet.X) * (exit.X - x) < 0f) continue;
            if (Holds(inventory, door.requirement.inventoryItems)) continue;
            var key = KeyFor(door, feet);
            if (key is not null)
            {
                var kp = key.Transform.Position;
                return new Vector2(kp.X, kp.Y);
            }
        }
        return exit;
    }

    // Hurt, a heart on this floor a few steps away is worth the detour. Each is tried once: one walked into at full
    // health stays where it is until the hero leaves and comes back.
    private Vector2? HeartNearby(Vector2 feet, bool grounded)
    {
        var health = _heroHealth;
        bool hurt = health is not null && health.CurrentHealth > 0 && health.CurrentHealth < health.startingHealth;
        Vector2? best = null;
        float bestDistance = 8f;
        for (int i = 0; i < _hearts.Count && i < MaxPieces; i++)
        {
            var heart = _hearts[i];
            if (_heartTried[i] || !heart.Exists() || !heart.SceneObject.ActiveInHierarchy) continue;
            var hp = heart.Transform.Position;
            float d = MathF.Abs(hp.X - feet.X);
            // Tried: walked into on its floor (flying past it, knocked back, does not count).
            if (d < 0.5f && MathF.Abs(hp.Y - feet.Y) < 1.5f)
            {
                if (hurt && grounded) _heartTried[i] = true;
                continue;
            }
            if (!hurt || MathF.Abs(hp.Y - 0.5f - feet.Y) > 1f || d >= bestDistance) continue;
            bestDistance = d;
            best = new Vector2(hp.X, feet.Y);
        }
        return best;
    }

    // Asked of the inventory itself: the door's own check would sound its locked buzz every frame.
    private static bool Holds(IInventory? inventory, string[] items)
    {
        if (inventory is null) return false;
        for (int i = 0; i < items.Length; i++) if (!inventory.HasItem(items[i])) return false;
        return true;
    }

    private KeyItem? KeyFor(Door door, Vector2 feet)
    {
        KeyItem? found = null;
        float best = float.MaxValue;
        var needs = door.requirement.inventoryItems;
        for (int i = 0; i < _keys.Count; i++)
        {
            var key = _keys[i];
            if (!key.Exists() || !key.SceneObject.ActiveInHierarchy) continue;
            if (Array.IndexOf(needs, key.inventoryKey) < 0) continue;
            float d = Vector2.Distance(feet, new Vector2(key.Transform.Position.X, key.Transform.Position.Y));
            if (d < best)
            {
                best = d;
                found = key;
            }
        }
        return found;
    }

    // A sign met for the first time is read for a moment (how long is the seed's), as a player would.
    private bool ReadingSign(Vector2 feet, double now, bool grounded)
    {
        if (now < _readUntil) return true;
        if (!grounded) return false;
        for (int i = 0; i < _signs.Count && i < MaxPieces; i++)
        {
            if (_signRead[i] || !_signs[i].Exists()) continue;
            var sp = _signs[i].Transform.Position;
            if (MathF.Abs(sp.X - feet.X) > 0.4f || MathF.Abs(sp.Y - feet.Y) > 1f) continue;
            _signRead[i] = true;
            _readUntil = now + 1.2 * NextFloat();
            return true;
        }
        return false;
    }

    private void SkipCutScene(InputFeed feed, double now)
    {
        bool playing = false;
        for (int i = 0; i < _directors.Count; i++)
        {
            var director = _directors[i];
            if (!director.Exists() || !director.IsPlaying) continue;
            playing = true;
            // Its own skip key where it names one, else Enter, which skips every cut-scene.
            if (!_enterDown) _skip = director.skipKey != KeyCode.None ? director.skipKey : KeyCode.Enter;
        }
        if (!playing)
        {
            // Hurt, dying or coming back: the controls return by themselves.
            SetKey(feed, _skip, ref _enterDown, false);
            Action = "wait";
            return;
        }
        Action = "skip";
        if (_enterDown)
        {
            SetKey(feed, _skip, ref _enterDown, false);
            return;
        }
        if (now < _nextSkip) return;
        _nextSkip = now + 0.5;
        SetKey(feed, _skip, ref _enterDown, true);
    }

    private bool ExitReached()
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            if (_exits[i].Exists() && _exits[i].IsTransitioning) return true;
        }
        return false;
    }

    private PlayerCharacter? FindHero()
    {
        if (_hero.Exists() && _hero!.SceneObject.ActiveInHierarchy) return _hero;
        if (_hero is not null) Forget();
        var hero = PlayerCharacter.PlayerInstance;
        if (hero is null || !hero.SceneObject.ActiveInHierarchy) return null;
        _hero = hero;
        _mover = hero.GetComponent<CharacterMover>();
        return hero;
    }

    // Reads the level the hero is in: its ground, its pieces, and hooks the hero's health for the summary.
    private void Survey(PlayerCharacter hero, double now)
    {
        Level? level = null;
        var all = World.AllObjects;
        _crates.Clear();
        _keys.Clear();
        _doors.Clear();
        _exits.Clear();
        _signs.Clear();
        _hearts.Clear();
        _platforms.Clear();
        _plates.Clear();
        _directors.Clear();
        var hazards = new List<Vector2>();
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyRequested) continue;
            level ??= o.GetComponent<Level>();
            if (o.GetComponent<PushableObject>() is { } crate) _crates.Add(crate);
            if (o.GetComponent<KeyItem>() is { } key) _keys.Add(key);
            if (o.GetComponent<Door>() is { } door) _doors.Add(door);
            if (o.GetComponent<TransitionPoint>() is { } exit) _exits.Add(exit);
            if (o.GetComponent<Sign>() is { } sign) _signs.Add(sign);
            if (o.GetComponent<HealthPickup>() is { } heart) _hearts.Add(heart);
            if (o.GetComponent<MovingPlatform>() is { } platform) _platforms.Add(platform);
            if (o.GetComponent<PressurePlate>() is { } plate) _plates.Add(plate);
            if (o.GetComponent<TimelineDirector>() is { } director) _directors.Add(director);
            if (o.GetComponent<HazardZone>() is not null)
            {
                var hp = o.Transform.Position;
                hazards.Add(new Vector2(hp.X, hp.Y));
            }
        }
        if (level is null) return;
        var grid = TerrainGrid.FromLevel(level);
        if (grid is null) return;
        for (int i = 0; i < hazards.Count; i++) grid.MarkHazard(hazards[i]);
        _planner = new RoutePlanner(grid);
        _levelName = level.SceneObject.Scene?.Name ?? World.Scenes.Active?.Name ?? "";
        _levelStart = now;
        _goalTime = -1;
        _levelCounted = false;
        _deaths = _kills = 0;
        Array.Clear(_signRead);
        Array.Clear(_heartTried);
        _heroHealth = hero.damageable ?? hero.GetComponent<HealthComponent>();
        _heroHealth?.OnTakeDamage.AddListener(_heroHurt);
        _heroHealth?.OnDie.AddListener(_heroDied);
        GatherEnemies();
        if (Summary is not { ReachedGoal: true }) Summary = new LevelSummary(_levelName, false, 0, 0, 0);
    }

    private void GatherDirectors()
    {
        _directorsStale = false;
        _directors.Clear();
        var all = World.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].GetComponent<TimelineDirector>() is { } director) _directors.Add(director);
        }
    }

    private void GatherEnemies()
    {
        var all = World.AllObjects;
        _enemies.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var behaviour = all[i].GetComponent<EnemyBehaviour>();
            if (behaviour is null) continue;
            _enemies.Add(behaviour);
            var health = all[i].GetComponent<HealthComponent>();
            if (health is not null && _watchedEnemies.Add(health)) health.OnDie.AddListener(_enemyDied);
        }
    }

    private void HeroHurt(DamageDealer dealer, HealthComponent health)
    {
        // A hazard sends a surviving hero back to its checkpoint: that counts as a death too.
        if (dealer.forceRespawn && health.CurrentHealth > 0) _deaths++;
    }

    private void HeroDied(DamageDealer dealer, HealthComponent health) => _deaths++;

    private void EnemyDied(DamageDealer dealer, HealthComponent health) => _kills++;

    private void Forget()
    {
        _heroHealth?.OnTakeDamage.RemoveListener(_heroHurt);
        _heroHealth?.OnDie.RemoveListener(_heroDied);
        foreach (var h in _watchedEnemies) h.OnDie.RemoveListener(_enemyDied);
        _watchedEnemies.Clear();
        _heroHealth = null;
        _hero = null;
        _mover = null;
        _planner = null;
        _enemies.Clear();
        _readUntil = -1;
    }

    // Lets go of what it pressed, once: outside a level the keys belong to someone else (the shooter's autopilot flies
    // with the same Space and arrows), so it must not keep holding them up.
    private void Release(InputFeed feed)
    {
        if (!_pressing) return;
        _pressing = false;
        feed.SetKey(_left, false);
        feed.SetKey(_right, false);
        feed.SetKey(_down, false);
        feed.SetKey(_jump, false);
        feed.SetKey(_shoot, false);
        SetKey(feed, _melee, ref _meleeDown, false);
    }

    private static void SetKey(InputFeed feed, KeyCode key, ref bool state, bool down)
    {
        if (state == down) return;
        state = down;
        feed.SetKey(key, down);
    }

    // The keys the player's bindings name for each control (the defaults where a binding has none).
    private void ReadKeys(InputBindings bindings)
    {
        _keysRead = true;
        _left = First(bindings.Find(PlayerInput.HorizontalBinding)?.NegativeKeys, _left);
        _right = First(bindings.Find(PlayerInput.HorizontalBinding)?.PositiveKeys, _right);
        _down = First(bindings.Find(PlayerInput.VerticalBinding)?.NegativeKeys, _down);
        _jump = First(bindings.Find(PlayerInput.JumpBinding)?.Keys, _jump);
        _melee = First(bindings.Find(PlayerInput.MeleeAttackBinding)?.Keys, _melee);
        _shoot = First(bindings.Find(PlayerInput.RangedAttackBinding)?.Keys, _shoot);
    }

    private static KeyCode First(IReadOnlyList<KeyCode>? keys, KeyCode fallback) => keys is { Count: > 0 } ? keys[0] : fallback;

    private float NextFloat()
    {
        // xorshift32: tiny, seeded, and independent of the game's own random draws.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }
}
