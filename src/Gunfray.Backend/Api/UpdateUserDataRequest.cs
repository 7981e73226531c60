/*
 * Carries user data by key; one bad pair refuses the whole batch.
 */
namespace Gunfray.Backend.Api;

public sealed class UpdateUserDataRequest
{
    public required Dictionary<string, string> Data { get; init; }
}
