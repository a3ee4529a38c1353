using Rondavo.Server;
using Rondavo.Server.Operator;

if (OperatorCommand.Recognises(args))
{
    return await OperatorCommand.RunAsync(args);
}
// Settings files are read from beside the server's binary, whatever the working directory.
var app = await ServerApp.BuildAsync(WebApplication.CreateBuilder(new WebApplicationOptions
{
    Args = args,
    ContentRootPath = AppContext.BaseDirectory,
}), operations: true);
await app.RunAsync();
return 0;
