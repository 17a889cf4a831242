using System.Text.Json.Serialization;

namespace Fathom.Desktop.Headless;

/// <summary>
/// The report's JSON form, generated at build time so that trimmed and native builds write it too. A member typed
/// object needs each type it can hold listed below, or writing the report fails with the type's name.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(HeadlessReport))]
// What the object-typed members hold (the settings snapshot): each runtime type is named here.
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(SortedDictionary<string, string[]>))]
internal sealed partial class ReportJson : JsonSerializerContext;
