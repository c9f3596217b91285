using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>A switch in the floor that only something heavy presses: a pushable crate coming to rest on its trigger
/// volume opens <see cref="target"/> (a door or gate, opened without a key) for good, shows the pressed picture and
/// raises <see cref="OnPressed"/>. The hero alone is too light, so a puzzle cannot be skipped by standing on it.</summary>
public class PressurePlate : Component
{
    /// <summary>The door or gate it opens.</summary>
    public Door? target;

    /// <summary>The renderer whose picture changes (the plate's own when not set).</summary>
    public SpriteRenderer? plateRenderer;

    /// <summary>The picture once pressed.</summary>
    public Sprite? pressedSprite;

    /// <summary>Raised once, when the plate is pressed (a click, a rumble).</summary>
    public BoundEvent OnPressed = new();

    /// <summary>True once pressed.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Presses the plate: opens the target and stays down.</summary>
    public void Press()
    {
        if (IsPressed) return;
        IsPressed = true;
        var renderer = plateRenderer ?? GetComponent<SpriteRenderer>();
        if (renderer is not null && pressedSprite is not null) renderer.sprite = pressedSprite;
        if (target.Exists()) target.Open();
        OnPressed.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (IsPressed) return;
        var body = other.AttachedBody;
        var obj = body?.SceneObject ?? other.SceneObject;
        if (obj.GetComponent<PushableObject>() is not null) Press();
    }
}
