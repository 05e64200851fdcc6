namespace Velmora.Engine;

/// <summary>The error codes of the review flow.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorTypeNotSet, PlayStoreNotFound, InvalidRequest, Unknown }

/// <summary>The information a review request gives, needed to launch the review.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}

/// <summary>An operation of the review flow: done at once on the desktop, with its error and its result.</summary>
public sealed class ReviewOperation<T>
{
    public bool isDone { get; internal set; }
    public ReviewErrorCode error { get; internal set; }
    public T? result { get; internal set; }
}

/// <summary>
/// The desktop build's review flow: every step is written to the log and answered with the result set in
/// <see cref="requestResult"/> and <see cref="launchResult"/> (no error unless a test says otherwise).
/// </summary>
public sealed class LocalReviewFlow
{
    public static ReviewErrorCode requestResult = ReviewErrorCode.NoError;
    public static ReviewErrorCode launchResult = ReviewErrorCode.NoError;

    /// <summary>How many reviews were launched in this process.</summary>
    public static int launched { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var error = requestResult;
        Log.Info("review flow: information requested" + (error == ReviewErrorCode.NoError ? "" : ", answered " + error));
        return new ReviewOperation<ReviewInfo> { isDone = true, error = error, result = error == ReviewErrorCode.NoError ? new ReviewInfo() : null };
    }

    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var error = launchResult;
        if (error == ReviewErrorCode.NoError) launched++;
        Log.Info("review flow: " + (error == ReviewErrorCode.NoError ? "the rating prompt is shown" : "launch answered " + error));
        return new ReviewOperation<object> { isDone = true, error = error };
    }
}
