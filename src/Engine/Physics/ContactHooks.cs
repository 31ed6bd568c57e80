/*
 * Works out by reflection which of four contact callbacks a type gets from a class other than
 * Behaviour, and packs the answer into bit flags. For tries the shared cache first; on a miss
 * Compute puts each callback to Overrides, and the result, even None, is kept for later calls.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Orchard.Engine.Physics;

/// <summary>Which contact hooks a behaviour type overrides, so contacts nobody listens to cost no allocation.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    CollisionEnter = 1 << 0,
    CollisionExit = 1 << 1,
    TriggerEnter = 1 << 2,
    TriggerExit = 1 << 3,
}

internal static class ContactHookTable
{
    private static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new();

    public static ContactHooks For([DynamicallyAccessedMembers(HookTable.Methods)] Type type)
    {
        if (Cache.TryGetValue(type, out ContactHooks hooks)) return hooks;
        hooks = Compute(type);
        // Threads that miss together may each compute the type, but they reach equal flags, so a
        // failed add loses nothing.
        Cache.TryAdd(type, hooks);
        return hooks;
    }

    private static ContactHooks Compute([DynamicallyAccessedMembers(HookTable.Methods)] Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // A type overriding just OnCollisionEnter and OnTriggerExit ends with 1 | 8 = 9.
        ContactHooks hooks = ContactHooks.None;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision), flags)) hooks |= ContactHooks.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision), flags)) hooks |= ContactHooks.CollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider), flags)) hooks |= ContactHooks.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider), flags)) hooks |= ContactHooks.TriggerExit;
        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(HookTable.Methods)] Type type, string name, Type argument, BindingFlags flags)
    {
        MethodInfo? m = type.GetMethod(name, flags, new[] { argument });
        // DeclaringType names the class holding the implementation found, so an override inherited
        // from an intermediate base counts too.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
