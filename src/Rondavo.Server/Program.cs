using Rondavo.Server;
using Rondavo.Server.Operator;

if (OperatorCommand.Recognises(args))
{
    return await OperatorCommand.RunAsync(args);
}
var app = await ServerApp.BuildAsync(WebApplication.CreateBuilder(args));
await app.RunAsync();
return 0;
