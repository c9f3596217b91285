using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

/// <summary>Writes every contact its object is told of into a shared journal as "self begin other",
/// "self end other" or "self hit other", with the object's x position at that moment.</summary>
public sealed class ContactLog : Component
{
    public static readonly List<string> Journal = new();
    public static readonly List<float> Positions = new();

    private void Note(string what, Collider3D other)
    {
        Journal.Add($"{Name} {what} {other.Name}");
        Positions.Add(Transform.Position.X);
    }

    protected internal override void OnTriggerBegin(Collider3D other) => Note("begin", other);
    protected internal override void OnTriggerEnd(Collider3D other) => Note("end", other);
    protected internal override void OnCollisionBegin(Collision3D collision) => Note("hit", collision.Collider);

    public static void Clear()
    {
        Journal.Clear();
        Positions.Clear();
    }
}
