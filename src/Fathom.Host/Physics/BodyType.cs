/*
 * Names the kinds of body and the motions that can be frozen, the latter as combinable bits.
 */
namespace Fathom.Host.Physics;

public enum BodyType { Static, Kinematic, Dynamic }

/// <summary>Freeze constraints of a body.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}
