using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Counters;

/// <summary>A headless host with the progress record, a diver and labels carrying one readout each.</summary>
public sealed class HudKit : HostFixture
{
    public HudKit()
        : base(settings: true)
    {
        GM = Object("GameManager").AddComponent<GameManager>();
        SceneObject diver = Object("Player");
        diver.Tag = "Player";
        Diver = diver.AddComponent<Player>();
        // The diver reloads the progress file before its first frame; values set after this stand.
        Frames(1);
        // Its run loop would recompute the distance from its position; the readouts only read the fields.
        Diver.Enabled = false;
    }

    public GameManager GM { get; }

    public Player Diver { get; }

    public SceneObject Object(string name) => Host.CreateObject(name);

    /// <summary>A label with the component <typeparamref name="T"/> on the same object.</summary>
    public (TextLabel label, T component) Labelled<T>(Action<T, TextLabel>? setup = null) where T : Behaviour, new()
    {
        SceneObject o = Object(typeof(T).Name + "Label");
        TextLabel label = o.AddComponent<TextLabel>();
        T c = o.AddComponent<T>(x => setup?.Invoke(x, label));
        return (label, c);
    }

    /// <summary>The label's text after each of the next <paramref name="n"/> frames.</summary>
    public List<string> Texts(TextLabel label, int n)
    {
        var list = new List<string>();
        for (int i = 0; i < n; i++)
        {
            Frames(1);
            list.Add(label.Text);
        }
        return list;
    }
}
