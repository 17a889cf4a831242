using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using Fathom.Desktop.Platform;

namespace Fathom.Desktop.Tests.Platform;

public class CodeWarmerTests
{
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(3);

    [Fact]
    public void After_the_warming_first_calls_compile_nothing_on_the_calling_thread()
    {
        // The counter sees a first call on this thread: this fixture is called by nothing else.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(6, NotWarmedYet.Sum(3));
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) > before, "a first call compiled nothing: the counter cannot show the warming");

        using CodeWarmer warmer = CodeWarmer.Start(typeof(CodeWarmerTests).Assembly);
        Assert.True(warmer.Started);
        Assert.True(warmer.Wait(Long), "the warming did not end");
        Assert.NotNull(warmer.Summary);
        Assert.DoesNotContain("stopped", warmer.Summary);

        var fixture = new Warmed();
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = fixture.Total(5)       // a method and its static callee
                     + fixture.Grow(40)     // a list of a value type growing past its capacity: its inner steps
                     + fixture.Closed()     // a generic method named with a type of our own
                     + fixture.Looked("b")  // a dictionary over a tuple key, with its insertion's inner steps
                     + Through(new Implemented(), 4)    // interface methods of a type first made now, called through the interface
                     + Drawn(new Random(3))             // a seeded draw, whose framework code converts through a generic of its own
                     + fixture.Sorted();                // a sorted list's key view, a nested generic class reached through its interface
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(30 + 40 + 2 + 1 + 4 + 7 + 1 + 9, result);
        Assert.True(compiled == 0, $"{compiled} methods compiled at their first call after the warming");
    }

    [Fact]
    public void Framework_generics_that_a_reached_instantiation_calls_inside_are_prepared_too()
    {
        // Filling a span of a struct of ours runs the framework's fill for that struct, which no metadata of ours
        // names; with the tiers on (as here and as shipped) the first tier inlines nothing, so it compiles apart.
        MethodInfo frame = typeof(Filled).GetMethod(nameof(Filled.Frame))!;
        using CodeWarmer warmer = CodeWarmer.Start(frame, typeof(CodeWarmerTests).Assembly);
        Assert.True(warmer.Wait(Long), "the warming did not end");
        Assert.DoesNotContain("stopped", warmer.Summary);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = Filled.Frame(6);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(6 * 5, result);
        Assert.True(compiled == 0, $"{compiled} methods compiled at their first call after the warming");
    }

    [Fact]
    public void The_game_and_its_libraries_are_walked_to_the_end_without_an_error()
    {
        // Real assemblies hold what cannot be prepared (native callbacks, constraints checked at a call): it is passed over.
        using CodeWarmer warmer = CodeWarmer.ForGame();
        Assert.True(warmer.Wait(Long), "the warming did not end");
        Assert.NotNull(warmer.Summary);
        Assert.DoesNotContain("stopped", warmer.Summary);
        Assert.True(warmer.Prepared > 5000, warmer.Summary);
    }

    [Fact]
    public void The_frames_call_order_reaches_the_dives_code_through_interfaces_and_not_the_programs_entry()
    {
        Assembly game = typeof(Game.FathomGame).Assembly, host = typeof(Host.Runtime.GameHost).Assembly, desktop = typeof(CodeWarmer).Assembly;
        Assembly physics = typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;
        Assembly[] assemblies = [game, host, desktop, physics, typeof(Raylib_cs.Raylib).Assembly];
        List<long> order = CallOrder.From(assemblies, typeof(Fathom.Desktop.Window.GameWindow).GetMethod(nameof(Fathom.Desktop.Window.GameWindow.Step))!);
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int Rank(Assembly a, string type, string method)
        {
            MethodInfo m = a.GetType(type, throwOnError: true)!.GetMethod(method, any)!;
            return order.IndexOf(CallOrder.Key(Array.IndexOf(assemblies, a), m.MetadataToken));
        }

        Assert.Equal(0, Rank(desktop, "Fathom.Desktop.Window.GameWindow", "Step"));
        Assert.True(Rank(desktop, "Fathom.Desktop.Rendering.ParticleDrawer", "Splash") > 0);
        // Called by the physics library through its broad-phase interface, and by the scheduler through IEnumerator<float>.
        Assert.True(Rank(host, "Fathom.Host.Physics.PairBroadPhase", "TouchProxy") > 0);
        Assert.True(Rank(game, "Fathom.Game.Audio.SoundManager+MusicRun", "MoveNext") > 0);
        Assert.True(Rank(physics, "nkast.Aether.Physics2D.Dynamics.World", "QueryAABBCallback") > 0);
        // The program's entry is where the frames come from, never where they go; nothing is walked twice.
        Assert.Equal(-1, order.IndexOf(CallOrder.Key(Array.IndexOf(assemblies, desktop), desktop.EntryPoint!.MetadataToken)));
        Assert.Equal(order.Count, order.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // held for the window's first frame, which never came: it must not wait for ever
    public void Disposing_stops_the_walk(bool compileNow)
    {
        CodeWarmer warmer = CodeWarmer.ForGame(compileNow);
        warmer.Dispose();
        Assert.True(warmer.Wait(Long), "the warming went on after it was stopped");
        Assert.Null(warmer.Summary);
    }

    [Fact]
    public void A_held_warming_compiles_only_once_let_go()
    {
        using CodeWarmer warmer = CodeWarmer.ForGame(compileNow: false);
        Assert.False(warmer.Wait(TimeSpan.FromSeconds(1)));
        Assert.Equal(0, warmer.Prepared);
        warmer.Compile();
        Assert.True(warmer.Wait(Long), "the warming did not end");
        Assert.True(warmer.Prepared > 5000, warmer.Summary);
    }

    private static class NotWarmedYet
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int n) => n <= 0 ? 0 : n + Sum(n - 1);
    }

    private readonly record struct Mark(int Value);

    private readonly record struct Filler(int Value);

    private static class Filled
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Frame(int n)
        {
            Span<Filler> fillers = new Filler[n];
            fillers.Fill(new Filler(5));
            int sum = 0;
            foreach (Filler f in fillers) sum += f.Value;
            return sum;
        }
    }

    // A library calls these through its interface, as the physics calls its broad phase: virtual methods, which the
    // runtime gives an entry point of their own only when something asks for one.
    private interface ICounted
    {
        int Count(int n);
        int Seven { get; }
    }

    private sealed class Implemented : ICounted
    {
        public int Count(int n) => n;
        public int Seven => 7;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Drawn(Random random) => random.Next(1, 2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Through(ICounted counted, int n) => counted.Count(n) + counted.Seven;

    private sealed class Warmed
    {
        private readonly List<Mark> _marks = new(1);
        private readonly Dictionary<(string, int), Mark> _looked = [];
        private readonly SortedList<Mark, long> _sorted = new() { [new Mark(9)] = 1 };

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Sorted() => _sorted.Keys[0].Value;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Total(int n)
        {
            int sum = 0;
            for (int i = 0; i < n; i++) sum += Step(i);
            return sum;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int Step(int i) => i * 3;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Grow(int n)
        {
            for (int i = 0; i < n; i++) _marks.Add(new Mark(i));
            return _marks.Count;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Closed() => Echo(new Mark(2)).Value;

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static T Echo<T>(T value) => value;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Looked(string key)
        {
            _looked[(key, 1)] = new Mark(1);
            return _looked.TryGetValue((key, 1), out Mark m) ? m.Value : -1;
        }
    }
}
