using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>The root of a user-interface tree, drawn over the world; higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    protected override void OnEnable() => Host.Ui.AddCanvas(this);

    protected override void OnDisable() => Host.Ui.RemoveCanvas(this);
}
