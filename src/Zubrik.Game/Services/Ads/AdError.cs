/*
 * Carries a numeric code and a message for ads failing to load or show.
 */
namespace Zubrik.Services;

/// <summary>Why a load failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;

    public string GetMessage() => Message;
}
