/*
 * Runs an operator command if the first argument names one, otherwise the server until shutdown.
 */
using KestanRun.Server;

if (Operator.IsCommand(args)) return await Operator.RunAsync(args, Console.Out, Console.Error);

try
{
    var app = await ServerApp.BuildAsync(args);
    await app.RunAsync();
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
