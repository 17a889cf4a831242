/*
 * Offers two subcommands over the game's synthesised clips. Export writes each clip of the shared
 * SoundLibrary as a WAV file and prints a row of measurements for it. WriteLengths turns the same
 * library into a LengthTable, tagged with a checksum of the score, and saves it as C# source. Both
 * report path and file errors as one line on the error writer and return 1, or 0 on success.
 */
using System.CommandLine;
using System.Globalization;
using Fathom.Game.Content.Sounds;

namespace Fathom.Desktop.Commands;

/// <summary>
/// The `sounds` subcommand: `sounds export DIR` writes every clip as a WAV file and prints its numbers; `sounds lengths
/// FILE` writes the table of the clips' lengths that runs without sound use.
/// </summary>
public static class SoundsCommand
{
    public static Command Create()
    {
        var cmd = new Command("sounds", "The game's synthesised sounds.");
        var dir = new Argument<string>("DIR") { Description = "Folder to write the WAV files into (created when missing)." };
        var export = new Command("export", "Write every clip as a 16-bit WAV file named after it (MainS1.wav, Coin0.wav, ...).");
        export.Arguments.Add(dir);
        export.SetAction(pr => Export(pr.GetValue(dir)!, Console.Out, Console.Error));
        cmd.Subcommands.Add(export);
        var file = new Argument<string>("FILE") { Description = "The source file to write (src/Fathom.Game/Content/Sounds/ShippedLengths.cs)." };
        var lengths = new Command("lengths", "Render the score and write the table of the clips' lengths that runs without sound use.");
        lengths.Arguments.Add(file);
        lengths.SetAction(pr => WriteLengths(pr.GetValue(file)!, Console.Out, Console.Error));
        cmd.Subcommands.Add(lengths);
        return cmd;
    }

    /// <summary>Renders the score and writes its table of lengths as C# source; returns the exit code.</summary>
    public static int WriteLengths(string file, TextWriter output, TextWriter error)
    {
        // The table is made before the path is looked at, so an unusable path is reported only
        // after this work, and an exception thrown here is not caught below.
        ulong checksum = LengthTable.ChecksumOf(SoundLibrary.Score());
        LengthTable table = LengthTable.Of(SoundLibrary.Shared, checksum);
        try
        {
            // Resolved inside the try because a malformed path, such as an empty one, throws
            // ArgumentException.
            string full = Path.GetFullPath(file);
            // Whole or not at all: a half-written source file would stop the build.
            string tmp = full + ".tmp";
            // The temporary file sits beside the target, so the move stays on one volume and is a
            // rename rather than a copy. It also replaces an earlier table.
            File.WriteAllText(tmp, table.ToSource());
            File.Move(tmp, full, overwrite: true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{table.Clips.Count} clip lengths for the score {checksum:x16} written to {full}"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"sounds lengths: cannot write {file}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes the files; returns the exit code (0, or 1 with a message naming the folder).</summary>
    public static int Export(string dir, TextWriter output, TextWriter error)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
            // CreateDirectory would throw for a path that is already a file; testing first gives a
            // clearer message.
            if (File.Exists(full))
            {
                error.WriteLine($"sounds export: {full} is a file, not a folder.");
                return 1;
            }
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"sounds export: cannot use the folder {dir}: {e.Message}");
            return 1;
        }

        SoundLibrary lib = SoundLibrary.Shared;
        // Numbers are formatted with the invariant culture, so the table looks the same whatever
        // the machine's locale.
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"Synthesised in {lib.SynthesisTime.TotalMilliseconds:F0} ms; writing to {full}"));
        output.WriteLine("clip              seconds  peak dB  rms dB  bright Hz  first  last   LUFS  mom.max  st.med  dBTP   DC dB  loop seam / typical step");
        try
        {
            // Each row is printed after its WAV file is written. If a write fails, the earlier
            // files and rows stay and the export stops with 1.
            foreach ((string name, Fathom.Host.Audio.AudioClip clip) in lib.All())
            {
                WavFile.Write(Path.Combine(full, name + ".wav"), clip);
                ClipStats s = ClipStats.Of(clip);
                // The seam compares the jump at the loop point with the clip's typical jump
                // between samples. It is shown only for a LoopStart above 0; other clips get a
                // dash.
                string seam = clip.LoopStart > 0 ? string.Create(inv, $"{s.SeamJump:F0} / {s.TypicalJump:F0}") : "-";
                // The column widths follow the header line above, so change both together. The DC
                // level is held at -999 or more, so minus infinity prints as -999.0 and still fits
                // its seven characters.
                output.WriteLine(string.Create(inv,
                    $"{name,-17} {s.Seconds,7:F2} {s.PeakDb,8:F1} {s.RmsDb,7:F1} {s.BrightnessHz,10:F0} {s.FirstSample,6} {s.LastSample,6} {s.Loudness.Integrated,6:F1} {s.Loudness.MomentaryMax,8:F1} {s.Loudness.ShortTermMedian,7:F1} {s.Loudness.TruePeakDb,5:F1} {Math.Max(-999f, s.DcDb),7:F1}  {seam}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"sounds export: cannot write into {full}: {e.Message}");
            return 1;
        }
        return 0;
    }
}
