using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fathom.Desktop.Platform;

/// <summary>
/// Compiles the game's code before its first call, on a background thread of low priority, so that the
/// frame that first starts a dive, shows a screen or loses a life does not stop to compile what it runs: under the
/// JIT a method is compiled on the thread that first calls it, and those first frames ran 8 to 35 ms.
/// It reads the metadata of the game's assemblies and of the libraries the frames call, and prepares every method
/// with a body that needs no type arguments, then every method of a closed generic type and every generic method
/// the code names with types of its own (a list of floats, a dictionary keyed by a tuple), which the framework's
/// precompiled code does not hold. Preparing a method is what its first call would do (the first tier, or the
/// full compile with the tiers off), so the frame then runs that code; the compile counters show it.
/// The handles are all resolved first, in a few tens of milliseconds beside the boot, because resolving is what
/// allocates: the compiling after it adds next to nothing to the heap, so it brings no collection into the play.
/// The native build has nothing to compile and starts no thread.
/// </summary>
internal sealed partial class CodeWarmer : IDisposable
{
    private readonly Assembly[] _assemblies;
    private readonly MethodBase? _frame;
    private readonly Thread? _thread;
    private volatile bool _stop;
    private int _prepared;

    // Set when the compiling may begin: the window holds it until its first frame is on screen.
    private readonly ManualResetEventSlim _go;

    private CodeWarmer(Assembly[] assemblies, bool start, bool compileNow = true, MethodBase? frame = null)
    {
        _assemblies = assemblies;
        _frame = frame;
        _go = new ManualResetEventSlim(compileNow);
        if (!start) return;
        _thread = new Thread(Work) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.Lowest };
        _thread.Start();
    }

    /// <summary>Starts warming the given assemblies' code, first to last (the ones the first frames need first).</summary>
    public static CodeWarmer Start(params Assembly[] assemblies) => new(assemblies, RuntimeFeature.IsDynamicCodeCompiled);

    /// <summary>Starts warming the given assemblies' code, what <paramref name="frame"/> calls first.</summary>
    public static CodeWarmer Start(MethodBase frame, params Assembly[] assemblies) => new(assemblies, RuntimeFeature.IsDynamicCodeCompiled, frame: frame);

    /// <summary>No warming: the code compiles at its first call.</summary>
    public static CodeWarmer Off() => new([], false);

    /// <summary>The game's code and the libraries its frames call: what the frame calls first, nearest first, then
    /// the rest, the game's logic first.</summary>
    /// <param name="compileNow">False resolves at once but compiles only after <see cref="Compile"/>: the window's
    /// start-up then shares the machine with the short resolving alone.</param>
    /// <param name="frame">The method the window calls each frame; the game window's by default.</param>
    public static CodeWarmer ForGame(bool compileNow = true, MethodBase? frame = null) => new([typeof(Game.FathomGame).Assembly, typeof(Host.Runtime.GameHost).Assembly,
        typeof(CodeWarmer).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(Raylib_cs.Raylib).Assembly],
        RuntimeFeature.IsDynamicCodeCompiled, compileNow, frame ?? typeof(Window.GameWindow).GetMethod(nameof(Window.GameWindow.Step)));

    /// <summary>Lets the compiling begin (once the resolving is done).</summary>
    public void Compile() => _go.Set();

    /// <summary>Whether a thread was started (not in the native build).</summary>
    public bool Started => _thread is not null;

    /// <summary>Methods prepared so far (compiled now, or found compiled already).</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    /// <summary>Set when the walk is over: what it prepared, how long it took, what the runtime compiled for it.</summary>
    public string? Summary { get; private set; }

    /// <summary>Waits for the walk to end; true when it has (or never started).</summary>
    public bool Wait(TimeSpan timeout) => _thread is null || _thread.Join(timeout);

    // Below the frame's and the rasteriser's threads, but above the batch work a shared machine runs at nice 15-19,
    // which at 19 kept the warming from reaching the dive's first frames.
    private const int Nice = 10;

    private void Work()
    {
        try { Warm(); }
        catch (Exception e)
        {
            // Warming is only ahead of time: whatever stops it, the code still compiles at its first call, and the
            // game must not fall with it (an exception left on this thread would end the process).
            Summary = $"stopped after {Prepared} methods: {e.GetType().Name}: {e.Message}";
        }
    }

    private void Warm()
    {
        LowerPriority();
        long started = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var methods = new List<Prep>(16384);
        int skipped = 0;
        FrameworkOwn(methods);
        // What the frame calls, nearest first: the dive's first frames find their code ready soonest.
        List<long> order = _frame is null ? [] : CallOrder.From(_assemblies, _frame);
        var inside = new Inside(order);
        // Assembly by assembly, the game's logic first: its own methods, then the instantiations it names.
        for (int i = 0; i < _assemblies.Length; i++)
        {
            Definitions(_assemblies[i], i, methods, ref skipped);
            Instantiations(_assemblies[i], i, methods, inside, ref skipped);
            FieldTypes(_assemblies[i], methods, ref skipped);
        }
        InCallOrder(methods, order, out int reached);
        double resolveMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        long resolveBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Two threads take the next method in turn, so the order (what the first dive needs first) holds and the
        // code the dive's start needs is ready twice as soon on a busy machine.
        _methods = methods;
        _go.Wait();
        Share other = default;
        var helper = new Thread(() => other = CompileShare()) { IsBackground = true, Name = "code warmer 2", Priority = ThreadPriority.Lowest };
        helper.Start();
        Share mine = CompileShare();
        helper.Join();
        if (_stop) return;
        Summary ??= $"{Prepared} methods prepared off the frame thread in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms " +
                  $"({mine.Compiled + other.Compiled} compiled, {(mine.Compiling + other.Compiling).TotalMilliseconds:F0} ms of compiling on two threads; " +
                  $"resolved in {resolveMs:F0} ms, {resolveBytes / 1024} KB, {reached} first in the frame's call order; {(mine.Bytes + other.Bytes) / 1024} KB while compiling; " +
                  $"{mine.Refused + other.Refused} refused, {skipped} unresolved)";
    }

    private List<Prep> _methods = [];

    /// <summary>A method to prepare: its handle, the type arguments of its generic type if any, and whether it is virtual.</summary>
    /// <param name="Key">Where the code names it, for the call order (<see cref="CallOrder.Key"/>); 0 for the methods of a field's type.</param>
    private readonly record struct Prep(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Instantiation, bool Virtual, long Key = 0);
    private int _next = -1;

    private readonly record struct Share(long Compiled, TimeSpan Compiling, long Bytes, int Refused);

    /// <summary>Prepares the next method not yet taken until none is left; what this thread compiled for it.</summary>
    private Share CompileShare()
    {
        try
        {
            LowerPriority();
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            TimeSpan compiling = JitInfo.GetCompilationTime(currentThread: true);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int refused = 0;
            for (int i = Interlocked.Increment(ref _next); i < _methods.Count && !_stop; i = Interlocked.Increment(ref _next))
            {
                (RuntimeMethodHandle m, RuntimeTypeHandle[]? instantiation, bool isVirtual, _) = _methods[i];
                try
                {
                    // A virtual method (an override, an interface's method) gets its own entry point only when
                    // something asks for one, and until then preparing it compiles nothing: the call through its
                    // type's table or the interface compiled it later on the frame thread. Asking for its address
                    // makes that entry point, which the compile then fills and the table's first call finds.
                    if (isVirtual) _ = m.GetFunctionPointer();
                    if (instantiation is null) RuntimeHelpers.PrepareMethod(m);
                    else RuntimeHelpers.PrepareMethod(m, instantiation);
                    Interlocked.Increment(ref _prepared);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException
                                              or FileNotFoundException or MissingMethodException or NotSupportedException)
                {
                    // A constraint the runtime checks only at a real call, a library missing here: compiled at its first call as before.
                    refused++;
                }
            }
            return new Share(JitInfo.GetCompiledMethodCount(currentThread: true) - compiled, JitInfo.GetCompilationTime(currentThread: true) - compiling,
                GC.GetAllocatedBytesForCurrentThread() - allocated, refused);
        }
        catch (Exception e)
        {
            // As in Work: the warming may stop, the game may not (this may be the second thread).
            Summary ??= $"stopped after {Prepared} methods: {e.GetType().Name}: {e.Message}";
            return default;
        }
    }

    /// <summary>The methods the frame reaches first, in the walk's order, then the rest as they were (sorted in
    /// place by rank: the list is the start-up's largest, and is not copied).</summary>
    private static void InCallOrder(List<Prep> methods, List<long> order, out int reached)
    {
        reached = 0;
        if (order.Count == 0) return;
        var rank = new Dictionary<long, int>(order.Count);
        for (int i = 0; i < order.Count; i++) rank.TryAdd(order[i], i);
        var ranks = new long[methods.Count];
        long n = methods.Count;
        for (int i = 0; i < methods.Count; i++)
        {
            // The entries of a reached key (an instantiation and what it calls inside) take its walk's rank, in
            // their own order; the rest follow in theirs.
            if (methods[i].Key != 0 && rank.TryGetValue(methods[i].Key, out int r))
            {
                ranks[i] = r * n + i;
                reached++;
            }
            else ranks[i] = order.Count * n + i;
        }
        ranks.AsSpan().Sort(CollectionsMarshal.AsSpan(methods));
    }

    /// <summary>
    /// The generic instantiations that a reached instantiation calls inside, with its own type arguments (a span of
    /// floats filled, a span made over a struct of ours), three calls deep. With the tiers on, the first tier inlines
    /// nothing, so these compiled on the frame thread at their first call although their caller was prepared; no
    /// metadata of ours names them. Only those with a value type among their arguments: the others share code that
    /// the framework's precompiled image holds.
    /// </summary>
    private sealed class Inside(List<long> order)
    {
        private const int Depth = 3;
        private readonly HashSet<long> _reached = [.. order];
        private readonly HashSet<RuntimeMethodHandle> _seen = [];
        private readonly (OperandType[] One, OperandType[] Two) _operands = CallOrder.MakeOperands();

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
        public void Walk(MethodBase m, long key, List<Prep> methods)
        {
            if (_reached.Contains(key) && IsInstantiation(m)) Calls(m, key, methods, Depth);
        }

        private static bool IsInstantiation(MethodBase m) => m.IsGenericMethod || m.DeclaringType is { IsGenericType: true };

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
        private void Calls(MethodBase m, long key, List<Prep> methods, int depth)
        {
            byte[]? il;
            try { il = m.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (IsUnresolvable(e) || e is InvalidOperationException) { return; }
            if (il is null) return;
            Type[] typeArguments = m.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes;
            Type[] methodArguments = m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes;
            int at = 0;
            for (int token; (token = CallOrder.NextCall(il, ref at, _operands, out _)) != 0;)
            {
                MethodBase? callee;
                try { callee = m.Module.ResolveMethod(token, typeArguments, methodArguments); }
                catch (Exception e) when (IsUnresolvable(e)) { continue; }
                if (callee is null || !IsInstantiation(callee) || callee.ContainsGenericParameters || !WithValueType(callee)) continue;
                if (!_seen.Add(callee.MethodHandle)) continue;
                if (!callee.IsAbstract && (callee.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) == 0
                    && (callee.Attributes & MethodAttributes.PinvokeImpl) == 0)
                    methods.Add(new Prep(callee.MethodHandle, callee.DeclaringType is { IsGenericType: true } d ? TypeHandles(d.GetGenericArguments()) : null,
                        callee.IsVirtual, key));
                if (depth > 1) Calls(callee, key, methods, depth - 1);
            }
        }

        private static bool WithValueType(MethodBase m)
        {
            if (m.IsGenericMethod && Array.Exists(m.GetGenericArguments(), static a => a.IsValueType)) return true;
            return m.DeclaringType is { IsGenericType: true } t && Array.Exists(t.GetGenericArguments(), static a => a.IsValueType);
        }

        private static RuntimeTypeHandle[] TypeHandles(Type[] types) => Array.ConvertAll(types, static a => a.TypeHandle);
    }

    /// <summary>
    /// The framework's own generic instantiations that its precompiled code leaves to a first call and that play
    /// reaches only through the framework (no metadata of ours names them): the seeded generator's draws convert
    /// their sample with <c>double.ConvertToIntegerNative&lt;int&gt;</c>, which compiled on the frame thread the first
    /// time a dive drew a number there.
    /// </summary>
    private static void FrameworkOwn(List<Prep> methods) =>
        methods.Add(new Prep(new Func<double, int>(double.ConvertToIntegerNative<int>).Method.MethodHandle, null, false));

    /// <summary>Every method with a body and no type parameters, of its own or of its type.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    private static unsafe void Definitions(Assembly assembly, int index, List<Prep> methods, ref int skipped)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var md = new MetadataReader(blob, length);
        ModuleHandle module = assembly.ManifestModule.ModuleHandle;
        foreach (TypeDefinitionHandle th in md.TypeDefinitions)
        {
            TypeDefinition type = md.GetTypeDefinition(th);
            if (type.GetGenericParameters().Count > 0) continue;   // a nested type carries its outer type's parameters too
            foreach (MethodDefinitionHandle mh in type.GetMethods())
            {
                MethodDefinition method = md.GetMethodDefinition(mh);
                if ((method.Attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) != 0) continue;
                if ((method.ImplAttributes & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0) continue;
                if (method.RelativeVirtualAddress == 0 || method.GetGenericParameters().Count > 0) continue;
                int token = MetadataTokens.GetToken(mh);
                try { methods.Add(new Prep(module.ResolveMethodHandle(token), null, (method.Attributes & MethodAttributes.Virtual) != 0, CallOrder.Key(index, token))); }
                catch (Exception e) when (IsUnresolvable(e)) { skipped++; }
            }
        }
    }

    /// <summary>The methods of closed generic types and the generic methods that the code calls with types of its own.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    private static unsafe void Instantiations(Assembly assembly, int index, List<Prep> methods, Inside inside, ref int skipped)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var md = new MetadataReader(blob, length);
        ModuleHandle module = assembly.ManifestModule.ModuleHandle;
        foreach (MemberReferenceHandle rh in md.MemberReferences)
        {
            MemberReference r = md.GetMemberReference(rh);
            if (r.GetKind() != MemberReferenceKind.Method || r.Parent.Kind != HandleKind.TypeSpecification) continue;
            if (Open(md, md.GetTypeSpecification((TypeSpecificationHandle)r.Parent).Signature)) continue;
            AddWithBody(module, index, MetadataTokens.GetToken(rh), MetadataTokens.GetToken(r.Parent), methods, inside, ref skipped);
        }
        int instantiations = md.GetTableRowCount(TableIndex.MethodSpec);
        for (int row = 1; row <= instantiations; row++)
        {
            MethodSpecificationHandle sh = MetadataTokens.MethodSpecificationHandle(row);
            MethodSpecification instantiation = md.GetMethodSpecification(sh);
            if (Open(md, instantiation.Signature)) continue;
            int parent = 0;
            if (instantiation.Method.Kind == HandleKind.MemberReference)
            {
                EntityHandle p = md.GetMemberReference((MemberReferenceHandle)instantiation.Method).Parent;
                if (p.Kind == HandleKind.TypeSpecification)
                {
                    if (Open(md, md.GetTypeSpecification((TypeSpecificationHandle)p).Signature)) continue;
                    parent = MetadataTokens.GetToken(p);
                }
            }
            AddWithBody(module, index, MetadataTokens.GetToken(sh), parent, methods, inside, ref skipped);
        }
    }

    /// <summary>Adds a named instantiation unless it has no body to compile (an interface's or an abstract method).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    private static void AddWithBody(ModuleHandle module, int index, int token, int parentToken, List<Prep> methods, Inside inside, ref int skipped)
    {
        try
        {
            RuntimeMethodHandle h = module.ResolveMethodHandle(token);
            MethodBase? m = parentToken == 0 ? MethodBase.GetMethodFromHandle(h) : MethodBase.GetMethodFromHandle(h, module.ResolveTypeHandle(parentToken));
            if (m is null || m.IsAbstract || (m.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0
                || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
            long key = CallOrder.Key(index, token);
            methods.Add(new Prep(h, null, m.IsVirtual, key));
            inside.Walk(m, key, methods);
        }
        catch (Exception e) when (IsUnresolvable(e)) { skipped++; }
    }

    /// <summary>
    /// Every method of the closed generic types that the assembly's types keep in their fields, where a value type
    /// takes part (a list of floats, a dictionary keyed by a tuple): their inner steps (a list's growth, a
    /// dictionary's insertion) are compiled for them alone, and run first deep in play, when the list first grows.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Runs only where code is compiled at run time.")]
    private static unsafe void FieldTypes(Assembly assembly, List<Prep> methods, ref int skipped)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var md = new MetadataReader(blob, length);
        ModuleHandle module = assembly.ManifestModule.ModuleHandle;
        var seen = new HashSet<Type>();
        foreach (TypeDefinitionHandle th in md.TypeDefinitions)
        {
            TypeDefinition type = md.GetTypeDefinition(th);
            if (type.GetGenericParameters().Count > 0) continue;
            foreach (FieldDefinitionHandle fh in type.GetFields())
            {
                BlobReader sig = md.GetBlobReader(md.GetFieldDefinition(fh).Signature);
                if (sig.ReadSignatureHeader().Kind != SignatureKind.Field || sig.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) continue;
                Type t;
                try { t = FieldInfo.GetFieldFromHandle(module.ResolveFieldHandle(MetadataTokens.GetToken(fh))).FieldType; }
                catch (Exception e) when (IsUnresolvable(e)) { skipped++; continue; }
                if (t.IsInterface || t.ContainsGenericParameters || !Array.Exists(t.GenericTypeArguments, static a => a.IsValueType) || !seen.Add(t)) continue;
                AddMethods(t, methods);
                // The default comparer of a value type, which a dictionary, a set or a search over it calls.
                foreach (Type a in t.GenericTypeArguments)
                {
                    if (!a.IsValueType || a.IsByRefLike) continue;
                    try
                    {
                        Type comparer = typeof(EqualityComparer<>).MakeGenericType(a);
                        if (!seen.Add(comparer)) continue;
                        AddMethods(comparer, methods);
                        if (comparer.GetProperty(nameof(EqualityComparer<int>.Default))?.GetValue(null)?.GetType() is { IsGenericType: true } chosen) AddMethods(chosen, methods);
                    }
                    catch (Exception e) when (IsUnresolvable(e) || e is TargetInvocationException) { skipped++; }
                }
            }
        }
    }

    /// <summary>Every method of a closed generic type that has code of its own, and of its nested generic types.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Runs only where code is compiled at run time.")]
    private static void AddMethods(Type t, List<Prep> methods)
    {
        RuntimeTypeHandle[] instantiation = Array.ConvertAll(t.GenericTypeArguments, static a => a.TypeHandle);
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (MethodInfo m in t.GetMethods(all))
            if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) == 0)
                methods.Add(new Prep(m.MethodHandle, instantiation, m.IsVirtual));
        foreach (ConstructorInfo c in t.GetConstructors(all)) methods.Add(new Prep(c.MethodHandle, instantiation, false));
        // Its nested generic types over the same arguments (a sorted list's key and value views, an enumerator),
        // which the code reaches only through an interface, so no metadata of ours names them.
        if (!t.IsGenericType || t.IsGenericTypeDefinition) return;
        foreach (Type nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.IsInterface || nested.GetGenericArguments().Length != t.GenericTypeArguments.Length) continue;
            Type closed;
            try { closed = nested.MakeGenericType(t.GenericTypeArguments); }
            catch (ArgumentException) { continue; }   // a constraint of its own that these arguments do not meet
            AddMethods(closed, methods);
        }
    }

    private static bool IsUnresolvable(Exception e) =>
        e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingMethodException or NotSupportedException;

    /// <summary>
    /// Whether a signature may name a type parameter, which only a caller's context can fill. It looks for the
    /// parameters' element types anywhere in the bytes, so a few closed ones are passed over too, never the reverse.
    /// </summary>
    private static bool Open(MetadataReader md, BlobHandle signature)
    {
        BlobReader r = md.GetBlobReader(signature);
        while (r.RemainingBytes > 0)
        {
            byte b = r.ReadByte();
            if (b is (byte)SignatureTypeCode.GenericTypeParameter or (byte)SignatureTypeCode.GenericMethodParameter) return true;
        }
        return false;
    }

    /// <summary>
    /// The thread's priority lowered, so that it takes only what the frame and the rasteriser leave. Linux keeps a
    /// nice value for each thread, which .NET's thread priority does not set.
    /// </summary>
    private static void LowerPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = Native.SetPriority(0, Native.GetTid(), Nice); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Dispose()
    {
        _stop = true;
        _go.Set();   // a warming still held ends rather than waits
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "setpriority")]
        public static partial int SetPriority(int which, int who, int priority);

        [LibraryImport("libc", EntryPoint = "gettid")]
        public static partial int GetTid();
    }
}
