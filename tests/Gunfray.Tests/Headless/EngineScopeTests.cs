using Gunfray.Core;
using Gunfray.Desktop.Pictures;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>The game's single instances and class-wide notifications belong to one engine each.</summary>
public class EngineScopeTests
{
    /// <summary>Draws a map picture in a second engine in the middle of one frame of the live match.</summary>
    sealed class PictureMidFrame : Component
    {
        public PictureStudio Studio = null!;
        public int AtFrame;
        public int Drawn;

        protected internal override void Update()
        {
            // Acts on multiples of AtFrame, so at 600 on frames 600, 1200 and so on. AtFrame must
            // be set before the first Update, because a zero would throw here.
            if (Engine.Time.FrameCount % AtFrame != 0) return;
            // A map picture is its scenery alone: no match objects in it.
            var roots = Studio.SceneRoots("MapDay")!.ToList();
            Assert.Contains(roots, r => r.GetComponent<MapInfo>() != null);
            Assert.DoesNotContain(roots, r => r.GetComponent<WeaponFactory>() != null || r.GetComponent<Player>() != null);
            Studio.Release();
            // Drawn rises only at the end of this method, so the second match runs for the first
            // picture alone.
            if (Drawn == 0)
            {
                // A whole populated match in another engine, stepped inside this frame, leaves this one alone too.
                using var other = GameStart.Engine(new StartOptions { DataDirectory = Studio.Folder, LogToConsole = false, Seed = 9 });
                GameStart.GameState(other);
                other.Scenes.LoadSceneNow("Nuketown");
                other.Step(30);
            }
            Drawn++;
        }
    }

    internal static HeadlessMatchResult Play(ulong seed, bool pictures, Action<int>? drawn = null, GAME_MODE mode = GAME_MODE.ALL)
    {
        using var h = new Harness(seed);
        SceneCatalog.RegisterAll(h.Engine);
        // Declared after the harness, so it is disposed first, while the engine it was given still
        // exists.
        using var studio = new PictureStudio(h.Engine);
        PictureMidFrame? painter = null;
        if (pictures)
        {
            h.Engine.Scenes.SceneLoaded += s =>
            {
                if (s.Name != "Port") return;
                painter = s.CreateObject("Painter").AddComponent<PictureMidFrame>();
                painter.Studio = studio;
                painter.AtFrame = 600;
            };
        }
        var result = HeadlessMatch.Run(h.Engine, "Port", mode, demo: true);
        // Reports 0 when no painter was made, which then fails the caller's count check.
        drawn?.Invoke(painter?.Drawn ?? 0);
        return result;
    }

    [Fact]
    public void Map_pictures_drawn_during_a_match_leave_it_to_end_with_the_same_result()
    {
        var plain = Play(5, pictures: false);
        int drawn = 0;
        var painted = Play(5, pictures: true, n => drawn = n);
        Assert.True(plain.Finished, plain.Line());
        // Five pictures at one per 600 frames need a match of about 3000 frames. Without this
        // check the comparison below could pass with nothing drawn.
        Assert.True(drawn >= 5, $"only {drawn} pictures were drawn");
        Assert.Equal(plain.Line(), painted.Line());
    }
}
