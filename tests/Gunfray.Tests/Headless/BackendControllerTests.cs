/*
 * Checks the login of the backend controller: what it sends, what it reports and when it gives up
 * waiting. Most tests put a scripted backend under the controller, which records each call and
 * lets the test answer it at a chosen moment, while the fixture collects the reports in order.
 * Time is moved by hand, and the limit runs on the wall clock rather than on frames. The last test
 * runs the embedded backend against a real directory.
 */
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class BackendControllerTests
{
    /// <summary>
    /// An existing account that already has a name, so a login with it does not count as new.
    /// </summary>
    static readonly DeviceLoginResult Named = new(false, "Rider", "PLAYER1");

    [Fact]
    public void Logging_in_when_already_logged_in_reports_true_at_once_and_sends_nothing()
    {
        var sdk = new ScriptedBackendSdk { InstantLogin = Named };
        using var f = new BackendFixture(sdk);
        f.Controller.LogIn();
        Assert.Equal([true], f.Reports);
        f.Controller.LogIn();
        Assert.Equal([true, true], f.Reports);
        Assert.Single(sdk.Of("login"));
        // The instant answer stopped the timer: nothing more is reported when its time would have run out.
        f.Pass(4f);
        Assert.Equal([true, true], f.Reports);
    }

    [Fact]
    public void An_answer_after_the_limit_reports_false_at_the_limit_and_never_true()
    {
        var sdk = new ScriptedBackendSdk();
        using var f = new BackendFixture(sdk);
        f.H.TimeScale = 0.25f; // a slowed game does not stretch the limit
        f.Controller.LogIn();
        // The limit is 3 s: nothing may be reported at 2.95 s, and false must be there at 3.05 s.
        f.Pass(2.95f);
        Assert.Empty(f.Reports);
        f.Pass(0.1f);
        Assert.Equal([false], f.Reports);
        f.Pass(0.45f);
        // The answer comes at about 3.5 s, after the failure was reported, so it must neither add
        // a report nor leave the user logged in.
        sdk.Of("login").Single().Succeed(Named);
        f.Pass(1f);
        Assert.Equal([false], f.Reports);
        Assert.False(f.Controller.IsUserLogged());
        // A late error after the time-out reports nothing more either.
        sdk.Of("login").Single().Fail();
        Assert.Equal([false], f.Reports);
    }

    [Fact]
    public void The_limit_is_wall_time_however_fast_frames_go()
    {
        var sdk = new ScriptedBackendSdk();
        using var f = new BackendFixture(sdk);
        f.Controller.LogIn();
        // Ten seconds of frames within one instant, as a headless loop runs them.
        f.H.Step(600);
        Assert.Empty(f.Reports);
        // Only the manual clock counts: 2.9 s is within the limit and 3.1 s is past it. The step
        // after each advance gives the controller a frame in which to notice.
        f.H.Clock.Advance(TimeSpan.FromSeconds(2.9));
        f.H.Step();
        Assert.Empty(f.Reports);
        f.H.Clock.Advance(TimeSpan.FromSeconds(0.2));
        f.H.Step();
        Assert.Equal([false], f.Reports);
    }

    /// <summary>
    /// Any one reason is enough to be new: a created account, a null name or an empty one. In the
    /// first row the answer carries "Rider", yet displayName stays empty because the account was
    /// just created.
    /// </summary>
    [Theory]
    [InlineData(true, "Rider", true, "")]
    [InlineData(false, null, true, "")]
    [InlineData(false, "", true, "")]
    [InlineData(false, "Rider", false, "Rider")]
    public void New_accounts_and_accounts_without_a_name_are_new(bool created, string? name, bool isNew, string keptName)
    {
        var sdk = new ScriptedBackendSdk { InstantLogin = new DeviceLoginResult(created, name, "PLAYER1") };
        using var f = new BackendFixture(sdk);
        f.Controller.LogIn();
        Assert.Equal(isNew, f.Controller.isNewAccount);
        Assert.Equal(keptName, f.Controller.displayName);
        Assert.Equal("PLAYER1", f.Controller.GetBackendId());
        var request = (DeviceLoginRequest)sdk.Of("login").Single().Args!;
        Assert.True(request.CreateAccount);
        Assert.True(request.GetPlayerProfile);
        Assert.Equal(f.H.Engine.Device.UniqueIdentifier, request.DeviceId);
    }

    [Fact]
    public void A_retry_starts_a_fresh_timer_and_request_and_the_old_attempt_cannot_spoil_it()
    {
        var sdk = new ScriptedBackendSdk();
        using var f = new BackendFixture(sdk);
        f.Controller.LogIn();
        f.Pass(3.1f);
        Assert.Equal([false], f.Reports);

        f.Controller.LogIn();
        Assert.Equal(2, sdk.Of("login").Count());
        f.Pass(1f);
        // The first attempt's late answer belongs to an attempt that already failed.
        sdk.Of("login").First().Succeed(Named);
        Assert.Equal([false], f.Reports);
        // The retry is now 2.5 s old, within its own limit, although 5.6 s have passed since the
        // first attempt began.
        f.Pass(1.5f);
        sdk.Of("login").Last().Succeed(Named);
        Assert.Equal([false, true], f.Reports);
        f.Pass(5f);
        Assert.Equal([false, true], f.Reports);

        // A retry made while an attempt is still waiting replaces it: one report, from the retry.
        using var g = new BackendFixture(new ScriptedBackendSdk());
        var sdk2 = (ScriptedBackendSdk)g.Controller.Sdk;
        g.Controller.LogIn();
        // Two seconds leave the first attempt unanswered but not yet timed out, so the next LogIn
        // has to replace a live one.
        g.Pass(2f);
        g.Controller.LogIn();
        g.Pass(1.5f); // past the first attempt's limit, within the retry's
        Assert.Empty(g.Reports);
        sdk2.Of("login").Last().Succeed(Named);
        Assert.Equal([true], g.Reports);
    }

    [Fact]
    public void A_login_that_cannot_be_sent_or_is_refused_reports_false_once()
    {
        var sdk = new ScriptedBackendSdk();
        // Makes the send itself throw; the controller must turn that into a false report and not
        // let it escape.
        sdk.ThrowAtOnce.Add("login");
        using var f = new BackendFixture(sdk);
        f.Controller.LogIn();
        Assert.Equal([false], f.Reports);
        sdk.ThrowAtOnce.Clear();
        f.Controller.LogIn();
        // The attempt that threw left no recorded call, so Single finds the second one. The 4 s
        // that follow would expose a timer left running by either attempt.
        sdk.Of("login").Single().Fail();
        f.Pass(4f);
        Assert.Equal([false, false], f.Reports);
    }

    [Fact]
    public void The_embedded_backend_logs_in_once_and_keeps_the_account_of_the_device()
    {
        // A fresh directory for each run, so no account from an earlier run can be found in it.
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-backend-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (var f = new BackendFixture(dataDirectory: dir))
            {
                Assert.IsType<EmbeddedBackendSdk>(f.Controller.Sdk);
                // The answer is worked out on the pool but reported on the thread that steps the frames.
                int reportedOn = -1;
                f.Controller.onBackendLogin += _ => reportedOn = Environment.CurrentManagedThreadId;
                f.LogInNow();
                Assert.Equal(Environment.CurrentManagedThreadId, reportedOn);
                Assert.True(f.Controller.isNewAccount);
                first = f.Controller.GetBackendId();
                // LogInNow has cleared the reports, so an empty list after 4 s shows that the
                // timer ended with the login.
                f.Pass(4f);
                Assert.Empty(f.Reports);
                Assert.True(File.Exists(Path.Combine(dir, EmbeddedBackendSdk.FileName)));
            }
            using (var f = new BackendFixture(dataDirectory: dir))
            {
                f.LogInNow();
                Assert.Equal(first, f.Controller.GetBackendId());
                // Still without a name, so still asked for one.
                Assert.True(f.Controller.isNewAccount);
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which can make the delete
            // below fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
