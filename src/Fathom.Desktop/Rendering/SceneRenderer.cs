using Fathom.Host.Runtime;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws one frame of the game (world through the main camera, then the user interface) into the current render
/// target, which the window sets to the fixed logical screen (1080 x 1920, letterboxed afterwards). The window owns
/// the target and the letterbox; this class owns everything that is drawn on it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Rasterises pictures and loads fonts; call once after the window exists.</summary>
    public void Load()
    {
    }

    /// <summary>Draws the host's scene into the current target; called between BeginTextureMode and EndTextureMode.</summary>
    public void DrawScene(GameHost host)
    {
    }

    public void Dispose()
    {
    }
}
