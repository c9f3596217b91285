using Arcade.Engine;
using Arcade.Engine.Input;

namespace Arcade.Kits.Shooter;

/// <summary>An on-screen fire button: while a finger, or the left mouse button, is down inside its box it holds the
/// named button <see cref="buttonName"/> for <see cref="ShooterInput.GetButton"/>.</summary>
public class FireArea : Component
{
    /// <summary>The named button this area holds.</summary>
    public string buttonName = "Fire1";

    private static readonly List<FireArea> s_live = new();
    private bool _pressed;
    private int _checkedFrame = -1;

    static FireArea() => World.Created += _ => s_live.Clear();

    /// <summary>True while a finger or the left mouse button is down inside the area.</summary>
    public bool IsPressed
    {
        get
        {
            int frame = Clock.FrameCount;
            if (frame != _checkedFrame)
            {
                _checkedFrame = frame;
                _pressed = ReadPressed();
            }
            return _pressed;
        }
    }

    /// <summary>True when a live area of the running world that holds <paramref name="name"/> is pressed.</summary>
    public static bool IsHeld(string name)
    {
        var world = World.Current;
        for (int k = 0; k < s_live.Count; k++)
        {
            var area = s_live[k];
            if (area.IsActiveAndEnabled && ReferenceEquals(area.SceneObject.World, world) && area.buttonName == name && area.IsPressed) return true;
        }
        return false;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => s_live.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroyed() => s_live.Remove(this);

    private bool ReadPressed()
    {
        var input = GameInput.System;
        int count = input.TouchCount;
        if (count > 0)
        {
            for (int k = 0; k < count; k++)
            {
                var t = input.GetTouch(k);
                if (t.Phase != TouchPhase.Ended && ScreenArea.Contains(this, t.Position)) return true;
            }
            return false;
        }
        return input.GetPointerButton(0) && ScreenArea.Contains(this, input.PointerPosition);
    }
}
