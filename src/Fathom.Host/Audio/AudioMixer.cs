namespace Fathom.Host.Audio;

/// <summary>
/// A mixer with named parameters in decibels. Each output group ("Music", "Sounds") is scaled by the parameter
/// bound to it, and everything by <see cref="MasterParameter"/> when there is one; -80 dB counts as silence. The
/// output ramps every change over a few milliseconds, so writing a parameter never clicks.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterParameter = "MasterVolume";

    private readonly Dictionary<string, float> _parameters = new();
    private readonly Dictionary<string, string> _groupParameter = new();

    public AudioMixer AddParameter(string name, float db, string? group = null)
    {
        _parameters[name] = db;
        if (group is not null) _groupParameter[group] = name;
        return this;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name) || !float.IsFinite(value)) return false;
        _parameters[name] = value;
        return true;
    }

    /// <summary>Linear gain of an output group (1 when no parameter is bound to it).</summary>
    public float GroupGain(string group)
    {
        if (!_groupParameter.TryGetValue(group, out string? p) || !_parameters.TryGetValue(p, out float db)) return 1f;
        return DbToGain(db);
    }

    /// <summary>Linear gain of the whole output (1 without a master parameter).</summary>
    public float MasterGain => _parameters.TryGetValue(MasterParameter, out float db) ? DbToGain(db) : 1f;

    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
