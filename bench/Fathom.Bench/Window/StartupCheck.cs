/*
 * Launches the built game as child processes and takes its start-up times from the log each run
 * leaves in its data folder, not from a clock here. For each executable form, Run starts the game
 * repeatedly on one shared folder, picks out each start's lines with the two patterns, and prints
 * medians of the warm starts. The starts must run one after another, because a log line is matched
 * to its start by its position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Fathom.Host.Storage;

namespace Fathom.Bench.Window;

/// <summary>
/// Start-up to the first drawn frame, with its breakdown, for the development build and for each release form
/// given (an unpacked archive's executable): one fresh data folder each, a first start that paints the pictures and
/// synthesises the sounds into their caches, then warm starts that read them. Needs a display (xvfb-run).
/// </summary>
internal static partial class StartupCheck
{
    private const int WarmStarts = 5;

    /// <summary>
    /// Must match the game's log wording exactly: if that text changes, nothing is collected and
    /// the form is reported as failed.
    /// </summary>
    [GeneratedRegex(@"First frame on screen (\d+) ms after the process started")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Start-up: runtime (\d+) ms, window (\d+) ms, pictures (\d+) ms with the game's boot beside them \((\d+) ms\)")]
    private static partial Regex Breakdown();

    public static int Run(string[] executables)
    {
        // Prefix holds arguments that go before the game's own: the development build is a dll run
        // through dotnet, while a release executable needs none.
        var forms = new List<(string Name, string File, string[] Prefix)>
        {
            ("development build (framework-dependent, JIT)", "dotnet", [Path.Combine(AppContext.BaseDirectory, "Fathom.Desktop.dll")]),
        };
        foreach (string exe in executables) forms.Add(($"release {exe}", exe, []));
        int code = 0;
        foreach ((string name, string file, string[] prefix) in forms)
        {
            DataFolder data = DataFolder.Temporary();
            try
            {
                var firsts = new List<double>();
                var parts = new List<double[]>();
                // Start 0 fills the caches and is only printed; starts 1 to 5 give the warm
                // figures.
                for (int start = 0; start <= WarmStarts; start++)
                {
                    var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
                    foreach (string a in prefix) psi.ArgumentList.Add(a);
                    foreach (string a in new[] { "--frames", "2", "--data-dir", data.Path }) psi.ArgumentList.Add(a);
                    using (Process p = Process.Start(psi)!)
                    {
                        p.StandardOutput.ReadToEnd();
                        p.StandardError.ReadToEnd();
                        p.WaitForExit();
                    }
                    // The logs of earlier starts stay in the folder, so the text grows with each
                    // run. Sorting the files keeps the matches in a fixed order: after start 2,
                    // three matches are expected and index 2 is the newest.
                    string log = string.Concat(Directory.GetFiles(Path.Combine(data.Path, "logs")).Order().Select(File.ReadAllText));
                    MatchCollection ff = FirstFrame().Matches(log), bd = Breakdown().Matches(log);
                    if (ff.Count <= start || bd.Count <= start) continue;
                    if (start == 0)
                    {
                        Console.WriteLine($"start-up {name}, first start (paints, synthesises): first frame {ff[start].Groups[1].Value} ms");
                        continue;
                    }
                    firsts.Add(Num(ff[start].Groups[1]));
                    parts.Add([Num(bd[start].Groups[1]), Num(bd[start].Groups[2]), Num(bd[start].Groups[3]), Num(bd[start].Groups[4])]);
                }
                if (firsts.Count == 0)
                {
                    Console.WriteLine($"start-up {name}: no first-frame line found");
                    code = 1;
                    continue;
                }
                // With an even count this takes the upper middle: four values give index 2, the
                // third smallest. An empty list would throw, hence the check above.
                double Median(IEnumerable<double> xs) { double[] a = xs.Order().ToArray(); return a[a.Length / 2]; }
                Console.WriteLine($"start-up {name}, warm: first frame median {Median(firsts):F0} ms (best {firsts.Min():F0}, worst {firsts.Max():F0}, {firsts.Count} starts); " +
                                  $"runtime {Median(parts.Select(p => p[0])):F0} ms, window open {Median(parts.Select(p => p[1])):F0} ms, " +
                                  $"pictures from the cache {Median(parts.Select(p => p[2])):F0} ms, game boot beside them {Median(parts.Select(p => p[3])):F0} ms");
            }
            finally
            {
                Directory.Delete(data.Path, true);
            }
        }
        return code;
    }

    private static double Num(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
}
