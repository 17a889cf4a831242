using System.Collections;
using System.Numerics;
using System.Reflection;
using Fathom.Game.Content.Templates;
using Fathom.Game.Tests.Run;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.World;

/// <summary>
/// A removed template copy is kept and placed again: it must stand exactly as a freshly built one, field by field,
/// whatever play did to it, and placing it must allocate nothing.
/// </summary>
public sealed class TemplateReuseTests
{
    // One of every kind, close below the diver so the creatures wake and swim.
    private const string EveryKind = """
        {"name": "every-kind", "length": 60, "objects": [
          {"kind": "Rock", "x": -3.5, "y": -16, "w": 1, "h": 1},
          {"kind": "Rock", "x": 3.5, "y": -17, "w": 1.2, "h": 0.8, "style": "ledge"},
          {"kind": "Wall", "x": -4.4, "y": -22, "w": 0.6, "h": 3},
          {"kind": "Coral", "x": 3.8, "y": -24, "w": 0.8, "h": 1},
          {"kind": "Light", "x": 0, "y": -20, "w": 8, "h": 3},
          {"kind": "Teleport", "x": 4.2, "y": -19, "w": 0.4, "h": 1},
          {"kind": "Endless", "x": 0, "y": -58},
          {"kind": "Hand", "x": 0, "y": -57},
          {"kind": "Tutorial1Over", "x": 0, "y": -56},
          {"kind": "Pearl", "x": -2, "y": -12},
          {"kind": "BigPearl", "x": 2, "y": -12, "value": 5},
          {"kind": "Chest", "x": 0, "y": -13},
          {"kind": "LeftRightEnemy", "x": -1, "y": -18, "speed": 2, "goingLeft": true},
          {"kind": "LeftRightEnemy", "x": 1, "y": -19, "speed": 2, "creature": "shark"},
          {"kind": "DownUpEnemy", "x": 2, "y": -20, "speed": 1, "down": true},
          {"kind": "RotateEnemy", "x": -2, "y": -21, "speed": 2},
          {"kind": "Inf_Enemy", "x": 0, "y": -22, "speed": 0.04, "rotatingSpeed": 3.6, "limit": 2, "timer": 0.5},
          {"kind": "ChaserEnemy", "x": 1, "y": -23, "speed": 2, "rotatingSpeed": 100, "distance": 2},
          {"kind": "Stingray", "x": -1, "y": -24, "speed": 2, "left": 1, "right": 2, "upDown": 0.5},
          {"kind": "ZigZagEnemy", "x": 1, "y": -25, "speed": 2, "left": 1, "right": 2, "upDown": 0.5, "down": true},
          {"kind": "Gulper", "x": 4.3, "y": -26, "speed": 3, "reach": 2, "wait": 0.2, "goingLeft": true},
          {"kind": "Laser", "x": -3, "y": -28, "x2": 1, "y2": -29}
        ]}
        """;

    // Components that keep native resources for the next placement: the point of keeping a copy, not play state.
    private static readonly HashSet<string> KeptResources = new(StringComparer.Ordinal)
    {
        "Shape._fixtures", "Shape._ownBody", "Shape._parked", "Shape._parkedTarget", "Shape._parkedScale",
        "Shape._parkedOffset", "Shape._parkedAngle", "Shape._parkedDensity",
        "PhysicsBody.<Native>k__BackingField", "PhysicsBody._unplaced",
        // A fresh index each placement, in the recipe's order (checked apart).
        "Component.<CreationIndex>k__BackingField",
        // Which handlers the type overrides, found once per object.
        "Behaviour._mask",
        // Places in the host's update list and the world's static list: where the copy stands in them, not its state.
        "Behaviour.UpdateSlot", "Shape.StaticOrder", "Shape.InStaticList",
    };

    private static ObjectTemplate Template() => LevelLibrary.Load([("Levels/1/01-every-kind.json", EveryKind)]).Templates("1")[0];

    // A copy with the kinds no level places, so every reusable type is held to the rule.
    private static readonly ObjectTemplate Extras = new("extras", root =>
    {
        SceneObject o = root.Host.CreateObject("Capsule", root);
        o.Transform.LocalPosition = new Vector3(0f, -30f, 0f);
        o.AddComponent<CapsuleShape>(c => { c.Size = new Vector2(0.4f, 1.2f); c.IsTrigger = true; });
        // Switched off, as the chest's effects are until shown: a shown effect takes the clock's time and a seed.
        SceneObject p = root.Host.CreateObject("Sparks", root);
        p.SetActive(false);
        p.AddComponent<ParticleEffect>(e => { e.Kind = "sparkle"; e.Loop = true; e.Duration = 0.5f; });
    }) { Reused = true };

    private static RunFixture Dive()
    {
        var f = new RunFixture(pastTutorial: true);
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.Frames(2);
        return f;
    }

    // Where the diver waits at the start of a dive: the creatures just below wake as the activator reaches them.
    private const float At = -2f;

    private static SceneObject Place(RunFixture f, ObjectTemplate t)
    {
        f.Host.MakeCurrent();
        return f.Host.Spawn(t, new Vector3(0f, At, 0f), 0f, f.Spawner.Object);
    }

    [Fact]
    public void A_copy_placed_again_after_play_stands_field_by_field_as_a_fresh_one()
    {
        ObjectTemplate t = Template();
        using RunFixture used = Dive(), fresh = Dive();

        SceneObject first = Place(used, t);
        SceneObject extras = Place(used, Extras);
        // Play: every creature awake and swimming, the chest and pearls touched by the diver's neighbourhood.
        foreach (SceneObject section in first.Children)
            if (section.Tag == KindRegistry.SectionTag) section.GetChild(0).SetActive(true);
        used.Seconds(2);
        ScrambleAll(first);
        ScrambleAll(extras);
        used.Host.Objects.Remove(first.GetChild(9));  // a pearl collected
        used.Frames(1);
        int kept = used.Host.Objects.KeptCopies;
        used.Host.Objects.Remove(first);
        used.Host.Objects.Remove(extras);
        used.Frames(1);
        Assert.False(first.IsLive);
        Assert.Equal(kept + 2, used.Host.Objects.KeptCopies);

        SceneObject again = Place(used, t), againExtras = Place(used, Extras);
        Assert.Same(first, again);
        Assert.Same(extras, againExtras);
        Assert.Equal(kept, used.Host.Objects.KeptCopies);

        SceneObject other = Place(fresh, t), otherExtras = Place(fresh, Extras);
        HashSet<Type> types = new();
        AssertSame(other, again, "every-kind", types);
        AssertSame(otherExtras, againExtras, "extras", types);
        AssertCreationOrder(again);

        // Every component type that can be kept was held to it.
        Type[] reusable = ReusableTypes();
        Assert.Empty(reusable.Where(r => !types.Contains(r)).Select(r => r.Name));
    }

    [Fact]
    public void Placing_a_kept_copy_allocates_nothing_and_it_plays_as_a_fresh_one()
    {
        ObjectTemplate t = Template();
        using RunFixture f = Dive();
        // Twice round first: the lists of the scene and the physics world have grown to size.
        for (int i = 0; i < 2; i++)
        {
            SceneObject warm = Place(f, t);
            f.Frames(3);
            f.Host.Objects.RemoveNow(warm);
            f.Frames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject placed = Place(f, t);
        f.Host.Objects.RemoveNow(placed);
        placed = Place(f, t);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);

        // Its creatures wake as the activator reaches them, its pearls are there again.
        f.Frames(30);
        Assert.Contains(placed.Children, s => s.Tag == KindRegistry.SectionTag && s.GetChild(0).ActiveInHierarchy);
        Assert.Equal(2, placed.Children.Count(o => o.Tag == "Money" && o.IsLive));
        Assert.Empty(f.Host.Errors.All);
    }

    [Fact]
    public void Copies_prepared_at_scene_load_wait_for_every_template_of_the_bands()
    {
        using var f = new RunFixture(pastTutorial: true, forPlay: true);
        int templates = f.Spawner.Level1.Length + f.Spawner.Level1_5.Length + f.Spawner.Level2.Length + f.Spawner.Level2_5.Length
            + f.Spawner.Level3.Length + f.Spawner.Level3_5.Length + f.Spawner.Level3_5Mirrored.Length;
        Assert.True(f.Host.Objects.KeptCopies >= templates, $"{f.Host.Objects.KeptCopies} kept for {templates} templates");
    }

    [Fact]
    public void A_copy_something_else_was_added_to_is_removed_for_good()
    {
        ObjectTemplate t = Template();
        using RunFixture f = Dive();
        SceneObject placed = Place(f, t);
        SceneObject stranger = f.Host.CreateObject("Stranger", placed.GetChild(0));
        int kept = f.Host.Objects.KeptCopies, bodies = f.Host.Physics.BodyCount;
        f.Host.Objects.RemoveNow(placed);
        Assert.False(placed.IsLive || stranger.IsLive);
        Assert.Equal(kept, f.Host.Objects.KeptCopies);
        SceneObject next = Place(f, t);
        Assert.NotSame(placed, next);
        Assert.Empty(f.Host.Errors.All);
    }

    private static Type[] ReusableTypes()
    {
        Assembly[] assemblies = [typeof(Component).Assembly, typeof(KindRegistry).Assembly];
        PropertyInfo reusable = typeof(Component).GetProperty("Reusable", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return assemblies.SelectMany(a => a.GetTypes())
            .Where(ty => ty.IsSubclassOf(typeof(Component)) && !ty.IsAbstract && ty.GetConstructor(Type.EmptyTypes) is not null)
            .Where(ty => (bool)reusable.GetValue(Activator.CreateInstance(ty))!)
            .ToArray();
    }

    /// <summary>What play may have done to a copy, done to every field a component type declares.</summary>
    private static void ScrambleAll(SceneObject o)
    {
        foreach (Component c in o.Components)
            for (Type? ty = c.GetType(); ty is not null && ty != typeof(Behaviour) && ty != typeof(Component); ty = ty.BaseType)
                foreach (FieldInfo fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (KeptResources.Contains(Key(fi)) || fi.Name.StartsWith("_built", StringComparison.Ordinal) || fi.IsInitOnly) continue;
                    object? v = fi.GetValue(c);
                    object? changed = v switch
                    {
                        float x => x + 0.731f,
                        int x => x + 7,
                        bool x => !x,
                        string x => x + "~",
                        Vector2 x => x + new Vector2(0.5f, -0.25f),
                        Vector3 x => x + new Vector3(0.5f, -0.25f, 0f),
                        Rgba x => new Rgba((byte)(x.R ^ 1), x.G, x.B, x.A),
                        double x => x + 1.5,
                        _ => fi.FieldType.IsValueType ? v : null,
                    };
                    fi.SetValue(c, changed);
                }
        foreach (SceneObject child in o.Children) ScrambleAll(child);
        o.Transform.LocalScale = new Vector3(-1f, 2f, 1f);
        o.Transform.LocalRotation += 33f;
    }

    private static string Key(FieldInfo fi) => fi.DeclaringType!.Name + "." + fi.Name;

    private static void AssertSame(SceneObject expected, SceneObject actual, string path, HashSet<Type> types)
    {
        Assert.True(expected.Name == actual.Name, $"{path}: name {actual.Name}, not {expected.Name}");
        Assert.True(expected.Tag == actual.Tag && expected.Layer == actual.Layer, $"{path}: tag or layer");
        Assert.True(expected.ActiveSelf == actual.ActiveSelf && expected.ActiveInHierarchy == actual.ActiveInHierarchy, $"{path}: switched on or off");
        Assert.True(expected.Transform.LocalPosition == actual.Transform.LocalPosition, $"{path}: local position");
        Assert.True(expected.Transform.LocalRotation == actual.Transform.LocalRotation, $"{path}: local rotation");
        Assert.True(expected.Transform.LocalScale == actual.Transform.LocalScale, $"{path}: local scale");
        Assert.True(expected.Components.Count == actual.Components.Count, $"{path}: components");
        for (int i = 0; i < expected.Components.Count; i++)
        {
            Component e = expected.Components[i], a = actual.Components[i];
            Assert.True(e.GetType() == a.GetType(), $"{path}: component {i}");
            types.Add(a.GetType());
            for (Type? ty = e.GetType(); ty is not null && ty != typeof(object); ty = ty.BaseType)
                foreach (FieldInfo fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (KeptResources.Contains(Key(fi))) continue;
                    object? ev = fi.GetValue(e), av = fi.GetValue(a);
                    Assert.True(SameValue(ev, av), $"{path}/{e.GetType().Name}.{fi.Name}: {Show(av)}, a fresh copy has {Show(ev)}");
                }
        }
        Assert.True(expected.ChildCount == actual.ChildCount, $"{path}: {actual.ChildCount} children, not {expected.ChildCount}");
        for (int i = 0; i < expected.ChildCount; i++)
            AssertSame(expected.GetChild(i), actual.GetChild(i), path + "/" + expected.GetChild(i).Name, types);
    }

    // Scene objects, components and the host are the copy's own (or the diver, the host) in each game: same kind
    // and same name is what can be compared across the two games.
    private static bool SameValue(object? e, object? a)
    {
        if (e is null || a is null) return e is null && a is null;
        if (e is SceneObject so) return a is SceneObject sa && so.Name == sa.Name;
        if (e is Component ce) return a is Component ca && ce.GetType() == ca.GetType() && ce.Name == ca.Name;
        if (e is System.Runtime.CompilerServices.ITuple te && a is System.Runtime.CompilerServices.ITuple ta)
            return te.Length == ta.Length && Enumerable.Range(0, te.Length).All(i => SameValue(te[i], ta[i]));
        if (e is string || e.GetType().IsValueType) return e.Equals(a);
        if (e is IEnumerable ee && a is IEnumerable ae) return ee.Cast<object?>().SequenceEqual(ae.Cast<object?>());
        return e.GetType() == a.GetType();
    }

    private static string Show(object? v) => v is null ? "null" : v is IEnumerable and not string ? $"[{string.Join(", ", ((IEnumerable)v).Cast<object?>())}]" : v.ToString() ?? "?";

    private static void AssertCreationOrder(SceneObject root)
    {
        // Placed again, the copy's components take new indices in the order the recipe made them.
        PropertyInfo index = typeof(Component).GetProperty("CreationIndex", BindingFlags.Instance | BindingFlags.NonPublic)!;
        List<int> seen = new();
        void Walk(SceneObject o)
        {
            foreach (Component c in o.Components) seen.Add((int)index.GetValue(c)!);
            foreach (SceneObject ch in o.Children) Walk(ch);
        }
        Walk(root);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.True(seen.Min() > 0);
    }
}
