using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>Plays the interface's sounds for the scene: a click when a button or toggle is used, a soft tick when the
/// keyboard or gamepad moves the focus. Put one on each scene's canvas, with an audio source in the effects group.</summary>
public class UiSounds : Component
{
    public AudioClip? clickSound;
    public AudioClip? moveSound;
    public float volume = 0.8f;

    private AudioSource? _source;
    private UiSystem? _ui;
    private int _quietUntilFrame;

    protected override void OnEnabled()
    {
        _source = GetComponent<AudioSource>();
        _ui = SceneObject.World!.GetOrAddSystem<UiSystem>();
        _ui.ControlActivated += OnActivated;
        _ui.FocusMoved += OnFocusMoved;
        // The focus a scene opens with is no move of the player's.
        _quietUntilFrame = Clock.FrameCount + 2;
    }

    protected override void OnDisabled()
    {
        if (_ui is null) return;
        _ui.ControlActivated -= OnActivated;
        _ui.FocusMoved -= OnFocusMoved;
        _ui = null;
    }

    private void OnActivated(UiControl control)
    {
        if (clickSound is not null) _source?.PlayOneShot(clickSound, volume);
        // A click that opens a panel moves the focus too; one sound is enough.
        _quietUntilFrame = Clock.FrameCount + 1;
    }

    private void OnFocusMoved(UiControl? control)
    {
        if (control is null || moveSound is null || Clock.FrameCount <= _quietUntilFrame) return;
        _source?.PlayOneShot(moveSound, volume * 0.6f);
    }
}
