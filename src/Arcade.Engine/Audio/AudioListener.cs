namespace Arcade.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera: spatial sources fade with their distance from it and
/// pan by their side of it.</summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc/>
    protected internal override void OnEnabled() => AudioSystem.Of(SceneObject.World ?? World.RequireCurrent()).AddListener(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => AudioSystem.Of(SceneObject.World ?? World.RequireCurrent()).RemoveListener(this);
}
