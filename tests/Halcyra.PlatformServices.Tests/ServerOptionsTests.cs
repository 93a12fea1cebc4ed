/*
 * Checks the command line at two levels: ServerOptions.Parse called directly, and the built
 * program run as a process of its own. Parse gives back either options with a null error, or null
 * with one message, and the first two tests cover those two outcomes. The last one checks what
 * only a real run shows: the exit code and which stream the text goes to.
 */
using System.Diagnostics;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

public sealed class ServerOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Sizes are in binary units: 64k is 64 * 1024 = 65536 and 1M is 1024 * 1024 = 1048576. A
        // repeated --fail adds an entry for its operation. Splitting on spaces means no value here
        // may contain one.
        var o = ServerOptions.Parse(("--port 8123 --packs P --data D --rate 64k --network cellular --sign-in canceled --player Ada --drop-after 1M "
                                     + "--delay 5 --fail commit=TimeoutError --fail open=InternalError --stop-with-input").Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal((8123, "P", "D", 65536L, NetworkType.Cellular, SignInOutcome.Canceled, "Ada", 1048576L, 5, true),
            (o.Port, o.PacksFolder, o.DataFolder, o.RateBytesPerSecond, o.Network, o.SignIn, o.PlayerName, o.DropAfterBytes, o.DelayMilliseconds, o.StopWithInput));
        Assert.Equal(new Dictionary<string, string> { ["commit"] = "TimeoutError", ["open"] = "InternalError" }, o.Failures);
        var defaults = ServerOptions.Parse([], out _)!;
        Assert.Equal((0, NetworkType.Wifi, SignInOutcome.Success, "Player One", false), (defaults.Port, defaults.Network, defaults.SignIn, defaults.PlayerName, defaults.Help));
        Assert.True(ServerOptions.Parse(["-h"], out _)!.Help);
        // A repeated single-valued option is no error: the later value wins, so 6 replaces 5.
        Assert.Equal(6, ServerOptions.Parse("--port 5 --port 6".Split(' '), out _)!.Port);
    }

    /// <summary>
    /// The rows include near misses: 70000 is above the highest port, 65535, "--port --packs P"
    /// must not take the next option as its value, and 1G fails although k and M are accepted.
    /// </summary>
    [Theory]
    [InlineData("--port", "--port needs a port number")]
    [InlineData("--port 70000", "--port needs a port number")]
    [InlineData("--port -1", "--port needs a port number")]
    [InlineData("--port --packs P", "--port needs a port number")]
    [InlineData("--packs", "--packs needs a folder")]
    [InlineData("--data", "--data needs a folder")]
    [InlineData("--rate fast", "--rate needs a number of bytes per second")]
    [InlineData("--drop-after 1G", "--drop-after needs a number of bytes")]
    [InlineData("--delay soon", "--delay needs milliseconds")]
    [InlineData("--network moon", "--network needs wifi, cellular or none")]
    [InlineData("--sign-in maybe", "--sign-in needs success, canceled or internal-error")]
    [InlineData("--fail commit", "--fail needs OP=STATUS (see --help)")]
    [InlineData("--fail sing=TimeoutError", "--fail needs OP=STATUS (see --help)")]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--port 1 extra", "unknown option extra")]
    public void A_bad_command_line_names_its_first_problem(string line, string expected)
    {
        Assert.Null(ServerOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("--help", 0, "Usage: Halcyra.PlatformServices [options]", "")]
    [InlineData("--network moon", 2, "", "Halcyra.PlatformServices: --network needs wifi, cellular or none")]
    public async Task The_program_prints_help_or_the_error_with_the_usage_and_its_exit_code(string line, int code, string output, string error)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Location is the path of the server's built assembly, which the dotnet host runs as its
        // first argument; the row's own arguments follow it.
        start.ArgumentList.Add(typeof(PlatformServer).Assembly.Location);
        foreach (var a in line.Split(' ')) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading of standard output starts before standard error is awaited, so both pipes are
        // drained together. Otherwise the program could block on a full pipe and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = await process.StandardError.ReadToEndAsync();
        // ExitCode can be read only after the process has ended.
        await process.WaitForExitAsync();
        Assert.Equal(code, process.ExitCode);
        Assert.StartsWith(output, await stdout, StringComparison.Ordinal);
        Assert.StartsWith(error, stderr, StringComparison.Ordinal);
        // On failure the usage follows the error on standard error, whereas --help prints it to
        // standard output.
        if (code != 0) Assert.Contains("Usage: Halcyra.PlatformServices [options]", stderr, StringComparison.Ordinal);
    }
}
