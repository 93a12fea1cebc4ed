/*
 * Checks the command-line options that choose the phone's services and the server the game starts
 * for them. The parsing and address tests start nothing and compare the messages a player would
 * see. The last test starts a real server process, sends it one request and then looks for its
 * process id once it has been disposed.
 */
using System.Diagnostics;
using System.Net;
using Xunit;

namespace Halcyra.Desktop.Tests;

public sealed class PhoneServicesTests
{
    [Theory]
    [InlineData("--services phone --headless --frames 5", null)]
    [InlineData("--services phone --services-url http://127.0.0.1:5000/", null)]
    [InlineData("--services phone --services-rate 64k --services-sign-in canceled", null)]
    [InlineData("--services phone --packs-url https://cdn.example/halcyra/1.0/", null)]
    [InlineData("--services phone --services-url http://127.0.0.1:5000/ --packs-url http://127.0.0.1:8080/packs/", null)]
    [InlineData("--packs-url https://cdn.example/halcyra/1.0/", "--packs-url needs --services phone")]
    [InlineData("--services desktop", "--services needs 'phone'")]
    [InlineData("--services-url http://127.0.0.1:5000/", "--services-url, --services-rate and --services-sign-in need --services phone")]
    [InlineData("--services phone --services-sign-in maybe", "--services-sign-in needs success, canceled or internal-error")]
    [InlineData("--services phone --services-url http://127.0.0.1:1/ --services-rate 1k", "--services-rate and --services-sign-in set up a server the game starts, not one at --services-url")]
    public void The_services_options_parse_and_name_their_faults(string line, string? error)
    {
        // Splitting on single spaces stands in for the shell, so no value in the cases may contain
        // a space.
        var options = LaunchOptions.Parse(line.Split(' '), out var message);
        Assert.Equal(error, message);
        // Options come back exactly when there is no message, so a caller can test either one.
        Assert.Equal(error is null, options is not null);
    }

    [Fact]
    public void Help_documents_the_phone_services()
    {
        Assert.Contains("--services phone", LaunchOptions.USAGE, StringComparison.Ordinal);
        Assert.Contains("--services-url URL", LaunchOptions.USAGE, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://192.168.1.20:5000/")]
    [InlineData("https://127.0.0.1:5000/")]
    [InlineData("not a url")]
    public void Only_a_plain_address_on_this_machine_is_accepted_as_the_server(string url)
    {
        Assert.Null(PhoneServices.Connect(url, out var error));
        Assert.StartsWith("--services-url needs an http address on this machine", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_game_starts_its_server_on_loopback_with_a_token_and_stops_it_when_done()
    {
        int pid;
        Uri url;
        // The block ends the server's life before the process check below, so the id is copied out
        // while it still runs.
        using (var services = PhoneServices.StartServer(["--sign-in", "canceled"], out var error))
        {
            Assert.True(services is not null, error);
            Assert.True(services.Url.IsLoopback);
            pid = services.ServerProcessId!.Value;
            url = services.Url;
            // This client carries no token, so even a loopback caller gets 401.
            using var anonymous = new HttpClient { BaseAddress = url };
            Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("/delivery/packs")).StatusCode);
        }
        // GetProcessById throws ArgumentException when no running process has the id, so disposal
        // must have ended the server by now.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(pid));
    }
}
