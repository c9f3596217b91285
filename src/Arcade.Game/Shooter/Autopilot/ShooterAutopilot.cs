using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics3D;
using Arcade.Engine.UI;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Shooter.Autopilot;

/// <summary>Plays the shooter for demos and soak runs. Each frame it looks at the field (the ship tagged "Player",
/// hazards and bosses carrying contact rules, enemy shots and missiles, pickups), picks a point to fly to with its
/// <see cref="FlightPlanner"/>, and steers and fires through the input system exactly as a player's stick and fire
/// key would: it slots itself in as the input source and adds its events after the devices'. It takes the continue offer, enters a name at the name entry and, when told to,
/// restarts after game over. Being a world system it outlives scene loads; it does nothing where there is no match.</summary>
public sealed class ShooterAutopilot : WorldSystem, IChainedInputSource
{
    private const int FieldCapacity = 512;
    private static readonly string[] s_pickupTags = ["Power", "Speed", "Life"];

    private readonly FieldObject[] _field = new FieldObject[FieldCapacity];
    private readonly FlightPlanner _planner = new();
    private InputSystem? _input;
    private IInputSource? _inner;
    private Done_GameController? _controller;
    private Done_PlayerController? _ship;
    private KeyCode _fireKey = KeyCode.None;
    private uint _random;
    private float _idleX;
    private double _nextIdleChange;
    private bool _offerTaken;
    private bool _nameEntered;
    private double _gameOverSince = -1;

    /// <summary>A new autopilot; <paramref name="seed"/> decides its idle wandering, so seeded runs repeat.</summary>
    public ShooterAutopilot(int seed = 1)
    {
        _random = (uint)seed * 2654435761u | 1u;
    }

    /// <summary>Press restart at game over (after <see cref="RestartDelay"/> seconds) instead of stopping there.</summary>
    public bool RestartAfterGameOver { get; set; }

    /// <summary>Real seconds the game-over screen stays before a restart.</summary>
    public float RestartDelay { get; set; } = 2f;

    /// <summary>False while a recording of the autopilot's run is replayed: the recorded stick and fire events stand
    /// for its flying, and it only works the match's screens as it did.</summary>
    public bool FeedsInput { get; set; } = true;

    /// <summary>The inner source of input, fed before the autopilot's own events.</summary>
    public IInputSource? Inner => _inner;

    /// <summary>The name typed at the name entry.</summary>
    public string PlayerName { get; set; } = "AUTO";

    /// <summary>The latest figures of the running (or last) match; null until a match has been seen.</summary>
    public MatchSummary? Summary { get; private set; }

    /// <summary>Matches played to their end while the autopilot flew.</summary>
    public int MatchesEnded { get; private set; }

    /// <summary>The x of the point chosen this frame (NaN while there is no ship to fly).</summary>
    public float TargetX { get; private set; } = float.NaN;

    /// <summary>The z of the point chosen this frame (NaN while there is no ship to fly).</summary>
    public float TargetZ { get; private set; } = float.NaN;

    /// <summary>Runs before the input system, so the events it adds are read in the same frame.</summary>
    public override int Order => -2000;

    /// <summary>Adds an autopilot to <paramref name="world"/>, or returns the one it has.</summary>
    public static ShooterAutopilot AddTo(World world, int seed = 1) => world.GetSystem<ShooterAutopilot>() ?? world.AddSystem(new ShooterAutopilot(seed));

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
    public void Poll(InputFeed feed, double unscaledTime, int frame)
    {
        _inner?.Poll(feed, unscaledTime, frame);
        if (_fireKey == KeyCode.None) _fireKey = PickFireKey(_input!.Bindings);

        var gc = FindController();
        if (gc is null)
        {
            if (!FeedsInput) return;
            Release(feed);
            return;
        }
        Summary = MatchSummary.Of(gc);
        if (!FeedsInput) return;

        var ship = FindShip();
        if (ship is null || gc.IsGameOver)
        {
            Release(feed);
            return;
        }
        Fly(feed, ship, unscaledTime);
    }

    /// <inheritdoc/>
    public override void LateFrame(float delta, float unscaledDelta)
    {
        // Controls are worked where a pointer's click lands, late in the frame, so what they do to the time scale
        // counts from the next frame as it would for a player.
        var gc = _controller;
        if (gc is null || !gc.IsAlive) return;
        HandleOffer(gc);
        HandleGameOver(gc, World.TimeState.UnscaledTime);
    }

    /// <summary>Objects the autopilot saw in the field this frame.</summary>
    public int FieldCount { get; private set; }

    /// <inheritdoc/>
    public override void ScenesChanged()
    {
        _controller = null;
        _ship = null;
        _offerTaken = false;
        _nameEntered = false;
        _gameOverSince = -1;
        _planner.Reset();
    }

    private Done_GameController? FindController()
    {
        if (_controller is not null && _controller.IsAlive) return _controller;
        _controller = null;
        _offerTaken = _nameEntered = false;
        _gameOverSince = -1;
        var host = World.FindWithTag("GameController");
        _controller = host?.GetComponent<Done_GameController>();
        return _controller;
    }

    private Done_PlayerController? FindShip()
    {
        if (_ship is not null && _ship.IsAlive && _ship.IsActiveAndEnabled && !_ship.SceneObject.IsDestroyRequested) return _ship;
        _ship = null;
        var obj = World.FindWithTag("Player");
        _ship = obj?.GetComponent<Done_PlayerController>();
        if (_ship is not null) _planner.Reset();
        return _ship;
    }

    // ---- Flying ----

    private void Fly(InputFeed feed, Done_PlayerController ship, double now)
    {
        var at = ship.Transform.Position;
        int count = GatherField(ship.SceneObject);
        FieldCount = count;
        _planner.ShipSpeed = ship.speed > 0f ? ship.speed : 10f;
        _planner.XLimit = Done_PlayerController.XLimit;
        _planner.ZMin = ship.boundary.zMin;
        _planner.ZMax = ship.boundary.zMax;
        _planner.GunLevel = ship.isPowerup;
        var hull = ship.GetComponent<Collider3D>();
        if (hull is not null && hull.Enabled)
        {
            hull.GetWorldBounds(out var min, out var max);
            _planner.ShipHalfWidth = (max.X - min.X) * 0.5f;
            _planner.ShipHalfDepth = (max.Z - min.Z) * 0.5f;
        }

        if (now >= _nextIdleChange)
        {
            _idleX = (NextFloat() * 2f - 1f) * 2.5f;
            _nextIdleChange = now + 2.0 + 3.0 * NextFloat();
        }
        var velocity = ship.GetComponent<RigidBody3D>()?.velocity ?? Vector3.Zero;
        var target = _planner.Choose(at, velocity, _field.AsSpan(0, count), _idleX);
        TargetX = target.X;
        TargetZ = target.Y;

        float sx = Math.Clamp((target.X - at.X) * _planner.SteeringGain, -1f, 1f);
        float sy = Math.Clamp((target.Y - at.Z) * _planner.SteeringGain, -1f, 1f);
        feed.SetGamepadAxis(GamepadAxis.LeftStickX, StickValue("Horizontal", sx));
        feed.SetGamepadAxis(GamepadAxis.LeftStickY, StickValue("Vertical", sy));
        feed.SetKey(_fireKey, true);
    }

    /// <summary>The raw stick value that reads as <paramref name="wanted"/> after the axis's dead zone.</summary>
    private float StickValue(string axis, float wanted)
    {
        if (MathF.Abs(wanted) < 0.02f) return 0f;
        var binding = _input!.Bindings.Find(axis);
        float dz = binding is null ? 0f : Math.Clamp(binding.DeadZone, 0f, 0.99f);
        float raw = dz + MathF.Abs(wanted) * (1f - dz);
        if (binding is not null && binding.InvertGamepadAxis) wanted = -wanted;
        return MathF.CopySign(MathF.Min(raw, 1f), wanted);
    }

    private void Release(InputFeed feed)
    {
        TargetX = TargetZ = float.NaN;
        feed.SetGamepadAxis(GamepadAxis.LeftStickX, 0f);
        feed.SetGamepadAxis(GamepadAxis.LeftStickY, 0f);
        if (_fireKey != KeyCode.None) feed.SetKey(_fireKey, false);
    }

    private int GatherField(SceneObject shipObject)
    {
        int n = 0;
        var all = World.AllObjects;
        for (int i = 0; i < all.Count && n < FieldCapacity; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || o.IsDestroyRequested || ReferenceEquals(o, shipObject)) continue;
            var rules = o.GetComponent<Done_DestroyByContact>();
            var missile = o.GetComponent<Homeing_Missle>();
            FieldObjectKind kind;
            if (o.CompareTag("boss")) kind = FieldObjectKind.Boss;
            // Enemy shots are worth nothing; missiles chase the ship and are better dodged than chased.
            else if (rules is not null) kind = rules.scoreValue > 0 && missile is null ? FieldObjectKind.Hazard : FieldObjectKind.Shot;
            else if (o.CompareTag("Enemy") || missile is not null) kind = FieldObjectKind.Shot;
            else if (IsPickup(o)) kind = FieldObjectKind.Pickup;
            else continue;

            var collider = o.GetComponent<Collider3D>();
            if (collider is null || !collider.Enabled) continue;
            collider.GetWorldBounds(out var min, out var max);
            var body = o.GetComponentInParent<RigidBody3D>();
            var entry = new FieldObject
            {
                Position = (min + max) * 0.5f,
                Velocity = body?.velocity ?? Vector3.Zero,
                HalfWidth = MathF.Max((max.X - min.X) * 0.5f, 0.1f),
                HalfDepth = MathF.Max((max.Z - min.Z) * 0.5f, 0.1f),
                Kind = kind,
                Evasive = o.GetComponent<Done_EvasiveManeuver>() is not null,
            };
            if (missile is not null)
            {
                // A missile moves itself rather than through its body; one whose target has gone hangs still.
                bool chasing = missile.target is not null && missile.target.SceneObject.IsAlive;
                entry.Velocity = chasing ? o.Transform.Forward * missile.speed : Vector3.Zero;
                entry.HomingTurn = chasing ? missile.rotationSpeed : 0f;
                entry.HomingFocus = missile.isLookingAtObject ? missile.focusDistance : 0f;
            }
            _field[n++] = entry;
        }
        return n;
    }

    private static bool IsPickup(SceneObject o)
    {
        for (int t = 0; t < s_pickupTags.Length; t++)
        {
            if (o.CompareTag(s_pickupTags[t])) return true;
        }
        return false;
    }

    // ---- The match's screens ----

    private void HandleOffer(Done_GameController gc)
    {
        var menu = gc.AdMenu;
        if (menu is null || !menu.ActiveInHierarchy)
        {
            _offerTaken = false;
            return;
        }
        // The panel is also shown before the match start hides it; the offer is real only after the last life went.
        if (_offerTaken || gc.IsGameOver || !gc.isDead) return;
        var accept = AcceptControl(menu);
        // The watch button becomes usable once the advert is ready; until then the offer waits.
        if (accept is null || !accept.interactable || !accept.IsActiveAndEnabled) return;
        _offerTaken = true;
        accept.Activate();
    }

    /// <summary>The offer's accept control: the watch button, else a button bound to the continue, else the first button.</summary>
    private static UiButton? AcceptControl(SceneObject menu)
    {
        var watch = menu.GetComponentInChildren<RewardedAdsButton>();
        if (watch?.myButton is not null) return watch.myButton;
        UiButton? first = null;
        var stack = menu.Transform;
        return FindButton(stack, ref first) ?? first;
    }

    private static UiButton? FindButton(Transform t, ref UiButton? first)
    {
        var button = t.SceneObject.GetComponent<UiButton>();
        if (button is not null && t.SceneObject.ActiveInHierarchy)
        {
            first ??= button;
            var bindings = button.onClick.bindings;
            for (int b = 0; b < bindings.Count; b++)
            {
                if (bindings[b].operation == nameof(Done_GameController.packOfDeath)) return button;
            }
        }
        for (int c = 0; c < t.ChildCount; c++)
        {
            var found = FindButton(t.GetChild(c), ref first);
            if (found is not null) return found;
        }
        return null;
    }

    private void HandleGameOver(Done_GameController gc, double now)
    {
        if (!gc.IsGameOver)
        {
            _gameOverSince = -1;
            return;
        }
        if (_gameOverSince < 0)
        {
            _gameOverSince = now;
            MatchesEnded++;
        }

        var panel = gc.leaderboard;
        if (!_nameEntered && panel is not null && panel.ActiveInHierarchy)
        {
            _nameEntered = true;
            EnterName(panel);
            return;
        }

        if (!RestartAfterGameOver || now - _gameOverSince < RestartDelay) return;
        var restart = gc.restartButton;
        if (restart is null || !restart.ActiveInHierarchy) return;
        _gameOverSince = double.MaxValue; // once
        var button = restart.GetComponentInChildren<UiButton>();
        if (button is not null && button.interactable) button.Activate();
        else gc.RestartGame();
    }

    private void EnterName(SceneObject panel)
    {
        var field = panel.GetComponentInChildren<TextInput>();
        if (field is not null) field.Text = PlayerName;
        var submit = panel.GetComponentInChildren<NameTransfer>();
        // Prefer the panel's own submit control, so whatever else the scene binds to it happens too.
        UiButton? first = null;
        var button = FindSubmit(panel.Transform, ref first) ?? first;
        if (button is not null && button.interactable) button.Activate();
        else submit?.StoreName();
    }

    private static UiButton? FindSubmit(Transform t, ref UiButton? first)
    {
        var button = t.SceneObject.GetComponent<UiButton>();
        if (button is not null && t.SceneObject.ActiveInHierarchy)
        {
            first ??= button;
            var bindings = button.onClick.bindings;
            for (int b = 0; b < bindings.Count; b++)
            {
                if (bindings[b].operation == nameof(NameTransfer.StoreName)) return button;
            }
        }
        for (int c = 0; c < t.ChildCount; c++)
        {
            var found = FindSubmit(t.GetChild(c), ref first);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- Helpers ----

    /// <summary>A key bound to "Fire1" and to nothing else, so holding it does nothing but fire.</summary>
    private static KeyCode PickFireKey(InputBindings bindings)
    {
        var fire = bindings.Find("Fire1");
        if (fire is null) return KeyCode.LeftControl;
        var keys = fire.Keys;
        for (int k = 0; k < keys.Count; k++)
        {
            if (!BoundElsewhere(bindings, fire, keys[k])) return keys[k];
        }
        return keys.Count > 0 ? keys[0] : KeyCode.LeftControl;
    }

    private static bool BoundElsewhere(InputBindings bindings, InputBinding self, KeyCode key)
    {
        var all = bindings.Bindings;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (ReferenceEquals(b, self)) continue;
            if (Contains(b.Keys, key) || Contains(b.PositiveKeys, key) || Contains(b.NegativeKeys, key)) return true;
        }
        return false;
    }

    private static bool Contains(IReadOnlyList<KeyCode>? keys, KeyCode key)
    {
        if (keys is null) return false;
        for (int i = 0; i < keys.Count; i++) if (keys[i] == key) return true;
        return false;
    }

    private float NextFloat()
    {
        // xorshift32: tiny, seeded, and independent of the game's own random draws.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }
}
