using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Frontend.Gallery;

namespace Arcade.Game.Frontend;

/// <summary>The effects gallery: shows one <see cref="ParticleExamples"/> entry at a time (its effect playing at its
/// place and turn, its title, description and kind) and steps through them with A and D (or Q and E), the gamepad's
/// shoulder buttons, and the Previous and Next buttons bound to <see cref="Previous"/> and <see cref="Next"/> (clicked,
/// or reached with the arrows, d-pad or stick that move the menu focus).</summary>
public class EffectsGallery : Component
{
    public ParticleExamples[] examples = [];
    public Label? titleLabel;
    public Label? descriptionLabel;
    public Label? kindLabel;
    public Label? counterLabel;

    /// <summary>Seconds between replays of an effect that plays once.</summary>
    public float replayInterval = 1.6f;

    private readonly List<ParticleSystem> _systems = new();
    private int _current = -1;
    private float _sinceReplay;
    private string[] _counters = [];

    /// <summary>The entry shown.</summary>
    public int Current => _current;

    protected override void OnStart()
    {
        _counters = new string[examples.Length];
        for (int i = 0; i < examples.Length; i++)
        {
            _counters[i] = $"{i + 1} / {examples.Length}";
            if (examples[i]?.particleSystemGO is { } go && go.IsAlive) go.SetActive(false);
        }
        if (examples.Length > 0) Show(0);
        else if (titleLabel is not null) titleLabel.text = "No effects to show";
    }

    protected override void OnEnabled()
    {
        if (_current >= 0) Show(_current);
    }

    protected override void OnDisabled()
    {
        if (_current >= 0 && _current < examples.Length && examples[_current]?.particleSystemGO is { } go && go.IsAlive) go.SetActive(false);
    }

    /// <summary>Shows the next entry (after the last, the first).</summary>
    public void Next() => Show(_current + 1);

    /// <summary>Shows the entry before (before the first, the last).</summary>
    public void Previous() => Show(_current - 1);

    /// <summary>Shows entry <paramref name="index"/> (wrapping round).</summary>
    public void Show(int index)
    {
        if (examples.Length == 0) return;
        index = ((index % examples.Length) + examples.Length) % examples.Length;
        if (_current >= 0 && _current < examples.Length && _current != index && examples[_current]?.particleSystemGO is { } old && old.IsAlive) old.SetActive(false);
        _current = index;
        var e = examples[index];
        if (e is null) return;
        if (titleLabel is not null) titleLabel.text = e.title ?? "";
        if (descriptionLabel is not null) descriptionLabel.text = e.description ?? "";
        if (kindLabel is not null) kindLabel.text = e.isWeaponEffect ? "WEAPON EFFECT" : "AMBIENT EFFECT";
        if (counterLabel is not null) counterLabel.text = _counters.Length == examples.Length ? _counters[index] : $"{index + 1} / {examples.Length}";
        _systems.Clear();
        if (e.particleSystemGO is not { } go || !go.IsAlive) return;
        go.Transform.Position = e.particlePosition;
        go.Transform.Rotation = Rotations.FromEuler(e.particleRotation);
        go.SetActive(true);
        go.GetComponentsInChildren(_systems);
        Replay();
    }

    protected override void OnUpdate()
    {
        // The arrows, d-pad and stick move the menu focus, so browsing has keys of its own.
        if (GameInput.GetKeyDown(KeyCode.D) || GameInput.GetKeyDown(KeyCode.E) || GameInput.GetGamepadButtonDown(GamepadButton.RightShoulder)) Next();
        else if (GameInput.GetKeyDown(KeyCode.A) || GameInput.GetKeyDown(KeyCode.Q) || GameInput.GetGamepadButtonDown(GamepadButton.LeftShoulder)) Previous();

        _sinceReplay += Clock.UnscaledDelta;
        if (_sinceReplay < replayInterval) return;
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].loop) return;
        Replay();
    }

    private void Replay()
    {
        _sinceReplay = 0f;
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Stop(clear: true);
            _systems[i].Play();
        }
    }
}
