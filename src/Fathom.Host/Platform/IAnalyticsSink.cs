namespace Fathom.Host.Platform;

/// <summary>Where usage events go. Fire and forget: a failing sink changes nothing in the game.</summary>
public interface IAnalyticsSink
{
    void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters);

    /// <summary>
    /// The same event with its parameters as values. A sink that keeps events as objects takes them boxed (this
    /// default); one that counts or writes them overrides it, so an event reported inside a frame allocates nothing.
    /// </summary>
    void RecordValues(string service, string name, ReadOnlySpan<AnalyticsParameter> parameters) =>
        Record(service, name, AnalyticsParameter.ToList(parameters));
}

/// <summary>One parameter of an analytics event: a name and a number (whole or not) or a text, held unboxed.</summary>
public readonly struct AnalyticsParameter
{
    private enum Kind : byte { Float, Int, Text }

    private readonly Kind _kind;
    private readonly double _number;
    private readonly string? _text;

    public AnalyticsParameter(string key, float value)
    {
        Key = key;
        _kind = Kind.Float;
        _number = value;
    }

    public AnalyticsParameter(string key, int value)
    {
        Key = key;
        _kind = Kind.Int;
        _number = value;
    }

    public AnalyticsParameter(string key, string value)
    {
        Key = key;
        _kind = Kind.Text;
        _text = value;
    }

    public string Key { get; }

    public bool IsText => _kind == Kind.Text;

    public bool IsWhole => _kind == Kind.Int;

    /// <summary>The number (a float parameter as the float it was); 0 for a text.</summary>
    public double Number => _number;

    public string Text => _text ?? "";

    /// <summary>The value as the object the list form has always carried: a boxed float or int, or the string.</summary>
    public object Boxed => _kind switch
    {
        Kind.Float => (float)_number,
        Kind.Int => (int)_number,
        _ => Text,
    };

    /// <summary>The list form (allocates: for sinks that keep the event).</summary>
    public static KeyValuePair<string, object>[] ToList(ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var list = new KeyValuePair<string, object>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].Key, parameters[i].Boxed);
        return list;
    }
}
