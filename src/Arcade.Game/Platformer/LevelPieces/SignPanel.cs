using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>The heads-up display's box for the text of the sign the hero stands at: hidden until a sign shows it.
/// There is one per level scene, reached through <see cref="Instance"/>.</summary>
public class SignPanel : Component
{
    private static SignPanel? s_Instance;

    /// <summary>The label the text goes into.</summary>
    public Label? label;

    /// <summary>The object shown and hidden (the panel itself when not set).</summary>
    public SceneObject? panel;

    private Sign? _shownBy;

    /// <summary>The panel of the running world, or null when the scene has none.</summary>
    public static SignPanel? Instance => s_Instance.Exists() && s_Instance.SceneObject.World == World.Current ? s_Instance : null;

    /// <summary>The sign whose text shows, or null.</summary>
    public Sign? ShownBy => _shownBy;

    /// <summary>Shows <paramref name="sign"/>'s text.</summary>
    public void Show(Sign sign)
    {
        _shownBy = sign;
        if (label is not null) label.text = sign.text;
        (panel ?? SceneObject).SetActive(true);
    }

    /// <summary>Hides the text when it is <paramref name="sign"/>'s (another sign may have taken over).</summary>
    public void Hide(Sign sign)
    {
        if (_shownBy != sign) return;
        _shownBy = null;
        (panel ?? SceneObject).SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnCreated() => s_Instance = this;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (_shownBy is null && panel is not null) panel.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }
}
