namespace Fathom.Host.Input;

/// <summary>Fills in the input of one frame (the window, or a script in headless runs).</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}
