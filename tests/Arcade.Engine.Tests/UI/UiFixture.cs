/*
 * Gives UI tests a small world whose input and UI systems they can drive by hand. Tests add
 * elements to the canvas, queue input in the feed, and step so that the systems take it in.
 * Disposing the fixture disposes the world, so each test holds it in a using.
 */
using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.UI;

/// <summary>A world with a screen of 800×600 pixels and one canvas at one pixel per unit.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int sortingOrder = 0)
    {
        World = new World();
        Input = World.GetOrAddSystem<InputSystem>();
        Ui = World.GetOrAddSystem<UiSystem>();
        // Set before any step, since canvas scale and size are worked out from it.
        Ui.ScreenSize = new Vector2(800, 600);
        Canvas = NewCanvas("Canvas", sortingOrder);
    }

    public World World { get; }
    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var obj = SceneObject.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<UiRect>();
        return canvas;
    }

    /// <summary>An element with a fixed size whose bottom-left corner sits at <paramref name="min"/> of its parent.</summary>
    public SceneObject Element(string name, Vector2 min, Vector2 size, SceneObject? parent = null)
    {
        // Without a parent, the element hangs directly under the fixture's own canvas.
        var obj = SceneObject.Create(name, (parent ?? Canvas.SceneObject).Transform);
        obj.AddComponent<UiRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, min, size);
        return obj;
    }

    public UiButton Button(string name, Vector2 min, Vector2 size, SceneObject? parent = null)
    {
        var obj = Element(name, min, size, parent);
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }

    /// <summary>
    /// A frame is always 0.02 s, so 50 frames make one second; tests of delays count on this.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(0.02f);
    }

    /// <summary>
    /// Takes screen pixels. Press and release fall in separate frames, so each is seen by a step of
    /// its own.
    /// </summary>
    public void Click(Vector2 at)
    {
        Input.Feed.PointerMove(at);
        Input.Feed.PointerDown(0);
        Step();
        Input.Feed.PointerUp(0);
        Step();
    }

    public void Press(KeyCode key)
    {
        Input.Feed.KeyDown(key);
        Step();
        Input.Feed.KeyUp(key);
        Step();
    }

    public void Dispose() => World.Dispose();
}
