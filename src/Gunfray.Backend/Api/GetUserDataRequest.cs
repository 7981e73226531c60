/*
 * Lists the user data keys to read; the service drops repeats.
 */
namespace Gunfray.Backend.Api;

public sealed class GetUserDataRequest
{
    public required List<string> Keys { get; init; }
}
