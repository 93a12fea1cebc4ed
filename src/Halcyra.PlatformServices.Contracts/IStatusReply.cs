namespace Halcyra.PlatformServices.Contracts;

/// <summary>A games-services answer: its "status" names the outcome.</summary>
public interface IStatusReply
{
    string Status { get; }
}
