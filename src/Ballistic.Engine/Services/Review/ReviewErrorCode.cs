namespace Ballistic.Engine;

/// <summary>How a review request ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable = 1,
    ErrorRequestingFlow = 2,
}
