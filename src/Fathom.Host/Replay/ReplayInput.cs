using Fathom.Host.Input;

namespace Fathom.Host.Replay;

/// <summary>The input source of a replay: each frame, what the recording says the source gave.</summary>
public sealed class ReplayInput(FrameReader reader) : IInputSource
{
    public void Sample(InputFrame frame) => reader.Fill(frame);
}
