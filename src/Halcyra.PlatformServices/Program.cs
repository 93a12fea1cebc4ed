using Halcyra.PlatformServices;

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

PlatformServer server;
try
{
    server = await PlatformServer.StartAsync(options, Environment.GetEnvironmentVariable(PlatformServer.TOKEN_VARIABLE),
        m => Console.Error.WriteLine("[PlatformServices] " + m));
}
catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Halcyra.PlatformServices: " + e.Message);
    return 1;
}
Console.WriteLine("Listening on " + server.Url);
Console.Out.Flush();

// Not disposed: the exit handlers below may still fire while the process ends.
var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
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
