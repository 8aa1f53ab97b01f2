namespace KestanRun.Engine;

public enum LogSeverity { Info, Warning, Error }

/// <summary>
/// The engine's log: three severities, written to stderr by default. Tests and the head can add
/// sinks (for example to capture warnings) without touching the writers.
/// </summary>
public static class Log
{
    public delegate void Sink(LogSeverity severity, string message);

    private static readonly List<Sink> sinks = new();
    private static readonly object gate = new();

    // The console switches are the thread's own: a test that silences or redirects its lines leaves the
    // lines of work on other threads alone.
    [ThreadStatic] private static ConsoleChoice? console;
    [ThreadStatic] private static Action? debugBreakRequested;

    private sealed class ConsoleChoice
    {
        public bool On { get; set; } = true;
        public LogSeverity Level { get; set; } = LogSeverity.Info;
        public TextWriter? Writer { get; set; }
    }

    private static ConsoleChoice Console => console ??= new ConsoleChoice();

    /// <summary>When false, nothing this thread writes goes to the console (the sinks still see every line).</summary>
    public static bool WriteToConsole { get => Console.On; set => Console.On = value; }

    /// <summary>Lowest severity this thread writes to the console.</summary>
    public static LogSeverity ConsoleLevel { get => Console.Level; set => Console.Level = value; }

    /// <summary>Where this thread's console lines go; null is standard error.</summary>
    public static TextWriter? ConsoleWriter { get => Console.Writer; set => Console.Writer = value; }

    /// <summary>Raised on the thread whose code asks for a debugger break (asserts with pause-on-fail).</summary>
    public static event Action? DebugBreakRequested
    {
        add => debugBreakRequested += value;
        remove => debugBreakRequested -= value;
    }

    public static void AddSink(Sink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Sink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogSeverity.Info, message);
    public static void Warning(string message) => Write(LogSeverity.Warning, message);
    public static void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>Longest stretch of outside text (a file's line, a value, a name) that a log line quotes.</summary>
    public const int ClipLength = 160;

    /// <summary>Longest message written at all; anything longer is cut (a last guard for unclipped input).</summary>
    public const int MaxMessageLength = 16000;

    /// <summary>
    /// Outside text made fit for a log line: control, format and separator characters escaped (so no
    /// terminal sequence or stray line break gets through) and the text cut to <paramref name="max"/>
    /// characters with a note of how much was left off. Text that needs neither comes back as it is.
    /// </summary>
    public static string Clip(string? text, int max = ClipLength) => Clean(text, max, keepLineBreaks: false);

    public static void Write(LogSeverity severity, string message)
    {
        // Stack traces keep their line breaks; everything else unsafe is escaped here as well.
        message = Clean(message, MaxMessageLength, keepLineBreaks: true);
        var choice = Console;
        if (choice.On && severity >= choice.Level)
        {
            var prefix = severity switch { LogSeverity.Warning => "warning: ", LogSeverity.Error => "error: ", _ => "" };
            (choice.Writer ?? System.Console.Error).WriteLine(prefix + message);
        }
        Sink[] copy;
        lock (gate)
        {
            if (sinks.Count == 0) return;
            copy = sinks.ToArray();
        }
        foreach (var s in copy) s(severity, message);
    }

    private static bool NeedsEscape(char c, bool keepLineBreaks)
    {
        if (c == '\n' || c == '\t') return !keepLineBreaks;
        if (c < ' ' || c == '\u007f') return true;
        if (c < '\u0080') return false;
        if (char.IsSurrogate(c)) return false;   // pairs are checked where they stand
        var cat = char.GetUnicodeCategory(c);
        return cat is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
            or System.Globalization.UnicodeCategory.OtherNotAssigned;
    }

    private static bool LoneSurrogate(string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return false;
    }

    private static bool Unsafe(string s, int i, bool keepLineBreaks)
    {
        char c = s[i];
        // A Windows line break is a line break too.
        if (keepLineBreaks && c == '\r' && i + 1 < s.Length && s[i + 1] == '\n') return false;
        return NeedsEscape(c, keepLineBreaks) || LoneSurrogate(s, i);
    }

    private static string Clean(string? text, int max, bool keepLineBreaks)
    {
        if (text == null) return "null";
        if (max < 1) max = 1;
        bool clean = text.Length <= max;
        for (int i = 0; clean && i < text.Length; i++)
            if (Unsafe(text, i, keepLineBreaks)) clean = false;
        if (clean) return text;

        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 32);
        int n = 0;
        int end = Math.Min(text.Length, max);
        for (; n < end; n++)
        {
            char c = text[n];
            if (char.IsHighSurrogate(c) && n + 1 < text.Length && char.IsLowSurrogate(text[n + 1]))
            {
                if (n + 1 >= end) break;   // never split a pair at the cut
                sb.Append(c).Append(text[n + 1]);
                n++;
                continue;
            }
            if (Unsafe(text, n, keepLineBreaks))
            {
                sb.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    '\0' => "\\0",
                    _ => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
                });
            }
            else sb.Append(c);
        }
        if (n < text.Length) sb.Append("… (").Append(text.Length - n).Append(" more characters)");
        return sb.ToString();
    }

    public static void RequestDebugBreak()
    {
        debugBreakRequested?.Invoke();
        if (System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }
}

/// <summary>
/// Collects log lines while alive; handy in tests. Only lines written on the thread that made it count, so
/// work running beside it on other threads (other tests) never shows up in it.
/// </summary>
public sealed class LogCapture : IDisposable
{
    public List<(LogSeverity Severity, string Message)> Lines { get; } = new();
    private readonly Log.Sink sink;

    public LogCapture()
    {
        int thread = Environment.CurrentManagedThreadId;
        sink = (s, m) =>
        {
            if (Environment.CurrentManagedThreadId != thread) return;
            lock (Lines) Lines.Add((s, m));
        };
        Log.AddSink(sink);
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message);
    public IEnumerable<string> Infos => Lines.Where(l => l.Severity == LogSeverity.Info).Select(l => l.Message);

    public void Dispose() => Log.RemoveSink(sink);
}
