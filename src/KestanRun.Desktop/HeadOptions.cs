/*
 * Turns the command-line arguments into one HeadOptions object that Head.Run reads to choose a
 * mode and set up a session. Parse builds the root command, refuses options given twice, lets the
 * library parse, and only then converts the texts into typed properties. Numbers and sizes stay
 * strings until that last step, so the validators attached in BuildCommand must reject everything
 * the conversions would throw on. The option objects are static because they are also the keys for
 * looking up results, in validators that compare two options as well as in Parse.
 */
using System.CommandLine;
using System.Globalization;
using KestanRun.Flow;
using KestanRun.Tools;
using KestanRun.Track;

namespace KestanRun.Desktop;

/// <summary>The command line: the contract scripts, tests and benchmarks rely on. Extend it; never break it.</summary>
public sealed class HeadOptions
{
    public bool Headless { get; set; }
    /// <summary>
    /// Null means no limit: the headless loop then runs until a stop signal, a quit or the end of a
    /// replay. Zero is allowed and still writes the report, with no frame stepped.
    /// </summary>
    public int? Frames { get; set; }
    /// <summary>
    /// Seconds per frame, above 0 and at most 1. Headless play, the track dump and the track counts
    /// use 1/60 when it is null.
    /// </summary>
    public float? Dt { get; set; }
    public int? Seed { get; set; }
    /// <summary>
    /// Null falls back to PersistentData.DefaultPath() when the output paths are checked before a
    /// run.
    /// </summary>
    public string? DataDir { get; set; }
    /// <summary>
    /// Without a window no picture is written; headless play only logs a warning, as it does for
    /// BenchBare.
    /// </summary>
    public string? Screenshot { get; set; }
    /// <summary>
    /// Null writes no report, and "-" sends it to standard output, which also skips the check for a
    /// writable path.
    /// </summary>
    public string? Report { get; set; }
    public string? View { get; set; }
    /// <summary>
    /// Any value, even 0, selects dump mode, since Head.Run tests HasValue and not the number. It
    /// is tested before TrackStats, so with both given only the dump is printed.
    /// </summary>
    public int? DumpTrack { get; set; }
    public int? TrackStats { get; set; }
    public bool Autopilot { get; set; }
    /// <summary>
    /// Has no effect together with Autopilot: CreateSession passes the cue printer only when the
    /// autopilot is off.
    /// </summary>
    public bool Cues { get; set; }
    public int? ScreenshotEvery { get; set; }
    public int? BenchBare { get; set; }
    public string? Record { get; set; }
    /// <summary>
    /// Null becomes 0 in the session's options. Validation demands Autopilot beside it.
    /// </summary>
    public float? AutopilotRunSeconds { get; set; }
    public string? Replay { get; set; }
    /// <summary>"runner" or "track": write pictures of the art to <see cref="LookOut"/> and exit.</summary>
    public string? Look { get; set; }
    /// <summary>
    /// Set together with Look or not at all, which is why Head can use it without a null check once
    /// Look has a value.
    /// </summary>
    public string? LookOut { get; set; }
    /// <summary>A table file to wrap (or re-wrap) in its integrity envelope, then exit.</summary>
    public string? SealTable { get; set; }
    /// <summary>The window's size in pixels; null keeps the device settings' size.</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>A screen to open once the opening has ended on the title.</summary>
    public string? Screen { get; set; }
    /// <summary>The environment set runs start in, for this session only; null keeps the settings' choice.</summary>
    public int? EnvSet { get; set; }
    /// <summary>A WAV file for the whole session's sound, mixed by game time.</summary>
    public string? AudioOut { get; set; }
    /// <summary>No sound at all: nothing is synthesised and no sound device is opened.</summary>
    public bool NoSound { get; set; }

    /// <summary>The game server's address for this session; null keeps the settings' "server-url".</summary>
    public string? Server { get; set; }

    /// <summary>
    /// Parse and the validators find a result by these very instances, so an option must be
    /// declared once here, listed in BuildCommand and read in Parse. Leaving it out of BuildCommand
    /// makes its flag an unknown argument.
    /// </summary>
    private static readonly Option<bool> headless = new("--headless") { Description = "Run without a window." };
    private static readonly Option<string?> frames = new("--frames") { Description = "Stop after N frames." };
    private static readonly Option<string?> dt = new("--dt") { Description = "Fixed frame time in seconds (default: real time in a window, 1/60 headless)." };
    private static readonly Option<string?> seed = new("--seed") { Description = "Seed the random generator." };
    private static readonly Option<string?> dataDir = new("--data-dir") { Description = "The folder for saves, preferences and device settings." };
    private static readonly Option<string?> screenshot = new("--screenshot") { Description = "Write a PNG of the last frame (window only)." };
    private static readonly Option<string?> report = new("--report") { Description = "Write a JSON report at exit." };
    private static readonly Option<string?> screenshotEvery = new("--screenshot-every") { Description = "Also write a numbered PNG every N frames, next to --screenshot (window only)." };
    private static readonly Option<bool> autopilot = new("--autopilot") { Description = "Play by itself through the input layer; a run that ends is followed by a new one." };
    private static readonly Option<bool> cues = new("--cues") { Description = "Print what the autopilot would do ('cue left', 'cue jump', ...) on standard output, for a script that presses the keys; nothing is played by itself." };
    private static readonly Option<string?> view = new("--view") { Description = "What to show instead of the game: 'track' flies a camera along generated track." };
    private static readonly Option<string?> benchBare = new("--bench-bare") { Description = "After the last frame, time N frames of the game's drawing against a bare Raylib loop drawing the same meshes; medians go in the report (window only)." };
    /// <summary>
    /// The only option with two values: the kind of picture or sound, then the folder. Both follow
    /// a single --look, as in "--look runner out", which needs the fixed arity of 2 together with
    /// several arguments per token.
    /// </summary>
    private static readonly Option<string[]?> look = new("--look")
    {
        Description = "Write pictures to look at and exit (window only): 'runner OUT' (poses, clip sheets, film strips) 'track OUT' (pieces laid end to end) or 'icons OUT' (the interface's icons); 'sounds OUT' (every effect, character sound and music loop as a WAV with its spectrogram) needs no window.",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };
    private static readonly Option<string?> autopilotRunSeconds = new("--autopilot-run-seconds") { Description = "With --autopilot: let go of the controls S seconds into each run, so each run ends by a real death." };
    private static readonly Option<string?> record = new("--record") { Description = "Write the seed, the frame times and the actions of every frame to FILE, for --replay." };
    private static readonly Option<string?> replay = new("--replay") { Description = "Play FILE (made by --record) back, headless or in a window: its seed, options and frames replace the devices." };
    private static readonly Option<string?> sealTable = new("--seal-table") { Description = "Wrap a JSON table file (a bare array, or an envelope whose data was edited) in its integrity envelope, in place, and exit." };
    private static readonly Option<string?> windowSize = new("--window-size") { Description = "Open the window WIDTHxHEIGHT pixels (e.g. 1920x1080) instead of 1280x720 (window only)." };
    private static readonly Option<string?> screen = new("--screen") { Description = "Open the game at a screen once the opening has ended: " + string.Join(", ", ScreenOpener.Names) + "." };
    private static readonly Option<string?> dumpTrack = new("--dump-track") { Description = "Lay N pieces with no runner and print them as JSON (use with --seed)." };
    /// <summary>
    /// The description is built when the type is initialised, so the help text lists the built-in
    /// sets from the same data the error message uses.
    /// </summary>
    private static readonly Option<string?> envSet = new("--envset") { Description = "Start runs in environment set N (" + EnvSetNames() + ") for this session, as the starting-envset device setting does; with --dump-track, --track-stats and --view track as well." };
    private static readonly Option<string?> audioOut = new("--audio-out") { Description = "Write the whole session's sound, as the player hears it, to FILE.wav (headless or in a window), mixed by game time: the same seed, frames and --dt give the same file." };
    private static readonly Option<string?> server = new("--server") { Description = "Talk to the game server at URL (http or https) for this session, as the server-url setting does." };
    private static readonly Option<bool> noSound = new("--no-sound") { Description = "Make no sound: no effect or music is synthesised and no sound device is opened." };
    private static readonly Option<string?> trackStats = new("--track-stats") { Description = "Lay N pieces as --dump-track does and print what they ask of the player, per difficulty row, as JSON." };

    /// <summary>
    /// Lists the options and attaches their checks. The validators are only stored here; they run
    /// during root.Parse, and each error they add ends up in result.Errors, where Parse turns the
    /// first one into the message the user sees.
    /// </summary>
    public static RootCommand BuildCommand()
    {
        var root = new RootCommand("Kestan Run: an endless runner.")
        {
            headless, frames, dt, seed, dataDir, screenshot, report, view, dumpTrack, autopilot, screenshotEvery, benchBare, look, cues, record, replay, autopilotRunSeconds, sealTable, windowSize, screen, trackStats, envSet, audioOut, server, noSound,
        };
        server.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Being absolute is not enough: "host:8080" parses as an absolute URI whose scheme is
            // "host", so the scheme is compared too.
            if (s != null && !(Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)))
                r.AddError($"--server must be an http or https address, not '{s}'");
        });
        noSound.Validators.Add(r =>
        {
            // The parent result is the command's, through which a validator reaches the other
            // options. Implicit is false only for an option really present on the command line,
            // not one filled in by a default. Because the flag's own value is read first,
            // "--no-sound false" may stand beside --audio-out.
            if (r.GetValueOrDefault<bool>() && r.Parent is { } parent && parent.GetResult(audioOut) is { Implicit: false })
                r.AddError("--no-sound makes no sound for --audio-out to write; leave out one of them");
        });
        screen.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s != null && !ScreenOpener.IsKnown(s)) r.AddError($"--screen knows {string.Join(", ", ScreenOpener.Names)}; not '{s}'");
            // The screen is reached by pressing buttons from code, which a recording would not hold.
            else if (s != null && r.Parent is { } parent && parent.GetResult(record) is { Implicit: false })
                r.AddError("--screen cannot be recorded; leave out --record");
        });
        look.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string[]?>();
            // A wrong number of values is already an error from the arity, so this only avoids
            // indexing into a missing value.
            if (v == null || v.Length != 2) return;
            // The checks are chained, so one faulty --look gives one error. The headless check
            // matters because Head.Run tests Headless before the picture kinds: without it,
            // "--look track out --headless" would play a headless session and write no pictures.
            // "sounds" is exempt, as it is handled before either test.
            if (v[0] is not ("runner" or "track" or "icons" or "sounds")) r.AddError($"--look knows 'runner', 'track', 'icons' and 'sounds', not '{v[0]}'");
            else if (v[1].Trim().Length == 0) r.AddError("--look needs a folder to write to");
            // Its pictures are drawn by the window's renderer; headless there would be nothing to write.
            else if (v[0] != "sounds" && r.Parent is { } parent && parent.GetResult(headless) is { Implicit: false })
                r.AddError("--look draws its pictures in a window; leave out --headless");
        });
        envSet.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Two steps: the text must be an integer, and GameOptions decides whether that integer
            // is a set. The short-circuit keeps n from being used when parsing failed.
            if (s != null && (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || !GameOptions.IsEnvSet(n)))
                r.AddError($"--envset must be a set number, {EnvSetNames()}; not '{s}'");
        });
        screenshotEvery.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s != null && (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1))
                r.AddError($"--screenshot-every must be a whole number of 1 or more, not '{s}'");
        });
        benchBare.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s != null && (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100_000))
                r.AddError($"--bench-bare must be a whole number from 1 to 100000, not '{s}'");
        });
        view.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s != null && !GameOptions.IsKnownView(s)) r.AddError($"--view knows only '{GameOptions.TrackView}', not '{s}'");
        });
        dumpTrack.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Zero passes here but not in --track-stats, which also has an upper limit.
            if (s != null && (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0))
                r.AddError($"--dump-track must be a whole number of 0 or more, not '{s}'");
        });
        trackStats.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s != null && (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 1_000_000))
                r.AddError($"--track-stats must be a whole number from 1 to 1000000, not '{s}'");
        });
        // Numbers are read as text and checked here, so a bad value gives one plain line.
        frames.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s != null && (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0))
                r.AddError($"--frames must be a whole number of 0 or more, not '{s}'");
        });
        seed.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Negative seeds are accepted; only text that is no integer or does not fit in 32 bits
            // is refused.
            if (s != null && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                r.AddError($"--seed must be a whole number, not '{s}'");
        });
        dt.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s == null) return;
            // Written as !(v > 0) so that NaN, for which every comparison is false, is refused
            // along with zero and negatives. Infinity parses as a float but fails the upper bound.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0f) || v > 1f || float.IsNaN(v))
                r.AddError($"--dt must be a number of seconds above 0 and at most 1, not '{s}'");
        });
        windowSize.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Uses the same ParseSize as Parse does later, so a size accepted here cannot come
            // back null there.
            if (s != null && ParseSize(s) == null)
                r.AddError($"--window-size must be WIDTHxHEIGHT, width 320 to 7680 and height 240 to 7680, not '{s}'");
        });
        // Exactly one value makes a bare "--frames" a parse error instead of an option that is
        // present with a null value.
        foreach (var o in new[] { frames, dt, seed, dataDir, screenshot, report, view, dumpTrack, screenshotEvery, benchBare, record, replay, autopilotRunSeconds, windowSize, screen, trackStats, envSet, audioOut }) o.Arity = ArgumentArity.ExactlyOne;
        autopilotRunSeconds.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s == null) return;
            // Accepts above 0 up to and including 86,400. The link to --autopilot is checked only
            // once the number is good, so a bad number is reported alone.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0f || v > 86_400f)
                r.AddError($"--autopilot-run-seconds must be a number of seconds above 0, not '{s}'");
            else if (r.Parent is { } parent && parent.GetResult(autopilot) is not { Implicit: false })
                r.AddError("--autopilot-run-seconds needs --autopilot");
        });
        // A replay brings its own seed, options and frame times; the same flags as well would contradict it.
        replay.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() == null) return;
            // Adds one error for each conflicting option, though Parse shows a single one. Options
            // that leave the played run alone, such as --frames, --report, --data-dir and
            // --audio-out, are not listed and may be combined with a replay. A new option that
            // changes how a run plays belongs in this list.
            foreach (var other in new Option[] { seed, autopilot, view, dt, record, dumpTrack, cues, autopilotRunSeconds, screen, trackStats, envSet })
                if (r.Parent is { } parent && parent.GetResult(other) is { Implicit: false })
                    r.AddError($"--replay takes its seed, options and frame times from the file; leave out {other.Name}");
        });
        sealTable.Arity = ArgumentArity.ExactlyOne;
        // Each pass of foreach has its own o, so the lambda stored for an option names that option
        // when it runs later. Blank paths such as "" or "  " are refused; "-" for the report
        // passes.
        foreach (var o in new[] { dataDir, screenshot, report, record, replay, sealTable, audioOut })
            o.Validators.Add(r =>
            {
                var s = r.GetValueOrDefault<string?>();
                if (s != null && s.Trim().Length == 0) r.AddError($"{o.Name} needs a path");
            });
        return root;
    }

    /// <summary>Parses the arguments; on a fault returns null and a one-line message.</summary>
    public static HeadOptions? Parse(string[] args, out string? error, out bool helpShown)
    {
        // Set before any return, so a fault leaves it false. Head.Run tests it before looking at
        // the null result, which is how help exits with 0 and a fault with the usage code.
        helpShown = false;
        var root = BuildCommand();
        // Said plainly: the parser would count the second value as an extra argument ("2 were provided").
        foreach (var option in root.Options)
        {
            if (!option.Name.StartsWith("--", StringComparison.Ordinal)) continue;
            // Counts both spellings, so "--seed 1 --seed=2" gives 2 and is refused. Requiring "="
            // after the name keeps "--screenshot-every=5" from counting as --screenshot.
            int given = args.Count(a => a == option.Name || a.StartsWith(option.Name + "=", StringComparison.Ordinal));
            if (given > 1)
            {
                error = $"{option.Name} was given {given} times; give it once";
                return null;
            }
        }
        var result = root.Parse(args);
        // Nothing below may run with errors present, since the conversions throw on text the
        // validators refused. Only the first error is reported, and its line breaks are flattened
        // because a value quoted in it may contain some while callers print one line.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message.ReplaceLineEndings(" ");
            return null;
        }
        error = null;
        // The library prints the help or version text itself when invoked. The null returned
        // afterwards is no fault, so error has already been cleared.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            result.Invoke();
            helpShown = true;
            return null;
        }
        // Options that were not given come back as null or false, which keeps "not given" apart
        // from a given 0 in the nullable properties.
        var o = new HeadOptions
        {
            Headless = result.GetValue(headless),
            Frames = ParseInt(result.GetValue(frames)),
            Seed = ParseInt(result.GetValue(seed)),
            DataDir = result.GetValue(dataDir),
            Screenshot = result.GetValue(screenshot),
            Report = result.GetValue(report),
            AudioOut = result.GetValue(audioOut),
            NoSound = result.GetValue(noSound),
            View = result.GetValue(view),
            DumpTrack = ParseInt(result.GetValue(dumpTrack)),
            TrackStats = ParseInt(result.GetValue(trackStats)),
            Autopilot = result.GetValue(autopilot),
            Cues = result.GetValue(cues),
            ScreenshotEvery = ParseInt(result.GetValue(screenshotEvery)),
            BenchBare = ParseInt(result.GetValue(benchBare)),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            SealTable = result.GetValue(sealTable),
            Screen = result.GetValue(screen),
            EnvSet = ParseInt(result.GetValue(envSet)),
            Server = result.GetValue(server),
            AutopilotRunSeconds = result.GetValue(autopilotRunSeconds) is string ars ? float.Parse(ars, NumberStyles.Float, CultureInfo.InvariantCulture) : null,
        };
        if (result.GetValue(windowSize) is string ws) o.WindowSize = ParseSize(ws);
        // Splits the pair so that Look and LookOut are set in the same step.
        if (result.GetValue(look) is { Length: 2 } lk) { o.Look = lk[0]; o.LookOut = lk[1]; }
        var dts = result.GetValue(dt);
        if (dts != null) o.Dt = float.Parse(dts, NumberStyles.Float, CultureInfo.InvariantCulture);
        return o;
    }

    /// <summary>
    /// Returns null for anything but two in-range numbers around one x, in either case: "1920x1080"
    /// splits into "1920" and "1080" and gives (1920, 1080), while "640x480x2" has three parts and
    /// "300x240" is too narrow.
    /// </summary>
    private static (int, int)? ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, so signs and spaces, as in "+640x480" or "640 x
        // 480", are refused.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        return w is >= 320 and <= 7680 && h is >= 240 and <= 7680 ? (w, h) : null;
    }

    /// <summary>"0 the base set, 1 Glimmerfen, …": the numbers --envset takes, with the sets' names.</summary>
    private static string EnvSetNames()
    {
        // The base set is added by hand because the loop only goes through the built-in sets.
        var names = new List<string> { $"{EnvironmentSetIds.Vavav} the base set" };
        foreach (var set in EnvironmentSetData.BuiltIn) names.Add($"{set.SetId} {set.Title}");
        return string.Join(", ", names);
    }

    /// <summary>
    /// Throws on malformed or overflowing text, and Head.Run calls Parse outside its try block.
    /// Each option read through it therefore needs a validator using the same number style and
    /// culture; null, for an option not given, passes straight through.
    /// </summary>
    private static int? ParseInt(string? s) => s == null ? null : int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
