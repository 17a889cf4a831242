using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Fathom.Host.Scene;

/// <summary>Which optional handlers a behaviour type overrides; checked once per type.</summary>
[Flags]
internal enum HandlerMask
{
    None = 0,
    Start = 1,
    Update = 2,
    PhysicsStep = 4,
    TriggerBegin = 8,
    TriggerEnd = 16,
    CollisionBegin = 32,
    AppPause = 64,
}

internal static class HandlerMasks
{
    // Facts about types only; shared by every host in the process.
    private static readonly ConcurrentDictionary<Type, HandlerMask> Cache = new();

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static HandlerMask Of([DynamicallyAccessedMembers(Methods)] Type t)
    {
        if (Cache.TryGetValue(t, out HandlerMask m)) return m;
        m = Compute(t);
        Cache.TryAdd(t, m);
        return m;
    }

    private static HandlerMask Compute([DynamicallyAccessedMembers(Methods)] Type t)
    {
        HandlerMask m = HandlerMask.None;
        if (Overrides(t, nameof(Behaviour.Start))) m |= HandlerMask.Start;
        if (Overrides(t, nameof(Behaviour.Update))) m |= HandlerMask.Update;
        if (Overrides(t, nameof(Behaviour.PhysicsStep))) m |= HandlerMask.PhysicsStep;
        if (Overrides(t, nameof(Behaviour.OnTriggerBegin))) m |= HandlerMask.TriggerBegin;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnd))) m |= HandlerMask.TriggerEnd;
        if (Overrides(t, nameof(Behaviour.OnCollisionBegin))) m |= HandlerMask.CollisionBegin;
        if (Overrides(t, nameof(Behaviour.OnAppPause))) m |= HandlerMask.AppPause;
        return m;
    }

    // The base types between a component type and Behaviour are component types too, so they keep their methods.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every component type keeps its methods (see Component).")]
    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string name)
    {
        for (Type? x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (MethodInfo mi in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
