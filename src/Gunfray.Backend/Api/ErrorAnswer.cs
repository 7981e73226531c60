namespace Gunfray.Backend.Api;

/// <summary>Every refusal: the numeric code, its name and a message for people. Never a stack trace.</summary>
public sealed class ErrorAnswer
{
    public required int Code { get; init; }
    public required string Error { get; init; }
    public required string Message { get; init; }
}
