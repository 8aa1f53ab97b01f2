/*
 * Runs small static methods of the nested Checks class in child processes and judges them by exit
 * code, standard output and standard error. TryCheck gives back a finished result, while
 * StartCheck gives a live child whose lines are read before Wait collects its result.
 */
namespace KestanRun.Tests.Desktop;

/// <summary>What a child process is handed: the check's own arguments and the variables set for it alone.</summary>
public sealed class WindowChildTests
{
    private const string Variable = "KESTAN_CHILD_CHECK_VALUE";

    [Fact]
    public void A_check_gets_its_arguments_in_order_spaces_and_all()
    {
        // The empty last argument must arrive as one of its own: a command line merely joined on
        // spaces would lose it and split "two words".
        var r = WindowChild.TryCheck(typeof(Checks), nameof(Checks.Echo), "one", "two words", "");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("3: [one] [two words] []", r.Stdout.Trim());
    }

    [Fact]
    public void A_variable_given_to_a_child_reaches_it_and_this_process_keeps_its_own()
    {
        using var child = WindowChild.StartCheck(typeof(Checks), nameof(Checks.ShowVariable), new Dictionary<string, string?> { [Variable] = "given" });
        Assert.Equal("value given", child.WaitForLine(l => l.StartsWith("value", StringComparison.Ordinal), "the child's variable"));
        var r = child.Wait();
        Assert.True(r.ExitCode == 0, r.ToString());
        // Null here shows that the variable went into the child's environment and not into this
        // process's.
        Assert.Null(Environment.GetEnvironmentVariable(Variable));
    }

    [Fact]
    public void A_check_that_is_not_there_is_exit_2()
    {
        var r = WindowChild.TryCheck(typeof(Checks), "Missing", "x");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Missing", r.Stderr);
    }

    public static class Checks
    {
        public static void Echo(TextWriter output, string[] args) =>
            output.WriteLine($"{args.Length}: {string.Join(' ', args.Select(a => $"[{a}]"))}");

        public static void ShowVariable(TextWriter output) => output.WriteLine("value " + Environment.GetEnvironmentVariable(Variable));
    }
}
