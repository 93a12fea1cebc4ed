using Halcyra.PlatformServices;
using Halcyra.PlatformServices.Contracts;

var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("Halcyra.PlatformServices: " + error);
    Console.Error.WriteLine(ServerOptions.USAGE);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.USAGE);
    return 0;
}

static void Log(string message) => Console.Error.WriteLine("[PlatformServices] " + message);

// Without a token from whoever started the server, it makes one and leaves it where only this user can read it.
var token = Environment.GetEnvironmentVariable(PlatformServer.TOKEN_VARIABLE);
string? tokenFile = null;
PlatformServer server;
try
{
    if (string.IsNullOrEmpty(token))
    {
        token = Halcyra.PlatformServices.Access.ServerToken.Generate();
        tokenFile = ServerFiles.WriteToken(options.DataFolder ?? PlatformServer.DefaultDataFolder(), token);
    }
    server = await PlatformServer.StartAsync(options, token, Log);
}
catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Halcyra.PlatformServices: " + e.Message);
    return 1;
}
Console.WriteLine("Listening on " + server.Url);
if (tokenFile is not null) Log("Access token written to " + tokenFile + " (send it as \"Authorization: Bearer TOKEN\")");
Console.Out.Flush();

// SIGTERM and SIGINT stop the host (its own signal handling); closing standard input does too when asked for.
var stop = CancellationTokenSource.CreateLinkedTokenSource(server.Stopping);
if (options.StopWithInput)
{
    _ = Task.Run(() =>
    {
        // Reads until the game closes its end of the pipe, which also happens when the game is killed.
        while (Console.In.ReadLine() is not null) { }
        stop.Cancel();
    });
}
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
await server.DisposeAsync();
return 0;
