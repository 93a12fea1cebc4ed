/*
 * Waits for the delay set in FaultSettings, read afresh for each request, before the rest of the
 * endpoint runs.
 */
using Halcyra.PlatformServices.Contracts;
using Microsoft.AspNetCore.Http;

namespace Halcyra.PlatformServices.Http;

/// <summary>The "delay" fault: every answer but the control route's waits that long.</summary>
internal sealed class DelayFilter(FaultSettings faults) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var delay = faults.DelayMilliseconds;
        // Zero skips the wait; a client that goes away cancels it, and then next is not run.
        if (delay > 0 && !context.HttpContext.Request.Path.StartsWithSegments(Routes.CONTROL))
            await Task.Delay(delay, context.HttpContext.RequestAborted).ConfigureAwait(false);
        return await next(context).ConfigureAwait(false);
    }
}
