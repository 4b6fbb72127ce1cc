/*
 * Loads the gameplay scene from a preset store, lets the start screen stand for two seconds
 * without starting a run, and checks that the panel's buttons do not cover the climber or the
 * start flag. Button rectangles come from the interface, while the climber and the flag are world
 * objects whose renderer bounds are projected through the main camera to be compared with them.
 * Each projected box must first lie within the screen's height and then clear each button.
 */
using System.Numerics;
using Frostpeak.Content.Scenes;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Scenes;

/// <summary>The gameplay scene's start screen over its course: the climber and its start flag are seen, not hidden by buttons.</summary>
public sealed class StartScreenFramingTests
{
    // level mode, level
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 25)]
    [InlineData(false, 1)]
    public void The_climber_and_its_start_flag_stand_clear_of_the_start_screen_buttons(bool levelMode, int level)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.TutorialFinished, true);
        store.SetInt(PrefKeys.AgreedGdpr, 1);
        store.SetBool(PrefKeys.LevelMode, levelMode);
        store.SetInt(PrefKeys.Level, level);
        using HeadlessHost host = HeadlessHost.Start(seed: 3, store: store);
        ContentRegistry.RegisterAll(host.Engine);
        GlobalManager.GetInstance(host.Engine);
        host.Engine.LoadSceneNow(GamePlayScene.SceneName);
        host.StepSeconds(2);

        Camera camera = Camera.Main(host.Engine)!;
        UIManager ui = host.Engine.FindFirst<UIManager>()!;
        // Only active buttons directly under the start panel are collected; ones nested deeper are
        // not compared.
        var buttons = ui.panelStart!.GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.GameObject.Transform.Parent == ui.panelStart.Transform)
            .Select(b => (b.GameObject.Name, Box: b.GameObject.RectTransform!.ScreenRect))
            .ToList();
        // With an empty list the overlap loop would pass without checking anything.
        Assert.Contains(buttons, b => b.Name == "Play");

        var seen = new List<(string Name, Rect Box)>();
        CharacterModel climber = host.Engine.FindFirst<CharacterModel>()!;
        seen.Add(("climber", OnScreen(camera, climber.GetComponentsInChildren<Renderer>())));
        List<Renderer> flag = host.Engine.FindAll<Renderer>().Where(r => UnderStartFlag(r.Transform)).ToList();
        // A course without flag renderers is accepted, and then only the climber is checked.
        if (flag.Count > 0)
        {
            seen.Add(("start flag", OnScreen(camera, flag)));
        }

        foreach ((string name, Rect box) in seen)
        {
            Assert.True(box.Width > 0f && box.Y > 0f && box.YMax < 1920f, $"the {name} is off the screen: {box}");
            foreach ((string button, Rect rect) in buttons)
            {
                bool overlaps = Overlaps(box, rect);
                Assert.False(overlaps, $"the {name} {box} is drawn under {button} {rect}");
            }
        }
    }

    /// <summary>Whether a drawn box overlaps a button: a square button is its round face, any other its box.</summary>
    private static bool Overlaps(Rect box, Rect button)
    {
        if (MathF.Abs(button.Width - button.Height) < 0.5f)
        {
            // The box point nearest the centre decides. For a button 100 wide centred at (200,
            // 200) and a box whose corner reaches (160, 160), the distance is about 56.6, more
            // than the radius of 50, so they are clear although their rectangles overlap.
            var nearest = Vector2.Clamp(button.Center, box.Min, box.Max);
            return Vector2.Distance(nearest, button.Center) < button.Width * 0.5f;
        }

        return box.X < button.XMax && button.X < box.XMax && box.Y < button.YMax && button.Y < box.YMax;
    }

    private static bool UnderStartFlag(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            // The prefix match also accepts names that carry something after the template's name.
            if (t.GameObject.Name.StartsWith(TerrainManager.StartFlagTemplate, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static Rect OnScreen(Camera camera, IEnumerable<Renderer> renderers)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Renderer r in renderers)
        {
            Bounds b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                // Three bits of i pick the corner: i = 5 takes the maximum X, the minimum Y and
                // the maximum Z.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        // With no renderers the starting extremes stay crossed, and the empty box returned then
        // fails the test's width check.
        return min.X > max.X ? default : Rect.FromMinMax(min, max);
    }
}
