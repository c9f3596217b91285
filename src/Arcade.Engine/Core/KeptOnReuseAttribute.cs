namespace Arcade.Engine;

/// <summary>Marks a run-time field that a reused copy (see <see cref="SceneObject.SpawnReusable"/>) keeps instead of
/// getting the constructor's value again: for an object the component puts back to a new state itself before using
/// it (a routine's steps, a buffer), so each reuse makes none.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
