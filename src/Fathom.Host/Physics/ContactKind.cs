/*
 * Pairs two shapes with the kind of contact between them.
 */
namespace Fathom.Host.Physics;

internal enum ContactKind : byte { TriggerBegin, TriggerEnd, CollisionBegin }

internal readonly record struct ContactEvent(Shape A, Shape B, ContactKind Kind);
