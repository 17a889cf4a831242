/*
 * Checks that HandlerMasks.Of derives from a behaviour's type alone which handlers it has. Each
 * nested class is one case, and the whole mask is compared, so a flag too many fails as well as
 * one too few.
 */
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Scene;

public class HandlerMaskTests
{
    private class Plain : Behaviour { }

    private class Mover : Behaviour
    {
        protected internal override void Update() { }
        protected internal override void PhysicsStep() { }
    }

    // Overrides nothing itself: what its base overrides still counts, and a method that only shares a name does not.
    private sealed class FastMover : Mover
    {
        /// <summary>
        /// Hides the base method instead of overriding it, so no Start flag is expected.
        /// </summary>
        public new void Start() { }
    }

    private sealed class Starter : Mover
    {
        /// <summary>
        /// Two overrides of its own plus two inherited from Mover give four flags.
        /// </summary>
        protected internal override void Start() { }
        protected internal override void OnTriggerBegin(Fathom.Host.Physics.Shape other) { }
    }

    private sealed class Sequenced : Behaviour
    {
        /// <summary>
        /// A private method that returns this iterator type is enough for the Sequences flag.
        /// </summary>
        private IEnumerator<float> Run() { yield return 0f; }
    }

    [Theory]
    [InlineData(typeof(Plain), (int)HandlerMask.None)]
    [InlineData(typeof(Sequenced), (int)HandlerMask.Sequences)]
    [InlineData(typeof(Mover), (int)(HandlerMask.Update | HandlerMask.PhysicsStep))]
    [InlineData(typeof(FastMover), (int)(HandlerMask.Update | HandlerMask.PhysicsStep))]
    [InlineData(typeof(Starter), (int)(HandlerMask.Start | HandlerMask.Update | HandlerMask.PhysicsStep | HandlerMask.TriggerBegin))]
    public void A_type_runs_the_handlers_it_or_its_bases_override(Type type, int expected) =>
        Assert.Equal((HandlerMask)expected, HandlerMasks.Of(type));
}
