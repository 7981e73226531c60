/*
 * Carries a device login; CreateAccount says whether an unknown device may get an account.
 */
namespace Gunfray.Backend.Api;

public sealed class LoginRequest
{
    public required string DeviceId { get; init; }
    public required string DeviceModel { get; init; }
    public required bool CreateAccount { get; init; }
}
