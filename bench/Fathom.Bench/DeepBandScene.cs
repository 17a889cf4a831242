using Fathom.Bench.Run;
using Fathom.Game.Content.Templates;
using Fathom.Host.Scene;

namespace Fathom.Bench;

/// <summary>
/// The deepest water at its busiest: the real game dived into the endless band, then every creature of every
/// template the spawner holds woken at once (more than any real frame, where only those near the view are awake).
/// </summary>
internal static class DeepBandScene
{
    public static RunSession Create()
    {
        RunSession s = Session();
        s.DiveUntouchable(-1500f);
        s.Headless.RunFrames(600);
        WakeEverything(s);
        s.Headless.RunFrames(120);
        return s;
    }

    /// <summary>A session whose player has seen the tutorial, so that its overlay does not hold the dive at the hint.</summary>
    public static RunSession Session()
    {
        var s = new RunSession();
        Fathom.Game.Core.GameManager gm = Fathom.Game.Core.GameManager.GM!;
        gm.TutorialPassed = true;
        gm.Save();
        return s;
    }

    public static int WakeEverything(RunSession s)
    {
        int woken = 0;
        foreach (SceneObject template in s.Host.Objects.FindComponent<Fathom.Game.World.TemplateSpawner>()!.Object.Children)
            foreach (SceneObject o in template.Children)
                if (o.Tag == KindRegistry.SectionTag && o.ChildCount > 0 && !o.GetChild(0).ActiveSelf)
                {
                    o.GetChild(0).SetActive(true);
                    woken++;
                }
        return woken;
    }
}
