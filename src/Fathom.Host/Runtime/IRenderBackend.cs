namespace Fathom.Host.Runtime;

/// <summary>Draws the host's scene (frame step 8) and presents it.</summary>
public interface IRenderBackend
{
    void Draw(GameHost host);
}

/// <summary>Plays the host's audio sources and one-shots; called once a frame after drawing.</summary>
public interface IAudioBackend
{
    void Update(GameHost host);
}
