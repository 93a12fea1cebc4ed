using Xunit;

namespace Halcyra.PlatformServices.Tests;

/// <summary>Runs only where nginx is installed (scripts/setup installs it); says why it did not run otherwise.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxFolder.Missing is { } why) Skip = why;
    }
}
