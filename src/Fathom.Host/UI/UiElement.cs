using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>A drawn user-interface piece; drawn in hierarchy order under its canvas while enabled.</summary>
public abstract class UiElement : Component
{
    public UiRect? Rect => Object.GetComponent<UiRect>();
}
