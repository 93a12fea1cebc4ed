using System.Globalization;

namespace Halcyra.Engine.Services;

/// <summary>The in-app review service of this desktop build: it grants every request and records each request and
/// launch as a line of the review log in the player's data folder, and shows nothing (the store decides whether a
/// review dialog appears, and here there is no store).</summary>
public sealed class ReviewClient
{
    public const string LOG_FILENAME = "review-requests.txt";

    private readonly string m_LogPath;

    /// <param name="dataFolder">The player's data folder, where the review log is kept.</param>
    public ReviewClient(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        m_LogPath = Path.Combine(dataFolder, LOG_FILENAME);
    }

    /// <summary>Completes with a review ticket, or with <see cref="ReviewErrorCode.ErrorRequestingFlow"/> when the
    /// request cannot be recorded.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        var id = Guid.NewGuid().ToString("N")[..12];
        operation.Complete(Record("requested " + id) ? ReviewErrorCode.NoError : ReviewErrorCode.ErrorRequestingFlow,
            new ReviewInfo(id));
        return operation;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var operation = new ReviewOperation<bool>();
        var recorded = Record("launched " + info.RequestId);
        operation.Complete(recorded ? ReviewErrorCode.NoError : ReviewErrorCode.ErrorLaunchingFlow, recorded);
        return operation;
    }

    /// <summary>The lines recorded so far (empty when there is no log).</summary>
    public IReadOnlyList<string> RecordedLines()
        => File.Exists(m_LogPath) ? File.ReadAllLines(m_LogPath) : [];

    private bool Record(string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_LogPath)!);
            File.AppendAllText(m_LogPath, DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) + " " + what + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
