using System.Numerics;

namespace Arcade.Engine.Input;

/// <summary>The running world's input, for game code: named buttons and axes, keys, pointer, touches, gamepad and
/// typed text of the current frame (see <see cref="InputSystem"/>).</summary>
public static class GameInput
{
    private static World? s_world;
    private static InputSystem? s_system;

    /// <summary>The input system of the current world, created on first use.</summary>
    public static InputSystem System
    {
        get
        {
            var world = World.RequireCurrent();
            if (!ReferenceEquals(world, s_world) || s_system is null)
            {
                s_system = world.GetOrAddSystem<InputSystem>();
                s_world = world;
            }
            return s_system;
        }
    }

    /// <summary>True while the named button is held.</summary>
    public static bool GetButton(string name) => System.GetButton(name);

    /// <summary>True in the frame the named button went down.</summary>
    public static bool GetButtonDown(string name) => System.GetButtonDown(name);

    /// <summary>True in the frame the named button went up.</summary>
    public static bool GetButtonUp(string name) => System.GetButtonUp(name);

    /// <summary>True when the named button went down since the previous physics step.</summary>
    public static bool GetButtonDownThisStep(string name) => System.GetButtonDownThisStep(name);

    /// <summary>True when the named button went up since the previous physics step.</summary>
    public static bool GetButtonUpThisStep(string name) => System.GetButtonUpThisStep(name);

    /// <summary>True while the named button is held at this physics step (or was tapped since the previous one).</summary>
    public static bool GetButtonThisStep(string name) => System.GetButtonThisStep(name);

    /// <summary>The named axis, smoothed, -1..1.</summary>
    public static float GetAxis(string name) => System.GetAxis(name);

    /// <summary>The named axis without smoothing.</summary>
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => System.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    /// <summary>True when <paramref name="key"/> went down since the previous physics step.</summary>
    public static bool GetKeyDownThisStep(KeyCode key) => System.GetKeyDownThisStep(key);

    /// <summary>True when <paramref name="key"/> went up since the previous physics step.</summary>
    public static bool GetKeyUpThisStep(KeyCode key) => System.GetKeyUpThisStep(key);

    /// <summary>True when any key or button went down this frame.</summary>
    public static bool AnyKeyDown => System.AnyKeyDown;

    /// <summary>The characters typed this frame.</summary>
    public static ReadOnlySpan<char> TypedText => System.TypedText;

    /// <summary>The pointer in screen pixels, origin bottom-left.</summary>
    public static Vector2 PointerPosition => System.PointerPosition;

    /// <summary>True while pointer button 0..2 is held; a touch holds button 0.</summary>
    public static bool GetPointerButton(int button) => System.GetPointerButton(button);

    /// <summary>True in the frame the pointer button went down.</summary>
    public static bool GetPointerButtonDown(int button) => System.GetPointerButtonDown(button);

    /// <summary>True in the frame the pointer button went up.</summary>
    public static bool GetPointerButtonUp(int button) => System.GetPointerButtonUp(button);

    /// <summary>Fingers listed this frame.</summary>
    public static int TouchCount => System.TouchCount;

    /// <summary>The touch at <paramref name="index"/>.</summary>
    public static Touch GetTouch(int index) => System.GetTouch(index);

    /// <summary>True while the gamepad button is held.</summary>
    public static bool GetGamepadButton(GamepadButton button) => System.GetGamepadButton(button);

    /// <summary>True in the frame the gamepad button went down.</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => System.GetGamepadButtonDown(button);

    /// <summary>True in the frame the gamepad button went up.</summary>
    public static bool GetGamepadButtonUp(GamepadButton button) => System.GetGamepadButtonUp(button);

    /// <summary>The left stick, +y up.</summary>
    public static Vector2 LeftStick => System.LeftStick;

    /// <summary>The right stick, +y up.</summary>
    public static Vector2 RightStick => System.RightStick;

    /// <summary>The named buttons and axes of the current world.</summary>
    public static InputBindings Bindings => System.Bindings;
}
