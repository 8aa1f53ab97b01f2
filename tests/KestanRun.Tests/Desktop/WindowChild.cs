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
    public static Result RunHead(params string[] args) => Run(Path.Combine(AppContext.BaseDirectory, "KestanRun.Desktop.dll"), args);

    /// <summary>Runs <paramref name="method"/> of <paramref name="type"/> in a child and says how it went.</summary>
    public static Result TryCheck(Type type, string method) =>
        Run(typeof(WindowChild).Assembly.Location, new[] { CheckVerb, type.FullName!, method });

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
        const ulong IntAndQuit = (1UL << (2 - 1)) | (1UL << (3 - 1));
        string status;
        try { status = File.ReadAllText($"/proc/{(pid is int id ? id.ToString() : "self")}/status"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        foreach (var line in status.Split('\n'))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & IntAndQuit) != 0;
        return false;
    }

    /// <summary>Runs <paramref name="method"/> of <paramref name="type"/> in a child and fails the test unless it passes.</summary>
    public static void Check(ITestOutputHelper output, Type type, string method)
    {
        var r = TryCheck(type, method);
        if (r.Stdout.Length > 0) output.WriteLine(r.Stdout.TrimEnd());
        Assert.True(r.ExitCode == 0, $"{type.Name}.{method} failed in its window process: {r}");
    }

    /// <summary>A head process that is left running; finish it with <see cref="Wait"/>.</summary>
    public sealed class Running(Process process, Task<string> stdout, Task<string> stderr) : IDisposable
    {
        public int Pid => process.Id;
        public bool HasExited => process.HasExited;
        public Result Wait() => Finish(process, stdout, stderr);
        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    public static Running StartHead(params string[] args)
    {
        var p = Start(Path.Combine(AppContext.BaseDirectory, "KestanRun.Desktop.dll"), args);
        return new Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    /// <summary>A check left running in a child, for a test that ends it at a moment of its choosing.</summary>
    public static Running StartCheck(Type type, string method)
    {
        var p = Start(typeof(WindowChild).Assembly.Location, new[] { CheckVerb, type.FullName!, method });
        return new Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    private static Process Start(string dll, string[] args, bool asBackgroundJob = false)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // As in the test host: no tier-up allocating on the game thread in the frames a test counts.
        psi.Environment["DOTNET_TieredCompilation"] = "0";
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
            psi.ArgumentList.Add("--default-signal=INT,QUIT");
            psi.ArgumentList.Add(DotnetHost());
        }
        else psi.FileName = DotnetHost();
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static Result Run(string dll, string[] args)
    {
        using var p = Start(dll, args);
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

    /// <summary>The dotnet host that runs this process, else the one on the PATH.</summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The child's side: <c>dotnet KestanRun.Tests.dll window-check TYPE METHOD</c>.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != CheckVerb)
        {
            Console.Error.WriteLine($"usage: {CheckVerb} TYPE METHOD");
            return 2;
        }
        var method = typeof(WindowChild).Assembly.GetType(args[1])?.GetMethod(args[2], BindingFlags.Public | BindingFlags.Static, new[] { typeof(TextWriter) });
        if (method == null)
        {
            Console.Error.WriteLine($"no check {args[1]}.{args[2]}(TextWriter)");
            return 2;
        }
        try
        {
            method.Invoke(null, new object[] { Console.Out });
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }
}
