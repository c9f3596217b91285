/*
 * Get builds the record at the first request for a type and then serves it from a static cache;
 * Component.Info also keeps it per instance. The constructor fills the flags by passing hook names
 * to Overrides, so a hook renamed in Component but not here silently reads as not overridden.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcade.Engine;

/// <summary>What one component type overrides, found once per type so the frame never asks reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasCreated, HasEnabled, HasDisabled, HasStart, HasDestroyed;
    public readonly bool[] HasContact = new bool[(int)ContactHook.Count];
    public readonly bool[] HasHook = new bool[(int)Hook.Count];
    public readonly int CallOrder;

    private ComponentTypeInfo(Type type)
    {
        HasCreated = Overrides(type, "OnCreated");
        HasEnabled = Overrides(type, "OnEnabled");
        HasDisabled = Overrides(type, "OnDisabled");
        HasStart = Overrides(type, "OnStart");
        HasDestroyed = Overrides(type, "OnDestroyed");
        // Enum names form the method names: TriggerEnd2D looks up "OnTriggerEnd2D", so members
        // must match Component's hooks, with Count last.
        for (var h = (ContactHook)0; h < ContactHook.Count; h++) HasContact[(int)h] = Overrides(type, "On" + h);
        HasHook[(int)Hook.Update] = Overrides(type, "OnUpdate");
        HasHook[(int)Hook.PhysicsStep] = Overrides(type, "OnPhysicsStep");
        HasHook[(int)Hook.LateUpdate] = Overrides(type, "OnLateUpdate");
        // A subclass without its own attribute takes its base class's order.
        CallOrder = type.GetCustomAttribute<CallOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override in an intermediate base class counts too, while a method that hides the hook
        // with "new" does not, because its base definition lies outside Component.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
