namespace Arcade.Engine.Physics3D;

/// <summary>What a contact event tells both objects.</summary>
internal enum ContactEventKind3D : byte
{
    TriggerBegin,
    TriggerEnd,
    CollisionBegin,
}
