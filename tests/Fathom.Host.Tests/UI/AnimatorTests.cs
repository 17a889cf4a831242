/*
 * Checks that hiding and showing a panel resets its animator: a flag that had faded it out returns
 * to the default given to AddFlag, and full visibility is back at once, before another frame runs.
 */
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Host.Tests.UI;

public class AnimatorTests
{
    [Fact]
    public void Flags_return_to_their_defaults_when_the_object_is_shown_again()
    {
        var h = new HeadlessHost();
        SceneObject panel = h.Host.CreateObject("Panel");
        Animator an = panel.AddComponent<Animator>(a => a.AddFlag("Dissappear", false));
        h.RunFrames(1);

        an.SetBool("Dissappear", true);
        h.RunFrames(30);
        Assert.Equal(0f, an.Visibility);
        panel.SetActive(false);
        panel.SetActive(true);

        Assert.False(an.GetBool("Dissappear"));
        Assert.Equal(1f, an.Visibility);
        Assert.True(h.Host.Ui.IsVisible(panel));
    }
}
