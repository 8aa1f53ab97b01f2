using System.Text;

namespace KestanRun.Tests;

/// <summary>
/// A stand-in for standard output or error that keeps only what the thread that made it writes and passes
/// the rest on, so tests running beside the one capturing never land in its capture.
/// </summary>
public sealed class ThisThreadWriter : TextWriter
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly StringBuilder kept = new();
    private readonly TextWriter others;

    public ThisThreadWriter(TextWriter others) => this.others = others;

    public override Encoding Encoding => others.Encoding;

    private bool Mine => Environment.CurrentManagedThreadId == thread;

    public override void Write(char value)
    {
        if (!Mine) { others.Write(value); return; }
        lock (kept) kept.Append(value);
    }

    public override void Write(string? value)
    {
        if (!Mine) { others.Write(value); return; }
        lock (kept) kept.Append(value);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (!Mine) { others.Write(buffer, index, count); return; }
        lock (kept) kept.Append(buffer, index, count);
    }

    public override void WriteLine(string? value)
    {
        if (!Mine) { others.WriteLine(value); return; }
        lock (kept) kept.Append(value).Append(CoreNewLine);
    }

    public override string ToString() { lock (kept) return kept.ToString(); }
}
