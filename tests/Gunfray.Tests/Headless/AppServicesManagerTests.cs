using Gunfray.Services;

namespace Gunfray.Tests.Headless;

public class AppServicesManagerTests
{
    public enum Machine
    {
        Ready,
        FontMissing,
        DataFolderUnwritable,
    }

    // The awaited check may resume on another thread, where no engine is current.
    static AppServicesManager? Live(Harness h)
    {
        return AppServicesManager.Of(h.Engine);
    }

    [Theory]
    [InlineData(Machine.Ready, DependencyStatus.Available)]
    [InlineData(Machine.FontMissing, DependencyStatus.UnavailableMissingFiles)]
    [InlineData(Machine.DataFolderUnwritable, DependencyStatus.UnavailableDataFolder)]
    public async Task The_check_runs_off_the_main_thread_and_its_answer_is_handled_on_it(Machine machine, DependencyStatus status)
    {
        using var h = new Harness();
        var logThreads = new List<int>();
        h.Engine.Log.LineWritten += (_, _) => logThreads.Add(Environment.CurrentManagedThreadId);
        var font = Path.Combine(h.DataDirectory, "font.ttf");
        Directory.CreateDirectory(h.DataDirectory);
        File.WriteAllText(font, "");
        var blocker = Path.Combine(h.DataDirectory, "a-file");
        File.WriteAllText(blocker, "");
        var deps = new AppServicesDependencies
        {
            // A folder inside a file can never be made or written.
            DataDirectory = machine == Machine.DataFolderUnwritable ? Path.Combine(blocker, "data") : h.DataDirectory,
            ResourceDirectory = h.Engine.Resources.Directory,
            FontFiles = [machine == Machine.FontMissing ? font + ".missing" : font],
        };
        h.Load(s => s.CreateObject("AppServices").AddComponent<AppServicesManager>().dependencies = deps, "Startup");
        var manager = AppServicesManager.Of(h.Engine)!;
        h.Step();
        await manager.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        int linesBefore = logThreads.Count;
        // The thread that runs the frames from here on is the game's main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        // Done off the main thread; nothing has been logged or removed yet.
        Assert.Null(manager.Status);
        Assert.Same(manager, Live(h));

        h.Step(2);
        Assert.Equal(status, manager.Status);
        bool available = status == DependencyStatus.Available;
        Assert.Equal(available, !manager.SceneObject.IsDestroyed);
        Assert.Equal(available, Live(h) == manager);
        Assert.Equal(!available, h.Engine.Log.Contains("Could not resolve all app services dependencies: " + status));
        Assert.Equal(!available, h.Engine.Log.Contains("AppServicesManager destroys itself"));
        Assert.All(logThreads.Skip(linesBefore), t => Assert.Equal(mainThread, t));
    }
}
