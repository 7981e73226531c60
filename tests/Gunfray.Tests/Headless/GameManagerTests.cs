using Gunfray.Match;

namespace Gunfray.Tests.Headless;

[Collection("Singletons")]
public class GameManagerTests
{
    [Fact]
    public void Creation_makes_one_persistent_state_and_a_later_copy_removes_itself()
    {
        using var f = new GameStateFixture();
        var first = f.GM;
        Assert.Equal(60, f.Engine.Time.TargetFrameRate);
        Assert.Same(f.Engine.PersistentScene, first.SceneObject.Scene);
        Assert.Equal(GAME_MODE.ALL, first.GetGameMode());
        Assert.Equal(MAPS.MAP_DAY, first.GetMap());
        first.SetMap(MAPS.PORT);

        f.H.Load(scene => scene.CreateObject("GameManager").AddComponent<GameManager>(), "Again");
        f.H.Step();
        Assert.Same(first, GameManager.Instance);
        Assert.Single(f.Engine.FindObjectsOfType<GameManager>());
        Assert.Equal(MAPS.PORT, GameManager.Instance.GetMap());
    }
}
