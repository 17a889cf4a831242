/*
 * Holds the game's options as static fields and wires them into the root command. Build adds the
 * options and subcommands, and the root action passes the parse result through Read, which copies
 * it into a GameOptions for Launch.Run. A new game option therefore needs three edits: its field,
 * the array in Build and a line in Read. Explain and ValueKind turn a parse error into text, while
 * ParseNow does the reading for --now.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Fathom.Desktop.Commands;
using Fathom.Host.Storage;

namespace Fathom.Desktop;

/// <summary>The command line: the game's options and its subcommands.</summary>
public static class CommandLine
{
    public static readonly Option<bool> Windowed = new("--windowed") { Description = "Play in a window (the default)." };
    public static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Play full screen." };
    public static readonly Option<string?> DataDir = new("--data-dir") { Description = $"Folder for saves, settings and logs (overrides {DataFolder.EnvironmentVariable}).", HelpName = "DIR" };
    /// <summary>
    /// Nullable, so that Read can tell an absent option (null) from an explicit 0.
    /// </summary>
    public static readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames.", HelpName = "N" };
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the game's picture to FILE.png when quitting.", HelpName = "FILE.png" };
    public static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the random source.", HelpName = "N" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run the game without a window, as fast as possible." };
    public static readonly Option<double?> Seconds = new("--seconds") { Description = "Headless: seconds of game time to run.", HelpName = "S" };
    public static readonly Option<string?> Script = new("--script") { Description = "Headless: a JSON file of scripted presses and pointer moves.", HelpName = "FILE" };
    public static readonly Option<AdsMode> Ads = new("--ads") { Description = "Headless: how ads answer (none, finish, skip, fail).", DefaultValueFactory = _ => AdsMode.None };
    public static readonly Option<string?> Report = new("--report") { Description = "Headless: write a JSON report to FILE.", HelpName = "FILE" };
    public static readonly Option<bool> Bot = new("--bot") { Description = "Let the built-in player play." };
    /// <summary>
    /// The custom parser replaces the library's own DateTime conversion, so only the forms in
    /// NowFormats are accepted.
    /// </summary>
    public static readonly Option<DateTime?> Now = new("--now")
    {
        Description = "Start the game's clock at this local time (yyyy-MM-ddTHH:mm), to try the daily reward, the reminder and the daily dive on any date.",
        HelpName = "TIME",
        CustomParser = ParseNow,
    };
    public static readonly Option<string?> AudioOut = new("--audio-out") { Description = "Write the game's own mixed sound to FILE.wav as it plays (headless and window).", HelpName = "FILE.wav" };

    public static RootCommand Build()
    {
        // This text is made before any argument is parsed, so a --data-dir on the same command
        // line does not change the folder it names.
        var root = new RootCommand(
            "Fathom: an endless underwater dive.\n" +
            $"Data folder in use: {DataFolder.Resolve(null).Path} (set {DataFolder.EnvironmentVariable} or --data-dir to change it).");
        // Added to the root alone and not as recursive options, which leaves gallery free to
        // declare its own --screenshot.
        foreach (Option o in new Option[] { Windowed, Fullscreen, DataDir, Frames, Screenshot, Seed, Headless, Seconds, Script, Ads, Report, Bot, Now, AudioOut })
            root.Options.Add(o);
        // Runs only when no subcommand was chosen; each subcommand brings its own action.
        root.SetAction(pr => Launch.Run(Read(pr)));
        root.Subcommands.Add(ProgressCommand.Create());
        root.Subcommands.Add(GalleryCommand.Create());
        root.Subcommands.Add(SoundsCommand.Create());
        root.Subcommands.Add(IconCommand.Create());
        root.Subcommands.Add(ReplayCommand.Create());
        return root;
    }

    /// <summary>
    /// A parse error as one line for people: the option, what it means and what it takes, never the runtime's
    /// type names.
    /// </summary>
    public static string Explain(ParseError error)
    {
        const string More = " (--help for all options)";
        // A value that fails to convert is reported on the option's argument, so the option is
        // then found through Parent. Example: "--frames abc" ends as "--frames (Quit after N
        // frames) takes a whole number, not 'abc'. (--help for all options)".
        OptionResult? result = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        // Errors not tied to an option, such as an unknown word, keep the library's own message.
        if (result is null) return error.Message + More;
        Option option = result.Option;
        // The description's full stop is trimmed because the text goes inside brackets, in
        // mid-sentence.
        string meaning = option.Description is { Length: > 0 } d ? " (" + d.TrimEnd('.') + ")" : "";
        string given = result.Tokens.Count > 0 ? $", not '{result.Tokens[0].Value}'" : ", and none was given";
        return $"{option.Name}{meaning} takes {ValueKind(option.ValueType)}{given}.{More}";
    }

    private static string ValueKind(Type type)
    {
        // Turns int? into int, so optional and required values share the tests below; a type that
        // is not Nullable comes back as null and is used as it is.
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(int) || t == typeof(long)) return "a whole number";
        if (t == typeof(double) || t == typeof(float)) return "a number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(DateTime)) return "a local time like 2026-12-26T09:00";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t)).ToLowerInvariant();
        // Strings end up here, as does any type added without a case of its own.
        return "a value";
    }

    /// <summary>
    /// Copies values without judging combinations: the headless options are passed on even when
    /// --headless is absent. Options not given arrive as false or null, and Ads as None from its
    /// default factory.
    /// </summary>
    public static GameOptions Read(ParseResult pr) => new()
    {
        Windowed = pr.GetValue(Windowed),
        Fullscreen = pr.GetValue(Fullscreen),
        DataDir = pr.GetValue(DataDir),
        Frames = pr.GetValue(Frames),
        Screenshot = pr.GetValue(Screenshot),
        Seed = pr.GetValue(Seed),
        Headless = pr.GetValue(Headless),
        Seconds = pr.GetValue(Seconds),
        Script = pr.GetValue(Script),
        Ads = pr.GetValue(Ads),
        Report = pr.GetValue(Report),
        Bot = pr.GetValue(Bot),
        Now = pr.GetValue(Now),
        AudioOut = pr.GetValue(AudioOut),
    };

    /// <summary>
    /// The quoted T is matched literally. The last form has no time, so 2026-12-26 means midnight
    /// at the start of that day.
    /// </summary>
    private static readonly string[] NowFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd"];

    private static DateTime? ParseNow(System.CommandLine.Parsing.ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (DateTime.TryParseExact(text, NowFormats, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out DateTime t))
            return t;
        // AddError is what makes the parse fail; the null returned after it only fills the result.
        // Explain words errors on an option itself, so its DateTime case should show the same
        // example as this message.
        result.AddError($"--now needs a local time like 2026-12-26T09:00, not '{text}'.");
        return null;
    }
}
