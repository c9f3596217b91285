using Arcade.Engine.Physics2D;

namespace Arcade.Engine.Tests.Physics2D;

/// <summary>Writes the 2D contacts its object is told into a shared journal as "object+other" lines.</summary>
public sealed class ContactJournal : Component
{
    public static readonly List<string> Lines = new();

    protected internal override void OnTriggerBegin2D(Collider2D other) => Lines.Add($"{Name} trigger+ {other.Name}");

    protected internal override void OnTriggerEnd2D(Collider2D other) => Lines.Add($"{Name} trigger- {other.Name}");

    protected internal override void OnCollisionBegin2D(Collision2D collision) => Lines.Add($"{Name} hit {collision.Collider.Name}");
}
