using Gunfray.State;
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Match;
using Gunfray.Shell;
using Gunfray.Services;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Scenes;

/// <summary>
/// A development scene for the run's services: the persistent game state, audio, pop-ups and adverts
/// over a menu-like backdrop, with <see cref="ServicesShowcase"/> going through every pop-up and every
/// advert kind in turn (F8 opens the advert test panel).
/// </summary>
public static class ServicesScene
{
    public const string Name = "Services";

    public static void Build(Scene scene)
    {
        scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        var popUps = PopUpManagerBuilder.Build(scene);
        var ads = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        ads.DevKeysEnabled = true;

        var canvas = Canvas.CreateScreenCanvas(scene, "Backdrop");
        var root = canvas.Rect!;
        Image(root, "map/MAP_DAY", Rgba.White).PreserveAspect = false;
        Image(Fill(root, "Shade"), null, new Rgba(0.02f, 0.03f, 0.08f, 0.35f));
        Text(root, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1200, 120), "Gunfray", 110, Rgba.White, bold: true);

        var item = Node(root, "ShowcaseItem", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 360));
        Image(item, Rounded, new Rgba(1f, 0.82f, 0.25f, 0.25f));
        // Stretched parts, so the copy a pop-up shows scales as a whole.
        var render = Fill(item, "Render", 10f);
        render.OffsetMin = new Vector2(10, 70);
        Image(render, "skin/0/3", Rgba.White);
        var caption = Fill(item, "Caption", 10f);
        caption.AnchorMax = new Vector2(1, 0);
        caption.OffsetMax = new Vector2(-10, 70);
        Text(caption, "Level 5", 44, Gold, bold: true);
        item.SceneObject.SetActive(false);

        var showcase = scene.CreateObject("Showcase").AddComponent<ServicesShowcase>();
        showcase.popUps = popUps;
        showcase.ads = ads;
        showcase.item = item;
    }
}
