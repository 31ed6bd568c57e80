using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Orchard.Engine;

/// <summary>Which hooks a behaviour type overrides; only those are dispatched.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Create = 1 << 0,
    Activate = 1 << 1,
    Deactivate = 1 << 2,
    Start = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    DrawPass = 1 << 7,
    Destroyed = 1 << 8,
    Quit = 1 << 9,
    ApplicationPause = 1 << 10,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    private static readonly (string Name, HookMask Mask)[] Hooks =
    {
        (nameof(Behaviour.OnCreate), HookMask.Create),
        (nameof(Behaviour.OnActivate), HookMask.Activate),
        (nameof(Behaviour.OnDeactivate), HookMask.Deactivate),
        (nameof(Behaviour.OnStart), HookMask.Start),
        (nameof(Behaviour.OnFrame), HookMask.Frame),
        (nameof(Behaviour.OnLateFrame), HookMask.LateFrame),
        (nameof(Behaviour.OnPhysicsStep), HookMask.PhysicsStep),
        (nameof(Behaviour.OnDrawPass), HookMask.DrawPass),
        (nameof(Behaviour.OnDestroyed), HookMask.Destroyed),
        (nameof(Behaviour.OnQuit), HookMask.Quit),
    };

    /// <summary>The behaviour type's methods are kept for this look-up in a trimmed, natively compiled build.</summary>
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static HookMask For([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (Cache.TryGetValue(type, out HookMask mask)) return mask;
        mask = Compute(type);
        Cache.TryAdd(type, mask);
        return mask;
    }

    private static HookMask Compute([DynamicallyAccessedMembers(Methods)] Type type)
    {
        HookMask mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, bit) in Hooks)
        {
            MethodInfo? m = type.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null && m.DeclaringType != typeof(Behaviour)) mask |= bit;
        }
        MethodInfo? pause = type.GetMethod(nameof(Behaviour.OnApplicationPause), flags, [typeof(bool)]);
        if (pause != null && pause.DeclaringType != typeof(Behaviour)) mask |= HookMask.ApplicationPause;
        return mask;
    }
}
