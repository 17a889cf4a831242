namespace Fathom.Game.Core;

public sealed partial class Player
{
    /// <summary>How much farther <see cref="MoveDown"/> carries the diver per step; above 1 while a sprint lasts.</summary>
    public float SprintFactor = 1f;
}
