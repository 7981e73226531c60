using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;

namespace Gunfray.State;

/// <summary>
/// Logs the device in to the backend (the device's identifier is the account, made on first use) and
/// remembers the result for the run. Each attempt reports exactly once: success within
/// <see cref="loginMaxTime"/> seconds on the engine's clock, or failure (an error, or the time running out);
/// a late answer, or the timer of an earlier attempt, is ignored. The limit is wall time, not frames: a
/// headless loop steps frames far faster than 60 a second, and the backend answers at its own pace.
/// </summary>
public sealed class BackendController : Component
{
    /// <summary>The engine's live BackendController, or null.</summary>
    public static BackendController? Of(GameEngine engine) => EngineInstance.Of<BackendController>(engine);

    public float loginMaxTime = 3f;
    bool _loginTimeOut;
    string backendId = "";
    public string displayName = "";
    bool _isUserLogged;
    Routine? waitCR;
    public bool isNewAccount;

    // Answers of an attempt count only while it is the current one; reporting ends it.
    int _attempt;
    bool _attemptOpen;
    bool _ownsSdk;

    /// <summary>Raised with true on a successful login, false on a failed one.</summary>
    public event Action<bool>? onBackendLogin;

    /// <summary>The last failed attempt's error, or null after a success.</summary>
    public BackendError? LastLoginError { get; private set; }

    /// <summary>What the player is to be told about the last successful login (an account recovered), or null.</summary>
    public PlayerNotice? LoginNotice { get; private set; }

    /// <summary>The player chose a new account over one that cannot be found; later logins say so.</summary>
    public bool NewAccountConfirmed { get; set; }

    /// <summary>The backend this controller talks to.</summary>
    public IBackendSdk Sdk { get; private set; } = null!;

    protected internal override void Awake()
    {
        if (!EngineInstance.Claim(this)) return;
        _isUserLogged = false;
        var build = GameManager.Of(Engine)?.buildSettings;
        if (Engine.Services.Get<IBackendSdk>() is { } given)
        {
            Sdk = given;
        }
        else
        {
            Sdk = BackendSdks.Create(Engine, null, build?.backendAddress);
            _ownsSdk = true;
        }
        var title = build?.backendTitle ?? "Gunfray";
        if (Sdk.TitleId != title) Sdk.TitleId = title;
        Sdk.DisableFocusTimeCollection();
    }

    protected internal override void OnDestroy()
    {
        if (!EngineInstance.Release(this)) return;
        if (_ownsSdk && Sdk is IDisposable d) d.Dispose();
    }

    /// <summary>Forgets the engine's live controller, so a test can put another in its place.</summary>
    internal static void ClearInstance(GameEngine engine) => EngineInstance.Forget<BackendController>(engine);

    public void LogIn()
    {
        _loginTimeOut = false;
        if (_isUserLogged)
        {
            Engine.Log.Debug("User is already logged!");
            onBackendLogin?.Invoke(true);
            return;
        }
        // A retry replaces the attempt in progress: its timer stops and its answers no longer count.
        StopRoutine(waitCR);
        int attempt = ++_attempt;
        _attemptOpen = true;
        // The timer runs before the request goes, so even an answer given at once finds it to stop.
        waitCR = StartRoutine(LoginTimer(attempt));
        try
        {
            Sdk.LoginWithDevice(new DeviceLoginRequest(Engine.Device.UniqueIdentifier, Engine.Device.Model, CreateAccount: true, GetPlayerProfile: true, NewAccountConfirmed),
                r => OnGuestLoginSuccess(attempt, r), e => OnLoginFailure(attempt, e));
        }
        catch (BackendSdkException e)
        {
            OnLoginFailure(attempt, new BackendError(BackendError.ServiceUnavailable, "ServiceUnavailable", e.Message));
        }
    }

    IEnumerator LoginTimer(int attempt)
    {
        var clock = Engine.Clock;
        long started = clock.GetTimestamp();
        var limit = TimeSpan.FromSeconds(loginMaxTime);
        while (clock.GetElapsedTime(started) < limit) yield return null;
        if (!IsCurrent(attempt)) yield break;
        _loginTimeOut = true;
        waitCR = null;
        if (!_isUserLogged)
        {
            Engine.Log.Error($"Login got no answer within {loginMaxTime} s.");
            LastLoginError = null;
            OnAnyLoginFailure();
        }
    }

    bool IsCurrent(int attempt) => attempt == _attempt && _attemptOpen;

    void OnGuestLoginSuccess(int attempt, DeviceLoginResult result)
    {
        if (!IsCurrent(attempt))
        {
            Engine.Log.Info("A login answer came after its attempt had ended; ignored.");
            return;
        }
        SuccessfullLoginAction(result);
    }

    void SuccessfullLoginAction(DeviceLoginResult result)
    {
        if (!result.NewlyCreated && !string.IsNullOrEmpty(result.DisplayName))
        {
            isNewAccount = false;
            displayName = result.DisplayName;
        }
        else
        {
            isNewAccount = true;
        }
        StopRoutine(waitCR);
        waitCR = null;
        if (!_loginTimeOut)
        {
            _attemptOpen = false;
            _isUserLogged = true;
            backendId = result.PlayerId;
            LastLoginError = null;
            LoginNotice = result.Notice;
            Engine.Log.Debug("Logged In");
            onBackendLogin?.Invoke(true);
        }
    }

    void OnLoginFailure(int attempt, BackendError error)
    {
        if (!IsCurrent(attempt)) return;
        LastLoginError = error;
        Engine.Log.Error($"Login failed: {error.ErrorName}: {error.ErrorMessage}");
        StopRoutine(waitCR);
        waitCR = null;
        Engine.Log.Debug(error.GenerateErrorReport());
        OnAnyLoginFailure();
    }

    void OnAnyLoginFailure()
    {
        _attemptOpen = false;
        _isUserLogged = false;
        onBackendLogin?.Invoke(false);
    }

    public void LogOut() => _isUserLogged = false;

    public bool IsUserLogged() => _isUserLogged;

    public string GetBackendId() => backendId;
}
