using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Shooter.Match;

/// <summary>The countdown after the advert: it runs in the slowed game time the advert left behind and brings the match
/// back to normal speed when it reaches zero.</summary>
public class Done_Timer : Component
{
    public bool letswatch;
    public Label? countdownText;
    private float currentTime;
    private float startingTime = 5f;
    public SceneObject? done;
    public Done_GameController? control;

    /// <summary>The remaining count.</summary>
    public float CurrentTime => currentTime;

    protected override void OnStart() => currentTime = startingTime;

    protected override void OnUpdate()
    {
        currentTime += Clock.Delta * -8500f;
        // Adding 0 turns a rounded -0 (the last frame usually ends just below zero) into 0, so it never reads "-0".
        countdownText!.text = (MathF.Round(currentTime, MidpointRounding.AwayFromZero) + 0f).ToString("0", CultureInfo.InvariantCulture);
        if (currentTime <= 0f)
        {
            control!.pauser!.SetActive(true);
            currentTime = 0f;
            done!.SetActive(false);
            Clock.Scale = 1f;
        }
    }
}
