using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Rendering;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Run;

/// <summary>A press that a player makes on a button, or over the pause panel, the tutorial or the continue offer, never steers.</summary>
public sealed class SteeringPressTests
{
    private static RunFixture Deep()
    {
        var f = new RunFixture(ShowResult.Finished, pastTutorial: true);
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.PlaceDiver(-50f);
        f.Frames(20);
        return f;
    }

    private static Vector2 Beside(RunFixture f)
    {
        Camera cam = f.Host.Render.MainCamera!;
        Vector2 p = cam.WorldToScreen(f.Steering().button!.Transform.Position) + new Vector2(300f, 0f);
        Assert.Null(f.Host.Ui.HitTest(p));
        return p;
    }

    private static Vector2 CentreOf(RunFixture f, string button)
    {
        Button b = f.Host.Ui.FindPressable(button)!;
        return b.Rect!.ScreenRect.Center;
    }

    /// <summary>Holds the pointer at a point for some frames, then lets go; returns the heading change and the sideways speed lost.</summary>
    private static (float Turn, float SpeedLost) Hold(RunFixture f, Vector2 at, Vector2? dragTo = null)
    {
        float before = f.Diver.Transform.Rotation;
        f.Diver.Body!.Velocity = new Vector2(2f, f.Diver.Body.Velocity.Y);
        f.Headless.Input.Pointer(true, at.X, at.Y);
        f.Frames(10);
        if (dragTo is { } d)
        {
            f.Headless.Input.Pointer(true, d.X, d.Y);
            f.Frames(10);
        }
        float turn = MathF.Abs(f.Diver.Transform.Rotation - before);
        Vector2 end = dragTo ?? at;
        f.Headless.Input.Pointer(false, end.X, end.Y);
        f.Frames(1);
        return (turn, 2f - f.Diver.Body.Velocity.X);
    }

    [Theory]
    [InlineData("pause button")]
    [InlineData("pause panel")]
    [InlineData("tutorial")]
    [InlineData("continue offer")]
    public void A_press_on_a_button_or_over_an_overlay_leaves_the_heading_alone(string where)
    {
        using RunFixture f = Deep();
        Vector2 beside = Beside(f);
        (float turn, float lost) = where switch
        {
            // Pressed on the button and dragged off it: the whole press belongs to the button.
            "pause button" => Hold(f, CentreOf(f, "PauseButton"), beside),
            "pause panel" => Pause(f, beside),
            "tutorial" => Tutorial(f, beside),
            _ => ContinueOffer(f, beside),
        };
        Assert.Equal(0f, turn, 3);
        Assert.Equal(0f, lost, 3);
    }

    private static (float, float) Pause(RunFixture f, Vector2 beside)
    {
        GameplayController.GMC!.PauseTheGame();
        var r = Hold(f, beside);
        Assert.True(GameplayController.GMC.GamePaused);
        return r;
    }

    private static (float, float) Tutorial(RunFixture f, Vector2 beside)
    {
        f.Diver.Hand!.SetActive(true);
        f.Frames(1);
        return Hold(f, beside);
    }

    private static (float, float) ContinueOffer(RunFixture f, Vector2 beside)
    {
        f.Diver.FatalHit();
        Assert.True(f.Headless.RunUntil(() => f.Menu.ContinueUI!.ActiveInHierarchy, 120));
        // The hit froze the body, so only the heading can tell.
        return (Hold(f, beside).Turn, 0f);
    }

    [Fact]
    public void Once_the_overlay_is_gone_a_new_press_steers_again()
    {
        using RunFixture f = Deep();
        Vector2 beside = Beside(f);
        GameplayController.GMC!.PauseTheGame();
        f.Headless.Input.Pointer(true, beside.X, beside.Y);
        f.Frames(5);
        GameplayController.GMC.ResumeTheGame();
        f.Frames(5);
        // Still the press that began over the pause panel.
        Assert.Equal(0f, f.Diver.Transform.Rotation, 3);
        f.Headless.Input.Pointer(false, beside.X, beside.Y);
        f.Frames(1);
        Assert.True(Hold(f, beside).Turn > 30f);
    }
}
