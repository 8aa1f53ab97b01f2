using System.Text;

namespace KestanRun.Tests;

/// <summary>
/// Keeps what the calling thread writes to standard output or error while it is open; other threads' writes
/// pass through. The process's writers are swapped once, for routers that stay, so captures opened and closed
/// on several threads in any order never put back a writer another thread still uses.
/// </summary>
public sealed class ConsoleCapture : IDisposable
{
    private static readonly object Gate = new();
    private static Router? outRouter, errorRouter;

    private readonly Router router;
    private readonly StringBuilder? outer;
    private readonly StringBuilder kept = new();

    private ConsoleCapture(Router router)
    {
        this.router = router;
        outer = router.Swap(kept);
    }

    /// <summary>Captures this thread's standard output until disposed.</summary>
    public static ConsoleCapture Out()
    {
        lock (Gate)
        {
            if (outRouter == null) { outRouter = new Router(Console.Out); Console.SetOut(outRouter); }
            return new ConsoleCapture(outRouter);
        }
    }

    /// <summary>Captures this thread's standard error until disposed.</summary>
    public static ConsoleCapture Error()
    {
        lock (Gate)
        {
            if (errorRouter == null) { errorRouter = new Router(Console.Error); Console.SetError(errorRouter); }
            return new ConsoleCapture(errorRouter);
        }
    }

    public void Dispose() => router.Swap(outer);

    public override string ToString() { lock (kept) return kept.ToString(); }

    /// <summary>Sends each thread's writes to its open capture, else to the writer it replaced.</summary>
    private sealed class Router : TextWriter
    {
        private readonly TextWriter others;
        private readonly ThreadLocal<StringBuilder?> capture = new();

        public Router(TextWriter others) => this.others = others;

        public override Encoding Encoding => others.Encoding;

        /// <summary>Points this thread at <paramref name="next"/> and returns what it pointed at.</summary>
        public StringBuilder? Swap(StringBuilder? next)
        {
            var was = capture.Value;
            capture.Value = next;
            return was;
        }

        public override void Write(char value)
        {
            if (capture.Value is not { } kept) { others.Write(value); return; }
            lock (kept) kept.Append(value);
        }

        public override void Write(string? value)
        {
            if (capture.Value is not { } kept) { others.Write(value); return; }
            lock (kept) kept.Append(value);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            if (capture.Value is not { } kept) { others.Write(buffer, index, count); return; }
            lock (kept) kept.Append(buffer, index, count);
        }

        public override void WriteLine(string? value)
        {
            if (capture.Value is not { } kept) { others.WriteLine(value); return; }
            lock (kept) kept.Append(value).Append(CoreNewLine);
        }

        public override void Flush()
        {
            if (capture.Value == null) others.Flush();
        }
    }
}
