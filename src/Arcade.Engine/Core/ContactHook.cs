namespace Arcade.Engine;

/// <summary>The contact hooks the physics systems raise on a component.</summary>
internal enum ContactHook
{
    TriggerBegin,
    TriggerEnd,
    CollisionBegin,
    TriggerBegin2D,
    TriggerEnd2D,
    CollisionBegin2D,
    Count,
}
