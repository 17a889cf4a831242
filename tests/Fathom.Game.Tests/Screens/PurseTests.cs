using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Screens;

/// <summary>The pearl balance is drawn over the sheets that can be up with it, so it stays readable.</summary>
public sealed class PurseTests
{
    /// <summary>Where an object comes in the drawing: its canvas's order, then its place in that canvas's tree.</summary>
    private static (int Canvas, int Place) DrawnAt(SceneObject o)
    {
        SceneObject root = o;
        while (root.Parent is not null) root = root.Parent;
        int place = 0, found = -1;
        Walk(root, o, ref place, ref found);
        return (root.GetComponent<Canvas>()!.SortOrder, found);
    }

    private static void Walk(SceneObject at, SceneObject target, ref int place, ref int found)
    {
        if (at == target) found = place;
        place++;
        for (int i = 0; i < at.ChildCount; i++) Walk(at.GetChild(i), target, ref place, ref found);
    }

    [Theory]
    [InlineData("ShopUI")]
    [InlineData("GameResultUI")]
    [InlineData("DailyRewardUI")]
    [InlineData("Hand")]
    public void The_pearl_counter_is_drawn_over_the_sheet(string sheet)
    {
        using var f = new RunFixture();
        SceneObject s = sheet switch
        {
            "GameResultUI" => f.Menu.GameResultUI!,
            "DailyRewardUI" => f.Menu.DailyRewardUI!,
            "Hand" => f.Diver.Hand!,
            _ => f.Host.Objects.FindIncludingInactive("ShopUI")!,
        };
        Assert.True(DrawnAt(f.Menu.MoneyCounter!).CompareTo(DrawnAt(s)) > 0, $"the counter is drawn under {sheet}");
    }
}
