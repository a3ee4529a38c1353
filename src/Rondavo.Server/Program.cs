/*
 * Prints the version, runs an operator command, or builds and runs the web server until it stops;
 * the exit code is 0, the command's own, or 1 for bad settings.
 */
using Rondavo.Server;
using Rondavo.Server.Operator;
using Rondavo.Server.Settings;

if (args is ["--version"])
{
    Console.WriteLine(ServerVersion.Describe());
    return 0;
}
if (OperatorCommand.Recognises(args))
{
    return await OperatorCommand.RunAsync(args);
}
try
{
    // Settings files are read from beside the server's binary, whatever the working directory.
    var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
    await builder.AddRondavoServer().AddRondavoOperations().Build().UseRondavoServer().RunAsync();
    return 0;
}
catch (Exception e) when (SettingsRegistration.Describe(e) is { } wrong)
{
    // Only exceptions that Describe recognises get here; others leave the program unhandled.
    await Console.Error.WriteLineAsync("The server did not start because of its settings:" + Environment.NewLine + wrong);
    return 1;
}
