using System.Collections.Concurrent;
using System.Reflection;

namespace Arcade.Engine;

/// <summary>What one component type overrides, found once per type so the frame never asks reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasCreated, HasEnabled, HasDisabled, HasStart, HasDestroyed;
    public readonly bool HasTriggerBegin, HasTriggerEnd, HasCollisionBegin;
    public readonly bool HasTriggerBegin2D, HasTriggerEnd2D, HasCollisionBegin2D;
    public readonly bool[] HasHook = new bool[(int)Hook.Count];
    public readonly int CallOrder;

    private ComponentTypeInfo(Type type)
    {
        HasCreated = Overrides(type, "OnCreated");
        HasEnabled = Overrides(type, "OnEnabled");
        HasDisabled = Overrides(type, "OnDisabled");
        HasStart = Overrides(type, "OnStart");
        HasDestroyed = Overrides(type, "OnDestroyed");
        HasTriggerBegin = Overrides(type, "OnTriggerBegin");
        HasTriggerEnd = Overrides(type, "OnTriggerEnd");
        HasCollisionBegin = Overrides(type, "OnCollisionBegin");
        HasTriggerBegin2D = Overrides(type, "OnTriggerBegin2D");
        HasTriggerEnd2D = Overrides(type, "OnTriggerEnd2D");
        HasCollisionBegin2D = Overrides(type, "OnCollisionBegin2D");
        HasHook[(int)Hook.Update] = Overrides(type, "OnUpdate");
        HasHook[(int)Hook.PhysicsStep] = Overrides(type, "OnPhysicsStep");
        HasHook[(int)Hook.LateUpdate] = Overrides(type, "OnLateUpdate");
        CallOrder = type.GetCustomAttribute<CallOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
