using System.Diagnostics;
using Fathom.Game.Content.Sounds;

namespace Fathom.Bench;

/// <summary>
/// `synth-check`: the start-up cost of the score (and, first, of its lengths alone, which headless runs take). Renders each piece's tracks on one thread to show where the
/// time goes, then times the real parallel build a few times (the first is the one a player waits for).
/// </summary>
public static class SynthCheck
{
    public static void Run(string[] args, int builds = 5)
    {
        // First, cold, what a run that plays nothing pays instead: the score's checksum and the shipped lengths.
        var silent = Stopwatch.StartNew();
        SoundLibrary lengths = SoundLibrary.ForSilentRun(ShippedLengths.Table, new Fathom.Host.Diagnostics.MemoryLog(),
            () => throw new InvalidOperationException("the shipped table of clip lengths does not fit the score: remake it (sounds lengths)"));
        Console.WriteLine($"lengths only (as headless without --audio-out; cold, in this process without the compiler's tiers): {silent.Elapsed.TotalMilliseconds:F0} ms for {lengths.All().Count()} clips, nothing synthesised");
        // Processor time too: on a shared machine the wall clock says more about the neighbours than about us.
        var me = Process.GetCurrentProcess();
        TimeSpan cpu0 = me.TotalProcessorTime;
        var first = Stopwatch.StartNew();
        SoundLibrary lib = SoundLibrary.Build();
        me.Refresh();
        Console.WriteLine($"first build (cold, parallel): {first.Elapsed.TotalMilliseconds:F0} ms, processor {(me.TotalProcessorTime - cpu0).TotalMilliseconds:F0} ms");
        for (int i = 1; i < builds; i++)
        {
            me.Refresh();
            cpu0 = me.TotalProcessorTime;
            double wall = SoundLibrary.Build().SynthesisTime.TotalMilliseconds;
            me.Refresh();
            Console.WriteLine($"build {i + 1} (warm, parallel): {wall:F0} ms, processor {(me.TotalProcessorTime - cpu0).TotalMilliseconds:F0} ms");
        }

        double total = 0;
        foreach (var piece in SoundLibrary.Score())
        {
            var sw = Stopwatch.StartNew();
            int n = piece.BufferLength();
            var worst = ("", 0.0);
            var bufs = new float[piece.Tracks.Count][];
            for (int t = 0; t < bufs.Length; t++)
            {
                var tw = Stopwatch.StartNew();
                bufs[t] = piece.Tracks[t].Render(n);
                double ms = tw.Elapsed.TotalMilliseconds;
                if (ms > worst.Item2) worst = (piece.Tracks[t].Instrument.GetType().Name + "#" + t, ms);
            }
            double tracks = sw.Elapsed.TotalMilliseconds;
            float[] mixed = piece.Mix(bufs);
            double beforeMaster = sw.Elapsed.TotalMilliseconds;
            Fathom.Game.Content.Sounds.Synth.Master.ToClip(piece, mixed);
            double all = sw.Elapsed.TotalMilliseconds;
            total += all;
            Console.WriteLine($"{piece.Name,-16} {n / 44100.0,6:F1} s  tracks {tracks,6:F1} ms  mix {beforeMaster - tracks,5:F1} ms  levels {all - beforeMaster,5:F1} ms  slowest {worst.Item1} {worst.Item2:F1} ms");
            if (args.Contains("--balance"))
            {
                // Each track's level in the mix (before the water's tone and the room), to check the balance by numbers.
                var parts = new List<string>();
                for (int t = 0; t < bufs.Length; t++)
                {
                    double sum = 0;
                    foreach (float x in bufs[t]) sum += x * (double)x;
                    double rms = Math.Sqrt(sum / Math.Max(1, piece.Length)) * piece.Tracks[t].Gain;
                    parts.Add($"{piece.Tracks[t].Instrument.GetType().Name}{t} {20 * Math.Log10(rms + 1e-9):F0}");
                }
                Console.WriteLine("    " + string.Join("  ", parts));
            }
        }
        Console.WriteLine($"one thread, warm: {total:F0} ms; cores: {Environment.ProcessorCount}");
    }
}
