using System.Globalization;
using System.Reflection;
using Fathom.Host.Storage;

namespace Fathom.Compat.Tests;

/// <summary>Every public field of a record as text, floats and date-times by their exact bits, for comparing two classes.</summary>
internal static class Fields
{
    public static string[] Of(object record) =>
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name + "=" + Show(f.GetValue(record)))
            .ToArray();

    private static string Show(object? v) => v switch
    {
        null => "null",
        float f => "f" + BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture),
        DateTime d => "d" + NrbfDateTime.ToRaw(d).ToString("X16", CultureInfo.InvariantCulture),
        bool[] a => "[" + string.Join(",", a) + "]",
        string s => "\"" + s + "\"",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}
