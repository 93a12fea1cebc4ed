namespace Halcyra.PlatformServices.Contracts;

/// <summary>Every route of the platform-services server, as the server maps it and the client calls it.</summary>
public static class Routes
{
    public const string TOKEN_VARIABLE = "HALCYRA_SERVICES_TOKEN";
    public const string SESSION_HEADER = "X-Session";

    public const string DELIVERY = "/delivery";
    public const string PACKS = "/packs";
    public const string PACK = "/packs/{name}";
    public const string NETWORK = "/network";

    public const string GAMES = "/games";
    public const string SIGN_IN = "/signin";
    public const string ACHIEVEMENTS = "/achievements";
    public const string UNLOCK = "/achievements/{id}/unlock";
    public const string STEPS = "/achievements/{id}/steps";
    public const string SCREEN = "/achievements/screen";
    public const string SAVES = "/saves";
    public const string OPEN = "/saves/{name}/open";
    public const string READ = "/saves/{name}/read";
    public const string COMMIT = "/saves/{name}/commit";
    public const string DELETE = "/saves/{name}/delete";

    public const string CONTROL = "/control";

    /// <summary>The query parameter that lets a pack download go over a cellular network.</summary>
    public const string CELLULAR_QUERY = "cellular=allowed";

    /// <summary>The query parameter that carries the achievements screen's one-time ticket.</summary>
    public const string TICKET_QUERY = "ticket";

    /// <summary>Every route with its method, group prefix included: what the server must map and the client may call.</summary>
    public static IReadOnlyList<(string Method, string Template)> All { get; } =
    [
        ("GET", DELIVERY + PACKS),
        ("GET", DELIVERY + NETWORK),
        ("GET", DELIVERY + PACK),
        ("POST", GAMES + SIGN_IN),
        ("GET", GAMES + ACHIEVEMENTS),
        ("POST", GAMES + UNLOCK),
        ("POST", GAMES + STEPS),
        ("POST", GAMES + SCREEN),
        ("GET", GAMES + SCREEN),
        ("GET", GAMES + SAVES),
        ("POST", GAMES + OPEN),
        ("POST", GAMES + READ),
        ("POST", GAMES + COMMIT),
        ("POST", GAMES + DELETE),
        ("GET", CONTROL),
        ("POST", CONTROL),
    ];

    /// <summary>A route template with its parameter filled in, escaped for a path.</summary>
    public static string Fill(string group, string template, string value)
    {
        ArgumentNullException.ThrowIfNull(template);
        var open = template.IndexOf('{', StringComparison.Ordinal);
        var close = template.IndexOf('}', StringComparison.Ordinal);
        if (open < 0 || close < open) throw new ArgumentException("the route has no parameter: " + template, nameof(template));
        return group + template[..open] + Uri.EscapeDataString(value ?? "") + template[(close + 1)..];
    }
}
