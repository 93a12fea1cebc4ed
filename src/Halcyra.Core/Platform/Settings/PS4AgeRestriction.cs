namespace Halcyra.Core;

/// <summary>A country's age limit for the PlayStation 4 content restriction.</summary>
public sealed class PS4AgeRestriction
{
    public string CountryCode = "";
    public int Age;
}
