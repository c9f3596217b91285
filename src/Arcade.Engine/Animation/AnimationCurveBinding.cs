namespace Arcade.Engine.Animation;

/// <summary>One curve of a clip and what it drives.</summary>
public sealed class AnimationCurveBinding
{
    internal AnimationCurveBinding(string path, AnimationCurveTarget target, AnimationCurve curve)
    {
        Path = path;
        Target = target;
        Curve = curve;
    }

    /// <summary>Path of names below the controller's object ("" for the object itself).</summary>
    public string Path { get; }

    /// <summary>The property driven.</summary>
    public AnimationCurveTarget Target { get; }

    /// <summary>The values over clip time.</summary>
    public AnimationCurve Curve { get; }
}
