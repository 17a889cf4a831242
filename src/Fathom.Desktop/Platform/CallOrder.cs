using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Fathom.Desktop.Platform;

/// <summary>
/// The methods a frame reaches, nearest first: a walk of the calls in the code (breadth first, from the method the
/// window calls each frame), so the code warming can compile what the first frames of a dive run before the rest
/// (menus, reports, files). A call through a virtual or interface method reaches every virtual method of that name
/// in the assemblies (more than the calls can reach, never less); a type's static constructor comes with its first
/// method; a call to a generic instantiation reaches that instantiation and the generic method's own calls.
/// It reads the metadata and the code from the assemblies' files only; it touches nothing of the game.
/// </summary>
internal static class CallOrder
{
    /// <summary>A method as (assembly index in the list) &lt;&lt; 32 | its token: a definition, a member
    /// reference on a generic instantiation or a method instantiation, as the assembly's code names it.</summary>
    public static long Key(int assembly, int token) => ((long)assembly << 32) | (uint)token;

    /// <summary>The keys the frame reaches, nearest first; empty when an assembly's file cannot be read.</summary>
    public static List<long> From(Assembly[] assemblies, MethodBase frame)
    {
        var walk = new Walk(assemblies);
        try { return walk.Run(frame); }
        finally { walk.Dispose(); }
    }

    /// <summary>The operand of each opcode, from the framework's own table: one-byte opcodes, then those after 0xFE.</summary>
    internal static (OperandType[] One, OperandType[] Two) MakeOperands()
    {
        var one = new OperandType[256];
        var two = new OperandType[256];
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) one[v] = op.OperandType;
            else two[v & 0xFF] = op.OperandType;
        }
        return (one, two);
    }

    /// <summary>
    /// The token of the next method the code calls, makes a delegate of or constructs (0 at the end), from
    /// <paramref name="at"/> on; whether it is a virtual call (callvirt, ldvirtftn).
    /// </summary>
    internal static int NextCall(ReadOnlySpan<byte> il, ref int at, (OperandType[] One, OperandType[] Two) operands, out bool virtualCall)
    {
        while (at < il.Length)
        {
            byte op = il[at++];
            virtualCall = op == 0x6F;   // callvirt
            OperandType operand;
            if (op == 0xFE)
            {
                if (at >= il.Length) break;
                byte second = il[at++];
                virtualCall = second == 0x07;   // ldvirtftn
                operand = operands.Two[second];
            }
            else operand = operands.One[op];
            switch (operand)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                case OperandType.InlineSwitch:
                    if (at + 4 > il.Length) return 0;
                    at += 4 + 4 * BinaryPrimitives.ReadInt32LittleEndian(il[at..]);
                    break;
                case OperandType.InlineMethod:
                    if (at + 4 > il.Length) return 0;
                    int token = BinaryPrimitives.ReadInt32LittleEndian(il[at..]);
                    at += 4;
                    return token;
                default: at += 4; break;
            }
        }
        virtualCall = false;
        return 0;
    }

    private sealed class Walk : IDisposable
    {
        private readonly Assembly[] _assemblies;
        private readonly PEReader?[] _pe;
        private readonly MetadataReader?[] _md;
        // "Namespace.Type+Nested" to its definition's key, across the assemblies (for calls from one to another).
        private readonly Dictionary<string, long> _types = [];
        // A virtual method's name to every virtual definition of that name.
        private readonly Dictionary<string, List<long>> _virtualByName = [];
        private readonly Dictionary<long, long> _staticConstructor = [];   // a type's key to its .cctor's
        // What is done, by assembly and row, in tables of flags rather than sets (the walk is a start-up's work and
        // should allocate little): each method reached once, each called method (as a call site names it) looked up
        // once, each virtual name expanded once, each referenced type named once.
        private readonly Rows[] _rows;
        private readonly HashSet<string> _virtualNamesDone = [];
        private readonly List<long> _order = new(8192);
        private readonly Queue<long> _bodies = new(1024);
        private readonly (OperandType[] One, OperandType[] Two) _operands = MakeOperands();

        public Walk(Assembly[] assemblies)
        {
            _assemblies = assemblies;
            _pe = new PEReader?[assemblies.Length];
            _md = new MetadataReader?[assemblies.Length];
            _rows = new Rows[assemblies.Length];
        }

        /// <summary>Flags by row of one assembly's method tables, and where its type references lead.</summary>
        private sealed class Rows(MetadataReader md)
        {
            public readonly Flags Reached = new(md), Called = new(md), CalledVirtually = new(md);
            // A type reference's row to the key of one of our types, or -1 when it is none of ours; 0 not yet known.
            public readonly long[] TypeRefs = new long[md.GetTableRowCount(TableIndex.TypeRef) + 1];
        }

        /// <summary>One flag per method definition, member reference and method instantiation.</summary>
        private sealed class Flags(MetadataReader md)
        {
            private readonly bool[] _defs = new bool[md.GetTableRowCount(TableIndex.MethodDef) + 1];
            private readonly bool[] _refs = new bool[md.GetTableRowCount(TableIndex.MemberRef) + 1];
            private readonly bool[] _specs = new bool[md.GetTableRowCount(TableIndex.MethodSpec) + 1];

            /// <summary>Sets the flag; false when it was set already (or the token is of another table).</summary>
            public bool Add(int token)
            {
                bool[]? table = (token >>> 24) switch { 0x06 => _defs, 0x0A => _refs, 0x2B => _specs, _ => null };
                int row = token & 0xFFFFFF;
                if (table is null || (uint)row >= (uint)table.Length || table[row]) return false;
                table[row] = true;
                return true;
            }
        }

        [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "A bundled assembly has no file: its empty location leaves the plain order.")]
        public List<long> Run(MethodBase frame)
        {
            int root = Array.IndexOf(_assemblies, frame.Module.Assembly);
            if (root < 0) return [];
            for (int a = 0; a < _assemblies.Length; a++)
            {
                string file = _assemblies[a].Location;
                if (file.Length == 0 || !File.Exists(file)) return [];   // a bundled build: the plain order stands
                _pe[a] = new PEReader(File.OpenRead(file));
                _md[a] = _pe[a]!.GetMetadataReader();
                _rows[a] = new Rows(_md[a]!);
                Index(a);
            }
            Reach(Key(root, frame.MetadataToken));
            while (_bodies.TryDequeue(out long m)) Calls(m);
            return _order;
        }

        private void Index(int a)
        {
            MetadataReader md = _md[a]!;
            foreach (TypeDefinitionHandle th in md.TypeDefinitions)
            {
                long type = Key(a, MetadataTokens.GetToken(th));
                _types.TryAdd(TypeName(md, th), type);
                foreach (MethodDefinitionHandle mh in md.GetTypeDefinition(th).GetMethods())
                {
                    MethodDefinition m = md.GetMethodDefinition(mh);
                    if (m.RelativeVirtualAddress == 0) continue;
                    long key = Key(a, MetadataTokens.GetToken(mh));
                    if (md.StringComparer.Equals(m.Name, ".cctor")) _staticConstructor[type] = key;
                    if ((m.Attributes & MethodAttributes.Virtual) == 0) continue;
                    string name = md.GetString(m.Name);
                    if (!_virtualByName.TryGetValue(name, out List<long>? list)) _virtualByName[name] = list = new List<long>(1);
                    list.Add(key);
                }
            }
        }

        /// <summary>Takes a method in the order (once) and, if it is a definition with code, its calls to walk.</summary>
        private void Reach(long key)
        {
            var a = (int)(key >> 32);
            if (!_rows[a].Reached.Add((int)key)) return;
            _order.Add(key);
            EntityHandle h = MetadataTokens.EntityHandle((int)key);
            if (h.Kind != HandleKind.MethodDefinition) return;
            MethodDefinition m = _md[a]!.GetMethodDefinition((MethodDefinitionHandle)h);
            if (m.RelativeVirtualAddress == 0) return;
            _bodies.Enqueue(key);
            if (_staticConstructor.TryGetValue(Key(a, MetadataTokens.GetToken(m.GetDeclaringType())), out long cctor)) Reach(cctor);
        }

        /// <summary>Reaches every method the body calls, makes a delegate of or constructs.</summary>
        private void Calls(long key)
        {
            var a = (int)(key >> 32);
            MetadataReader md = _md[a]!;
            MethodDefinition method = md.GetMethodDefinition((MethodDefinitionHandle)MetadataTokens.EntityHandle((int)key));
            BlobReader body = _pe[a]!.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
            ReadOnlySpan<byte> il;
            unsafe { il = new ReadOnlySpan<byte>(body.StartPointer, body.Length); }
            int at = 0;
            for (int token; (token = NextCall(il, ref at, _operands, out bool virtualCall)) != 0;) Called(a, token, virtualCall);
        }

        private void Called(int a, int token, bool virtualCall)
        {
            long site = Key(a, token);
            bool first = _rows[a].Called.Add(token);
            if (!first && (!virtualCall || !_rows[a].CalledVirtually.Add(token))) return;
            if (virtualCall) _rows[a].CalledVirtually.Add(token);
            MetadataReader md = _md[a]!;
            EntityHandle h = MetadataTokens.EntityHandle(token);
            if (h.Kind == HandleKind.MethodSpecification)
            {
                Reach(site);   // the instantiation itself, as the code names it
                h = md.GetMethodSpecification((MethodSpecificationHandle)h).Method;
            }
            StringHandle name;
            if (h.Kind == HandleKind.MethodDefinition)
            {
                name = md.GetMethodDefinition((MethodDefinitionHandle)h).Name;
                Reach(Key(a, MetadataTokens.GetToken(h)));
            }
            else if (h.Kind == HandleKind.MemberReference)
            {
                MemberReference r = md.GetMemberReference((MemberReferenceHandle)h);
                name = r.Name;
                EntityHandle parent = r.Parent;
                if (parent.Kind == HandleKind.TypeSpecification)
                {
                    Reach(Key(a, MetadataTokens.GetToken(h)));   // a method of a closed generic type, as named here
                    parent = GenericType(md, (TypeSpecificationHandle)parent);
                }
                if (first && parent.Kind == HandleKind.TypeReference) Elsewhere(a, (TypeReferenceHandle)parent, name);
                else if (first && parent.Kind == HandleKind.TypeDefinition) Named(a, parent, md.GetString(name));
            }
            else return;
            if (virtualCall)
            {
                string called = md.GetString(name);
                if (_virtualNamesDone.Add(called) && _virtualByName.TryGetValue(called, out List<long>? list))
                    foreach (long k in list) Reach(k);
            }
        }

        /// <summary>A method of a type another assembly defines (one of ours, or the framework's: then nothing).</summary>
        private void Elsewhere(int a, TypeReferenceHandle typeRef, StringHandle name)
        {
            MetadataReader md = _md[a]!;
            ref long type = ref _rows[a].TypeRefs[MetadataTokens.GetRowNumber(typeRef)];
            if (type == 0) type = _types.TryGetValue(TypeName(md, typeRef), out long ours) ? ours : -1;
            if (type < 0) return;
            Named((int)(type >> 32), MetadataTokens.EntityHandle((int)type), md.GetString(name));
        }

        /// <summary>Every overload of the name in the type.</summary>
        private void Named(int a, EntityHandle type, string name)
        {
            MetadataReader md = _md[a]!;
            foreach (MethodDefinitionHandle mh in md.GetTypeDefinition((TypeDefinitionHandle)type).GetMethods())
                if (md.StringComparer.Equals(md.GetMethodDefinition(mh).Name, name)) Reach(Key(a, MetadataTokens.GetToken(mh)));
        }

        /// <summary>The generic type of an instantiation (<c>List&lt;int&gt;</c> to <c>List&lt;T&gt;</c>), or nil.</summary>
        private static EntityHandle GenericType(MetadataReader md, TypeSpecificationHandle instance)
        {
            BlobReader sig = md.GetBlobReader(md.GetTypeSpecification(instance).Signature);
            if (sig.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return default;
            sig.ReadSignatureTypeCode();   // class or value type
            return sig.ReadTypeHandle();
        }

        private static string TypeName(MetadataReader md, EntityHandle h)
        {
            if (h.Kind == HandleKind.TypeDefinition)
            {
                TypeDefinition t = md.GetTypeDefinition((TypeDefinitionHandle)h);
                TypeDefinitionHandle outer = t.GetDeclaringType();
                return outer.IsNil ? md.GetString(t.Namespace) + "." + md.GetString(t.Name) : TypeName(md, outer) + "+" + md.GetString(t.Name);
            }
            if (h.Kind == HandleKind.TypeReference)
            {
                TypeReference t = md.GetTypeReference((TypeReferenceHandle)h);
                return t.ResolutionScope.Kind == HandleKind.TypeReference
                    ? TypeName(md, (EntityHandle)t.ResolutionScope) + "+" + md.GetString(t.Name)
                    : md.GetString(t.Namespace) + "." + md.GetString(t.Name);
            }
            return "";
        }

        public void Dispose()
        {
            foreach (PEReader? pe in _pe) pe?.Dispose();
        }
    }
}
