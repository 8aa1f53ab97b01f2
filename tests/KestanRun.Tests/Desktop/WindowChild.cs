using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;

namespace KestanRun.Tests.Desktop;

/// <summary>
/// Window work runs in a child process, so a native fault in the window system or the GL driver
/// fails one test with its exit code and output instead of ending the whole test run. The child is
/// either the head itself (<see cref="RunHead"/>) or this test assembly running one check
/// (<see cref="Check"/>): a public static method taking a <see cref="TextWriter"/> for its notes.
/// </summary>
public static class WindowChild
{
    public const string CheckVerb = "window-check";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public readonly record struct Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() =>
            $"exit {ExitCode}{(ExitCode > 128 ? $" (killed by signal {ExitCode - 128})" : "")}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>Runs the desktop head with these arguments (pass --data-dir: no player's saves are touched).</summary>
    public static Result RunHead(params string[] args) => Run(HeadDll, args);

    /// <summary>
    /// Runs the head with these variables set (a null value unsets one) in its environment only: tests
    /// running beside it, and their children, keep this process's environment.
    /// </summary>
    public static Result RunHeadWith(IReadOnlyDictionary<string, string?> environment, params string[] args) => Run(HeadDll, args, environment);

    /// <summary>
    /// Runs <paramref name="method"/> of <paramref name="type"/> in a child and says how it went; with
    /// <paramref name="args"/> the method takes them after its writer (<c>(TextWriter, string[])</c>).
    /// </summary>
    public static Result TryCheck(Type type, string method, params string[] args) =>
        Run(typeof(WindowChild).Assembly.Location, CheckArgs(type, method, args));

    private static string HeadDll => Path.Combine(AppContext.BaseDirectory, "KestanRun.Desktop.dll");

    private static string[] CheckArgs(Type type, string method, string[] args) => [CheckVerb, type.FullName!, method, .. args];

    /// <summary>
    /// Runs <paramref name="method"/> of <paramref name="type"/> in a child started as a script starts a
    /// job with <c>&amp;</c>: with SIGINT and SIGQUIT ignored, which its own children then inherit.
    /// </summary>
    public static Result TryCheckAsBackgroundJob(Type type, string method)
    {
        using var p = Start(typeof(WindowChild).Assembly.Location, new[] { CheckVerb, type.FullName!, method }, asBackgroundJob: true);
        return Finish(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    /// <summary>True when the process ignores SIGINT or SIGQUIT (its <c>SigIgn</c> mask says so); false where there is no /proc.</summary>
    public static bool IgnoresStopSignals(int? pid = null)
    {
        // SIGHUP too: a suite started under nohup passes it on ignored.
        const ulong StopSignals = (1UL << (1 - 1)) | (1UL << (2 - 1)) | (1UL << (3 - 1));
        string status;
        try { status = File.ReadAllText($"/proc/{(pid is int id ? id.ToString() : "self")}/status"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        foreach (var line in status.Split('\n'))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & StopSignals) != 0;
        return false;
    }

    /// <summary>Runs <paramref name="method"/> of <paramref name="type"/> in a child and fails the test unless it passes.</summary>
    public static void Check(ITestOutputHelper output, Type type, string method, params string[] args)
    {
        var r = TryCheck(type, method, args);
        if (r.Stdout.Length > 0) output.WriteLine(r.Stdout.TrimEnd());
        Assert.True(r.ExitCode == 0, $"{type.Name}.{method}({string.Join(", ", args)}) failed in its child process: {r}");
    }

    /// <summary>A head process that is left running; finish it with <see cref="Wait"/>.</summary>
    public sealed class Running : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);
        private readonly Process process;
        private readonly Task<string> stdout, stderr;
        private readonly object gate = new();
        private readonly List<string> lines = new();
        private bool outputEnded;

        public Running(Process process)
        {
            this.process = process;
            stderr = process.StandardError.ReadToEndAsync();
            stdout = Task.Run(ReadLines);
        }

        public int Pid => process.Id;
        public bool HasExited => process.HasExited;
        public Result Wait() => Finish(process, stdout, stderr);

        /// <summary>Waits until the child writes a line that <paramref name="match"/> accepts; fails if it ends first or takes over a minute.</summary>
        public string WaitForLine(Func<string, bool> match, string what)
        {
            var clock = Stopwatch.StartNew();
            int seen = 0;
            lock (gate)
            {
                while (true)
                {
                    for (; seen < lines.Count; seen++)
                        if (match(lines[seen])) return lines[seen];
                    if (outputEnded) break;
                    var left = Patience - clock.Elapsed;
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(gate, left);
                }
            }
            if (outputEnded) Assert.Fail($"the child ended before {what}: {Wait()}");
            Assert.Fail($"no {what} after {Patience.TotalSeconds} s");
            return "";
        }

        /// <summary>
        /// Waits until <paramref name="done"/> holds, asking every few milliseconds (for what shows only on disk);
        /// fails if the child ends first or it takes over a minute.
        /// </summary>
        public void WaitUntil(Func<bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (process.HasExited && !done()) Assert.Fail($"the child ended before {what}: {Wait()}");
                if (clock.Elapsed > Patience) Assert.Fail($"no {what} after {Patience.TotalSeconds} s");
                Thread.Sleep(10);
            }
        }

        private async Task<string> ReadLines()
        {
            var all = new System.Text.StringBuilder();
            try
            {
                while (await process.StandardOutput.ReadLineAsync() is { } line)
                {
                    all.Append(line).Append('\n');
                    lock (gate) { lines.Add(line); Monitor.PulseAll(gate); }
                }
            }
            finally
            {
                lock (gate) { outputEnded = true; Monitor.PulseAll(gate); }
            }
            return all.ToString();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    public static Running StartHead(params string[] args) => StartHeadWith(new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="StartHead"/>, with these variables set in the head's environment only.</summary>
    public static Running StartHeadWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        return new Running(Start(HeadDll, args, environment: environment));
    }

    /// <summary>A check left running in a child, for a test that ends it at a moment of its choosing.</summary>
    public static Running StartCheck(Type type, string method, IReadOnlyDictionary<string, string?>? environment = null)
    {
        return new Running(Start(typeof(WindowChild).Assembly.Location, CheckArgs(type, method, []), environment: environment));
    }

    private static Process Start(string dll, string[] args, bool asBackgroundJob = false, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // As in the test host: no tier-up allocating on the game thread in the frames a test counts.
        psi.Environment["DOTNET_TieredCompilation"] = "0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        if (asBackgroundJob)
        {
            // A shell without job control starts a job with & with SIGINT and SIGQUIT ignored.
            psi.FileName = "bash";
            foreach (var a in new[] { "-c", "\"$@\" & wait $!", "background-job" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(DotnetHost());
        }
        else if (IgnoresStopSignals())
        {
            // This suite was started that way (`bash .ci/run &`) and a child would inherit it, so the
            // tests that signal one would wait for ever: the child gets the default disposition back.
            psi.FileName = "env";
            psi.ArgumentList.Add("--default-signal=HUP,INT,QUIT");
            psi.ArgumentList.Add(DotnetHost());
        }
        else psi.FileName = DotnetHost();
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Each child that may open a window gets a display of its own, unless the test chose one.
        bool mayOpenWindow = !args.Contains("--headless") && !(environment?.ContainsKey("DISPLAY") ?? false);
        var display = mayOpenWindow && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? OwnDisplay.Start() : null;
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        Process p;
        try { p = Process.Start(psi)!; }
        catch
        {
            display?.Dispose();
            throw;
        }
        if (display != null)
        {
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => display.Dispose();
            if (p.HasExited) display.Dispose();
        }
        return p;
    }

    private static Result Run(string dll, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var p = Start(dll, args, environment: environment);
        return Finish(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    private static Result Finish(Process p, Task<string> stdout, Task<string> stderr)
    {
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result + $"\n(killed after {Timeout.TotalMinutes} minutes)");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A virtual display of a child's own (Xvfb on the first free number, which it prints on its standard
    /// output once it takes connections); without Xvfb, the display this process was given. A window on a
    /// shared display loses the focus to any window opened after it, and the game pauses when it does.
    /// </summary>
    public sealed class OwnDisplay : IDisposable
    {
        private readonly Process? server;
        public string Name { get; }

        private OwnDisplay(Process? server, string name) { this.server = server; Name = name; }

        public static OwnDisplay Start()
        {
            var shared = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-noreset", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process server;
            try { server = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception) { return new OwnDisplay(null, shared); }
            _ = server.StandardError.ReadToEndAsync();
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromMinutes(1)) || !int.TryParse(number.Result, out var n))
            {
                server.Kill();
                server.Dispose();
                Assert.Fail("Xvfb did not say which display it took");
            }
            return new OwnDisplay(server, ":" + number.Result);
        }

        private int disposed;

        public void Dispose()
        {
            if (server == null || Interlocked.Exchange(ref disposed, 1) == 1) return;
            try { if (!server.HasExited) server.Kill(); }
            catch (InvalidOperationException) { }
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>The dotnet host that runs this process, else the one on the PATH.</summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The child's side: <c>dotnet KestanRun.Tests.dll window-check TYPE METHOD [ARG...]</c>.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != CheckVerb)
        {
            Console.Error.WriteLine($"usage: {CheckVerb} TYPE METHOD [ARG...]");
            return 2;
        }
        var given = args[3..];
        Type[] signature = given.Length == 0 ? [typeof(TextWriter)] : [typeof(TextWriter), typeof(string[])];
        var method = typeof(WindowChild).Assembly.GetType(args[1])?.GetMethod(args[2], BindingFlags.Public | BindingFlags.Static, signature);
        if (method == null)
        {
            Console.Error.WriteLine($"no check {args[1]}.{args[2]}({string.Join(", ", signature.Select(t => t.Name))})");
            return 2;
        }
        try
        {
            method.Invoke(null, given.Length == 0 ? [Console.Out] : [Console.Out, given]);
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }
}
