/*
 * Lets a client look at the fault settings and change them over one route: GET answers with the
 * current state, POST takes a patch. A POST passes two gates, the body reader and then ApplyPatch,
 * and either one ends the request with its own refusal. Only a patch that passes both is logged
 * and answered with the resulting state.
 */
using Halcyra.PlatformServices.Contracts;
using Halcyra.PlatformServices.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Control;

/// <summary>The faults, shown and changed while the server runs. A patch is checked whole and then applied whole, or
/// refused with the reason and nothing changed.</summary>
internal static class ControlEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(Routes.CONTROL, (FaultSettings faults) => TypedResults.Json(faults.ToState(), WireJson.Default.ControlState));
        app.MapPost(Routes.CONTROL, async (HttpContext context, FaultSettings faults, ILogger<FaultSettings> log) =>
        {
            var body = await WireBody.ReadAsync(context, WireJson.Default.ControlPatch, log).ConfigureAwait(false);
            if (body.Refusal is not null) return body.Refusal;
            if (faults.ApplyPatch(body.Value!) is { } problem)
            {
                log.LogWarning("Refused {Method} {Path}: {Reason}", context.Request.Method, context.Request.Path, problem);
                return Replies.Error(StatusCodes.Status400BadRequest, problem);
            }
            // Read after the patch, so the reply and the log show the full state, including
            // settings the patch left out.
            var state = faults.ToState();
            if (log.IsEnabled(LogLevel.Information)) log.LogInformation("Faults now {Faults}", System.Text.Json.JsonSerializer.Serialize(state, WireJson.Default.ControlState));
            return TypedResults.Json(state, WireJson.Default.ControlState);
        });
    }
}
