namespace Gunfray.Services;

/// <summary>Raised at once by an SDK call that cannot even be sent (nobody logged in, the backend not set up).</summary>
public sealed class BackendSdkException(string message) : Exception(message);
