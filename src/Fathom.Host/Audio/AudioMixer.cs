namespace Fathom.Host.Audio;

/// <summary>
/// A mixer with named parameters in decibels. Each output group ("Music", "Sounds") is scaled by the parameters
/// bound to it, and every group by those bound to <see cref="MasterGroup"/>; -80 dB counts as silence.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Parameters bound to this group scale every group.</summary>
    public const string MasterGroup = "Master";

    private readonly Dictionary<string, float> _parameters = new();
    private readonly Dictionary<string, List<string>> _groupParameters = new();

    public AudioMixer AddParameter(string name, float db, string? group = null)
    {
        _parameters[name] = db;
        if (group is not null)
        {
            if (!_groupParameters.TryGetValue(group, out List<string>? list)) _groupParameters[group] = list = new List<string>();
            if (!list.Contains(name)) list.Add(name);
        }
        return this;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name) || !float.IsFinite(value)) return false;
        _parameters[name] = value;
        return true;
    }

    /// <summary>Linear gain of an output group: its own parameters and the master ones (1 when none is bound).</summary>
    public float GroupGain(string group)
    {
        float g = Gain(group);
        return group == MasterGroup ? g : g * Gain(MasterGroup);
    }

    private float Gain(string group)
    {
        if (!_groupParameters.TryGetValue(group, out List<string>? names)) return 1f;
        float g = 1f;
        for (int i = 0; i < names.Count; i++)
            if (_parameters.TryGetValue(names[i], out float db)) g *= DbToGain(db);
        return g;
    }

    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A volume slider's 0..100 as decibels: the square of the fraction, so half way sounds half as loud.</summary>
    public static float VolumeToDb(int volume) =>
        volume <= 0 ? -80f : MathF.Max(-80f, 40f * MathF.Log10(Math.Min(volume, 100) / 100f));
}
