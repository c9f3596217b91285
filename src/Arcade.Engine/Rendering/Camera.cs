using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>A view into the world: perspective or orthographic, looking along its transform's forward (+z) with +y up
/// and +x to the right. Cameras draw in order of <see cref="depth"/>, lowest first.
/// Screen points are pixels with the origin at the bottom-left; their z is the distance along the camera's forward.</summary>
public sealed class Camera : Component, IRenderListMember
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>True for a parallel (orthographic) projection, false for perspective.</summary>
    public bool orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    /// <summary>Distance of the near clip plane, in world units.</summary>
    public float nearClip = 0.1f;

    /// <summary>Distance of the far clip plane, in world units.</summary>
    public float farClip = 1000f;

    /// <summary>What is cleared before this camera draws.</summary>
    public CameraClearMode clearMode = CameraClearMode.Color;

    /// <summary>The colour the viewport is cleared to.</summary>
    public Color clearColor = Color.Black;

    /// <summary>Draw order among cameras: lower draws first, higher draws over it.</summary>
    public float depth;

    /// <summary>Layers this camera draws (bit n set = layer n).</summary>
    public int cullingMask = ~0;

    /// <summary>The part of the screen drawn into (fractions of the screen, origin bottom-left).</summary>
    public ViewportRect viewportRect = ViewportRect.Full;

    /// <summary>The main camera of the running world: the earliest live camera tagged "MainCamera", else the earliest live camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world is null) return null;
            // "First" is the one that went live earliest, whatever the list order.
            var cameras = world.GetOrAddSystem<RenderRegistry>().Cameras;
            Camera? tagged = null, first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (first is null || c.DrawSequence < first.DrawSequence) first = c;
                if (c.CompareTag(MainCameraTag) && (tagged is null || c.DrawSequence < tagged.DrawSequence)) tagged = c;
            }
            return tagged ?? first;
        }
    }

    /// <summary>The viewport in pixels of the picture it draws into (the screen, or a scene's low-resolution
    /// <see cref="PixelPerfectView"/>): left, bottom, width, height.</summary>
    public Vector4 PixelViewport
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            if (SceneObject.World?.GetSystem<RenderRegistry>()?.PixelPerfect is { } view) (w, h) = (view.Size.Width, view.Size.Height);
            return new Vector4(viewportRect.x * w, viewportRect.y * h, MathF.Max(viewportRect.width * w, 1e-3f), MathF.Max(viewportRect.height * h, 1e-3f));
        }
    }

    /// <summary>The viewport in screen pixels, the space of <see cref="WorldToScreenPoint"/>, <see cref="ScreenToWorldPoint"/>
    /// and the pointer: left, bottom, width, height. It equals <see cref="PixelViewport"/> except in a pixel-perfect
    /// scene, where it is the part of the enlarged picture on the window, so a pointer position maps to the world
    /// point drawn under it.</summary>
    public Vector4 ScreenViewport
    {
        get
        {
            if (SceneObject.World?.GetSystem<RenderRegistry>()?.PixelPerfect is not { } view) return PixelViewport;
            var r = view.PictureRect(Screen.Width, Screen.Height);
            return new Vector4(r.X + viewportRect.x * r.Z, r.Y + viewportRect.y * r.W, MathF.Max(viewportRect.width * r.Z, 1e-3f), MathF.Max(viewportRect.height * r.W, 1e-3f));
        }
    }

    /// <summary>Viewport width divided by height.</summary>
    public float Aspect
    {
        get
        {
            var vp = PixelViewport;
            return vp.Z / vp.W;
        }
    }

    /// <summary>Half the view's height at one unit of distance (perspective) or in world units (orthographic).</summary>
    private float HalfHeightAt(float distance) => orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * FloatMath.Deg2Rad) * distance;

    /// <summary>The screen point of <paramref name="world"/>: pixels from the bottom-left, z = distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToLocal(world);
        var vp = ScreenViewport;
        float halfH = HalfHeightAt(local.Z);
        float halfW = halfH * (vp.Z / vp.W);
        float nx = local.X / halfW, ny = local.Y / halfH; // -1..1 across the viewport
        return new Vector3(vp.X + (nx + 1f) * 0.5f * vp.Z, vp.Y + (ny + 1f) * 0.5f * vp.W, local.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var vp = ScreenViewport;
        float nx = (screenPoint.X - vp.X) / vp.Z * 2f - 1f;
        float ny = (screenPoint.Y - vp.Y) / vp.W * 2f - 1f;
        float halfH = HalfHeightAt(screenPoint.Z);
        float halfW = halfH * (vp.Z / vp.W);
        return ToWorld(new Vector3(nx * halfW, ny * halfH, screenPoint.Z));
    }

    /// <summary>The ray through a screen pixel, starting on the near clip plane and running towards the far one.</summary>
    public Ray3 ScreenPointToRay(Vector2 screenPoint)
    {
        var near = ScreenToWorldPoint(new Vector3(screenPoint, nearClip));
        var far = ScreenToWorldPoint(new Vector3(screenPoint, farClip));
        return new Ray3(near, far - near);
    }

    /// <summary>The viewport point of <paramref name="world"/>: 0..1 across the viewport, z = distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var vp = ScreenViewport;
        return new Vector3((s.X - vp.X) / vp.Z, (s.Y - vp.Y) / vp.W, s.Z);
    }

    /// <summary>World to camera space (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>): +x right, +y up, +z forward.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(toWorld, out var view);
        return view;
    }

    /// <summary>Camera space to clip space (row vectors) with depth -1 at the near plane and 1 at the far plane,
    /// x and y -1..1 across the viewport (x right, y up).</summary>
    public Matrix4x4 GetProjectionMatrix()
    {
        float n = nearClip, f = farClip, aspect = Aspect;
        if (orthographic)
        {
            return new Matrix4x4(
                1f / (orthographicSize * aspect), 0f, 0f, 0f,
                0f, 1f / orthographicSize, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }
        float cot = 1f / MathF.Tan(fieldOfView * 0.5f * FloatMath.Deg2Rad);
        return new Matrix4x4(
            cot / aspect, 0f, 0f, 0f,
            0f, cot, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    // The camera's scale never affects its view.
    private Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector3 ToWorld(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).Cameras.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).Cameras.Remove(this);
}
