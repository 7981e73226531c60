/*
 * Carries the wanted display name, which is stored in trimmed form.
 */
namespace Gunfray.Backend.Api;

public sealed class DisplayNameRequest
{
    public required string DisplayName { get; init; }
}
