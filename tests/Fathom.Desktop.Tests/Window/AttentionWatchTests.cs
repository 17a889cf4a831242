using Fathom.Desktop.Window;

namespace Fathom.Desktop.Tests.Window;

public class AttentionWatchTests
{
    // Each step: focused, minimised -> expected change ('-' none, 'P' paused, 'R' resumed).
    [Theory]
    [InlineData("fm fm fm", "---")]                 // a window never focused (no window manager) is not away
    [InlineData("Fm fm Fm", "-PR")]                 // focus lost and back
    [InlineData("FM fM Fm", "P-R")]                 // minimised counts at once; still away until it returns
    [InlineData("Fm FM fM fm Fm", "-P--R")]         // no double pause while minimised and unfocused
    public void Focus_and_minimising_give_one_pause_and_one_resume(string steps, string expected)
    {
        var w = new AttentionWatch();
        var got = new System.Text.StringBuilder();
        foreach (string s in steps.Split(' '))
        {
            bool changed = w.Update(focused: s[0] == 'F', minimised: s[1] == 'M');
            got.Append(!changed ? '-' : w.Away ? 'P' : 'R');
        }
        Assert.Equal(expected, got.ToString());
    }
}
