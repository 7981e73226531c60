/*
 * Carries an avatar address, whose scheme and length BackendService.UpdateAvatarUrlAsync checks.
 */
namespace Gunfray.Backend.Api;

public sealed class AvatarUrlRequest
{
    public required string Url { get; init; }
}
