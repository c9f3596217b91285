using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.UI;

namespace Arcade.Game.Shooter.Match;

/// <summary>Announces a boss as it enters: when the match marks a boss as no longer to come, <see cref="banner"/>
/// shows for <see cref="seconds"/> with that boss's name, so the fight does not start unannounced.</summary>
public class BossAnnouncer : Component
{
    /// <summary>The match whose boss flags are watched.</summary>
    public Done_GameController? control;

    /// <summary>The banner shown while a boss is announced.</summary>
    public SceneObject? banner;

    /// <summary>The banner's text that receives the boss's name.</summary>
    public Label? nameLabel;

    /// <summary>The alarm played with the banner; optional.</summary>
    public AudioSource? warningSound;

    /// <summary>The names of bosses 1, 2 and 3.</summary>
    public string[] names = { "DREADNOUGHT", "LEVIATHAN", "INFERNO" };

    /// <summary>Seconds of game time the banner stays.</summary>
    public float seconds = 2.5f;

    private bool _toCome1 = true, _toCome2 = true, _toCome3 = true;
    private float _remaining;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        banner?.SetActive(false);
        if (control is null) return;
        _toCome1 = control.boss1_1;
        _toCome2 = control.boss2_1;
        _toCome3 = control.boss3_1;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (control is null) return;
        if (Entered(ref _toCome1, control.boss1_1)) Announce(0);
        if (Entered(ref _toCome2, control.boss2_1)) Announce(1);
        if (Entered(ref _toCome3, control.boss3_1)) Announce(2);
        if (_remaining <= 0f) return;
        _remaining -= Clock.Delta;
        if (_remaining <= 0f || control.IsGameOver) { _remaining = 0f; banner?.SetActive(false); }
    }

    private static bool Entered(ref bool toCome, bool now)
    {
        bool entered = toCome && !now;
        toCome = now;
        return entered;
    }

    private void Announce(int k)
    {
        if (nameLabel is not null && k < names.Length) nameLabel.text = names[k] + " APPROACHING";
        banner?.SetActive(true);
        warningSound?.Play();
        _remaining = seconds;
    }
}
