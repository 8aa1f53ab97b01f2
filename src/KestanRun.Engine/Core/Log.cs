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

    /// <summary>When false, nothing goes to the console (the sinks still see every line).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest severity written to the console.</summary>
    public static LogSeverity ConsoleLevel { get; set; } = LogSeverity.Info;

    /// <summary>Raised when game code asks for a debugger break (asserts with pause-on-fail).</summary>
    public static event Action? DebugBreakRequested;

    public static void AddSink(Sink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Sink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogSeverity.Info, message);
    public static void Warning(string message) => Write(LogSeverity.Warning, message);
    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        if (WriteToConsole && severity >= ConsoleLevel)
        {
            var prefix = severity switch { LogSeverity.Warning => "warning: ", LogSeverity.Error => "error: ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
        Sink[] copy;
        lock (gate)
        {
            if (sinks.Count == 0) return;
            copy = sinks.ToArray();
        }
        foreach (var s in copy) s(severity, message);
    }

    public static void RequestDebugBreak()
    {
        DebugBreakRequested?.Invoke();
        if (System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }
}

/// <summary>Collects log lines while alive; handy in tests.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogSeverity Severity, string Message)> Lines = new();
    private readonly Log.Sink sink;

    public LogCapture()
    {
        sink = (s, m) => { lock (Lines) Lines.Add((s, m)); };
        Log.AddSink(sink);
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message);
    public IEnumerable<string> Infos => Lines.Where(l => l.Severity == LogSeverity.Info).Select(l => l.Message);

    public void Dispose() => Log.RemoveSink(sink);
}
