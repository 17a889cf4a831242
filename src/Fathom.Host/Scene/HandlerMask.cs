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
    /// <summary>Not a handler: the type has timed sequences (methods taking nothing and giving an <c>IEnumerator&lt;float&gt;</c>).</summary>
    Sequences = 128,
}

internal static class HandlerMasks
{
    // Facts about types only; shared by every host in the process.
    private static readonly ConcurrentDictionary<Type, HandlerMask> Cache = new();

    /// <summary>The behaviour types met so far.</summary>
    public static ICollection<Type> Known => Cache.Keys;

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static HandlerMask Of([DynamicallyAccessedMembers(Methods)] Type t)
    {
        if (Cache.TryGetValue(t, out HandlerMask m)) return m;
        m = Compute(t);
        Cache.TryAdd(t, m);
        return m;
    }

    // The base types between a component type and Behaviour are component types too, so they keep their methods.
    // Each type's methods are listed once (each listing is a new array of method objects).
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every component type keeps its methods (see Component).")]
    private static HandlerMask Compute([DynamicallyAccessedMembers(Methods)] Type t)
    {
        HandlerMask m = HandlerMask.None;
        for (Type? x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (MethodInfo mi in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                HandlerMask h = mi.Name switch
                {
                    nameof(Behaviour.Start) => HandlerMask.Start,
                    nameof(Behaviour.Update) => HandlerMask.Update,
                    nameof(Behaviour.PhysicsStep) => HandlerMask.PhysicsStep,
                    nameof(Behaviour.OnTriggerBegin) => HandlerMask.TriggerBegin,
                    nameof(Behaviour.OnTriggerEnd) => HandlerMask.TriggerEnd,
                    nameof(Behaviour.OnCollisionBegin) => HandlerMask.CollisionBegin,
                    nameof(Behaviour.OnAppPause) => HandlerMask.AppPause,
                    _ => HandlerMask.None,
                };
                if (h != HandlerMask.None && (m & h) == 0 && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour)) m |= h;
                if (mi.ReturnType == typeof(IEnumerator<float>) && mi.GetParameters().Length == 0) m |= HandlerMask.Sequences;
            }
        }
        return m;
    }
}
