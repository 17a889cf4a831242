using System.Globalization;
using System.Text;
using Fathom.Game.Content.Sounds.Synth;
using Fathom.Host.Audio;

namespace Fathom.Game.Content.Sounds;

/// <summary>One clip's length and loop start, in samples, as the synthesis gives them.</summary>
public readonly record struct ClipLength(string Name, int Samples, int LoopStart);

/// <summary>
/// Every clip's length, for the score whose recipe has <see cref="Checksum"/>. A run that plays nothing (headless
/// without a mix to write) needs only these: sources and the music's sequencing follow the clips' lengths, and
/// nothing listens to the samples. An effect ends where its rendered tail falls under a threshold, which only a
/// render tells, so the table is made from one (`sounds lengths FILE`), shipped as <see cref="ShippedLengths"/>
/// and held to the synthesis by a test; a table whose checksum is not the score's is never used.
/// </summary>
public sealed class LengthTable(ulong checksum, int rate, ClipLength[] clips)
{
    public ulong Checksum => checksum;

    public int Rate => rate;

    public IReadOnlyList<ClipLength> Clips => clips;

    /// <summary>The checksum of the score's recipe: every piece's settings, instruments, notes and repeats.</summary>
    public static ulong ChecksumOf(IReadOnlyList<Piece> score)
    {
        var r = new RecipeChecksum();
        r.Add(Instrument.Rate).Add(score.Count);
        foreach (Piece p in score) p.Describe(r);
        return r.Value;
    }

    /// <summary>The table of a rendered library, for the score with <paramref name="checksum"/>.</summary>
    public static LengthTable Of(SoundLibrary lib, ulong checksum)
    {
        var list = new List<ClipLength>();
        foreach ((string name, AudioClip clip) in lib.All()) list.Add(new ClipLength(name, clip.SampleCount, clip.LoopStart));
        return new LengthTable(checksum, Instrument.Rate, list.ToArray());
    }

    /// <summary>
    /// Clips that carry only their lengths, by name, when the table is for the score with <paramref name="score"/>
    /// and holds sound entries; else null with the reason.
    /// </summary>
    public Dictionary<string, AudioClip>? ClipsFor(ulong score, out string? problem)
    {
        problem = null;
        if (checksum != score)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"is for another score (checksum {checksum:x16}, the score's {score:x16})");
            return null;
        }
        if (rate != Instrument.Rate)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"is at {rate} Hz, the sounds at {Instrument.Rate} Hz");
            return null;
        }
        var byName = new Dictionary<string, AudioClip>(clips.Length);
        foreach (ClipLength c in clips)
        {
            if (string.IsNullOrEmpty(c.Name) || c.Samples <= 0 || c.LoopStart < 0 || c.LoopStart > c.Samples)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"has a malformed entry ({c.Name}: {c.Samples} samples, loop at {c.LoopStart})");
                return null;
            }
            if (!byName.TryAdd(c.Name, new AudioClip(c.Name, c.Samples, rate) { LoopStart = c.LoopStart }))
            {
                problem = $"names {c.Name} twice";
                return null;
            }
        }
        return byName;
    }

    /// <summary>The table as the source of <see cref="ShippedLengths"/>.</summary>
    public string ToSource()
    {
        var inv = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append("// Made by `dotnet run --project src/Fathom.Desktop -- sounds lengths src/Fathom.Game/Content/Sounds/ShippedLengths.cs`\n");
        s.Append("// from a render of the score; the clip length tests fail when it no longer matches. Not edited by hand.\n");
        s.Append("namespace Fathom.Game.Content.Sounds;\n\n");
        s.Append("/// <summary>The lengths of the game's clips, for runs that play nothing.</summary>\n");
        s.Append("public static class ShippedLengths\n{\n");
        s.Append(inv, $"    public static readonly LengthTable Table = new(0x{checksum:x16}ul, {rate},\n    [\n");
        foreach (ClipLength c in clips) s.Append(inv, $"        new(\"{c.Name}\", {c.Samples}, {c.LoopStart}),\n");
        s.Append("    ]);\n}\n");
        return s.ToString();
    }
}
