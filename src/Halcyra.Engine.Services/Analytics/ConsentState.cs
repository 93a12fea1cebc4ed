namespace Halcyra.Engine.Services.Analytics;

/// <summary>One consent answer of the end user.</summary>
public enum ConsentStatus
{
    Unspecified = 0,
    Granted = 1,
    Denied = 2,
}

/// <summary>The end user's consent: to ads and to analytics, each answered separately.</summary>
public readonly record struct ConsentState(ConsentStatus AdsIntent, ConsentStatus AnalyticsIntent);
