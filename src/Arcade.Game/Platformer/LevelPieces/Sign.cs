using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>A signpost: while something tagged <see cref="targetTag"/> is inside its trigger volume the level's
/// <see cref="SignPanel"/> shows <see cref="text"/>.</summary>
public class Sign : Component
{
    /// <summary>What the sign says.</summary>
    public string text = "";

    /// <summary>Who reads it ("Player" by default).</summary>
    public string targetTag = "Player";

    private int _inside;

    /// <summary>True while a reader is inside.</summary>
    public bool IsRead => _inside > 0;

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (!Allowed(other)) return;
        if (_inside++ == 0) SignPanel.Instance?.Show(this);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnd2D(Collider2D other)
    {
        if (!Allowed(other) || _inside == 0) return;
        if (--_inside == 0) SignPanel.Instance?.Hide(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _inside = 0;
        SignPanel.Instance?.Hide(this);
    }

    private bool Allowed(Collider2D other)
    {
        var obj = other.AttachedBody?.SceneObject ?? other.SceneObject;
        return targetTag.Length == 0 || obj.CompareTag(targetTag) || other.SceneObject.CompareTag(targetTag);
    }
}
