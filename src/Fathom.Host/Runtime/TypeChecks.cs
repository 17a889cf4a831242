namespace Fathom.Host.Runtime;

/// <summary>
/// The runtime keeps the answers of its type checks (may this object go in that array, is it one of those) in one
/// table for the whole process, which doubles when it fills up to 4096 answers. In play the doubling to 1024
/// answers (a 24 KB table) came in whichever frame met one new check too many, a different frame each run, since
/// other threads' checks fill the same table. A load for play asks enough questions of its own that the table
/// reaches its largest size there; past it the runtime replaces old answers instead of growing.
/// </summary>
internal static class TypeChecks
{
    /// <summary>The table at its largest: 4096 answers and a header of one more, 24 bytes each.</summary>
    private const long LargestTable = (4096 + 1) * 24;

    /// <summary>
    /// Asks whether each of the component types (and their bases) is each of a set of interfaces, until the table
    /// has grown to its largest; a table already that large only answers from itself. Meant for scene loads.
    /// </summary>
    public static void Fill(IEnumerable<Type> componentTypes)
    {
        var sources = new HashSet<Type>();
        foreach (Type t in componentTypes)
            for (Type? x = t; x is not null; x = x.BaseType) sources.Add(x);
        foreach (Type target in Questions())
            foreach (Type source in sources)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                target.IsAssignableFrom(source);
                if (GC.GetAllocatedBytesForCurrentThread() - before >= LargestTable) return;
            }
    }

    /// <summary>Interfaces that a component is rarely or never: each is a new question for each type.</summary>
    private static List<Type> Questions()
    {
        var asked = new List<Type>
        {
            typeof(IDisposable), typeof(IAsyncDisposable), typeof(ICloneable), typeof(IComparable), typeof(IFormattable),
            typeof(IConvertible), typeof(IServiceProvider), typeof(IFormatProvider), typeof(ICustomFormatter),
            typeof(System.Collections.IEnumerable), typeof(System.Collections.IEnumerator), typeof(System.Collections.ICollection),
            typeof(System.Collections.IList), typeof(System.Collections.IDictionary), typeof(System.Collections.IComparer),
            typeof(System.Collections.IEqualityComparer), typeof(System.Collections.IStructuralEquatable),
            typeof(System.Collections.IStructuralComparable), typeof(System.Runtime.Serialization.ISerializable),
            typeof(System.Runtime.Serialization.IDeserializationCallback),
        };
        Ask<object>(asked);
        Ask<string>(asked);
        Ask<int>(asked);
        Ask<long>(asked);
        Ask<float>(asked);
        Ask<double>(asked);
        Ask<bool>(asked);
        Ask<byte>(asked);
        Ask<char>(asked);
        Ask<Type>(asked);
        return asked;
    }

    private static void Ask<T>(List<Type> asked)
    {
        asked.Add(typeof(IEquatable<T>));
        asked.Add(typeof(IComparable<T>));
        asked.Add(typeof(IEnumerable<T>));
        asked.Add(typeof(ICollection<T>));
        asked.Add(typeof(IList<T>));
        asked.Add(typeof(IReadOnlyList<T>));
        asked.Add(typeof(ISet<T>));
        asked.Add(typeof(IObserver<T>));
        asked.Add(typeof(IObservable<T>));
        asked.Add(typeof(IProgress<T>));
    }
}
