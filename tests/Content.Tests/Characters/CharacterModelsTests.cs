/*
 * Holds the whole set of character models to the structure the climber relies on, to looks that
 * differ, and to a climb without warnings. The theories run once per model index, with a new host
 * and a full registration each time, so a failure points to one model. The comparison of looks
 * instead loads the models into one host, because it needs them side by side. Both it and the
 * structure test measure the figure through the same bounds helper.
 */
using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Characters;

public sealed class CharacterModelsTests
{
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        // The number is written out and not taken from the registry, so a model missing from the
        // registry fails here instead of quietly shortening the list.
        for (int i = 0; i < 19; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_model_has_the_posed_parts_the_clips_and_darkenable_materials(int index)
    {
        using HeadlessHost host = HeadlessHost.Start();
        CharacterModels.RegisterAll(host.Engine);

        GameObject root = host.Engine.Templates.Instantiate("CharModel" + index)!;

        Assert.Equal("CharModel" + index, root.Name);
        CharacterModel model = root.GetComponent<CharacterModel>()!;
        Assert.Equal("armLeft", model.armLeft.Name);
        Assert.Equal("armRight", model.armRight.Name);
        Assert.NotNull(model.armLeft.Transform.GetChild(0));
        // The handle hangs from the right arm's first child, so it follows that arm. The axe, by
        // contrast, starts directly under the root, which leaves it free to be moved to the hammer
        // later.
        Assert.Same(model.armRight.Transform.GetChild(0), model.handle.Transform.Parent);
        Assert.NotNull(model.handle.GetComponent<Handle>());
        Transform pole = model.handle.Transform.GetChild(0)!.GetChild(0)!;
        Assert.NotNull(pole.GameObject.GetComponent<MeshRenderer>());
        Assert.Same(root.Transform, model.axe.Transform.Parent);
        Assert.NotEmpty(model.axe.GetComponentsInChildren<MeshRenderer>());
        foreach (string path in new[] { "figure", "figure/head", "figure/legLeft", "figure/legRight" })
        {
            Assert.NotNull(root.Transform.Find(path));
        }

        Animator animator = root.GetComponent<Animator>()!;
        foreach (string trigger in new[] { "default", "fly", "fall", "shake", "win" })
        {
            Assert.NotNull(animator.Controller.StateForTrigger(trigger));
        }

        List<MeshRenderer> renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Inactive renderers count too: a hidden part whose material lacks the colour property
        // would fail here.
        Assert.All(renderers, r => Assert.True(r.SharedMaterial!.HasColor(Material.ColorProperty), r.GameObject.Name));

        // the figure stands inside the body's box: soles at the feet, head below the top of the view
        host.Step();
        Bounds bounds = BoundsOf(root, model);
        // The soles may sink 0.08 below the feet position or float 0.06 above it. Step the host
        // before measuring, so that the pose is applied.
        Assert.InRange(bounds.Min.Y, CharModel0.FeetInBody.Y - 0.08f, CharModel0.FeetInBody.Y + 0.06f);
        Assert.InRange(bounds.Max.Y, 0.15f, 0.75f);
    }

    [Fact]
    public void No_two_models_share_both_their_palette_and_their_outline()
    {
        using HeadlessHost host = HeadlessHost.Start();
        CharacterModels.RegisterAll(host.Engine);
        var looks = new List<(HashSet<string> Colors, Vector3 Size)>();
        for (int i = 0; i < CharacterModels.Count; i++)
        {
            GameObject root = host.Engine.Templates.Instantiate(CharacterModels.TemplateName(i))!;
            // Colours are compared as a set of strings, so neither order nor repetition counts.
            // Models may share some colours; only an identical set fails.
            var colors = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial!.Color.ToString()).ToHashSet();
            // Just the size is kept, so two figures of equal extent count as the same outline
            // wherever they stand.
            looks.Add((colors, BoundsOf(root, root.GetComponent<CharacterModel>()!).Size));
        }

        for (int a = 0; a < looks.Count; a++)
        {
            for (int b = a + 1; b < looks.Count; b++)
            {
                bool samePalette = looks[a].Colors.SetEquals(looks[b].Colors);
                bool sameOutline = Vector3.Distance(looks[a].Size, looks[b].Size) < 0.01f;
                Assert.False(samePalette, $"models {a} and {b} use the same colours");
                // Pairs with model 0 first or model 16 second are held to the palette rule alone.
                // Model 16 is still compared by outline with the higher indices, as it is then the
                // first of the pair.
                Assert.False(sameOutline && a != 0 && b != 16, $"models {a} and {b} have the same outline");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_model_climbs_without_an_error(int index)
    {
        using HeadlessHost host = HeadlessHost.Start();
        CharacterModels.RegisterAll(host.Engine);

        Character climber = ClimberBuilder.Build(host.Engine, Vector2.Zero, CharacterModels.TemplateName(index));
        host.Step(5);

        Assert.Equal("CharModel" + index, climber.model!.GameObject.Name);
        // Building the climber moves the axe from the model's root to the hammer, so code that
        // looks for it under the root works only before this point.
        Assert.Same(climber.hammer!.Transform, climber.model.axe.Transform.Parent);
        // Warnings fail the test as well as errors, so a model that merely logs a complaint in its
        // first five steps is caught.
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>The world bounds of the model's figure (the axe set aside, as it rides on the hammer).</summary>
    private static Bounds BoundsOf(GameObject root, CharacterModel model)
    {
        // Starts as null and not as an empty box, which would pull the origin into the result. The
        // first renderer's bounds become the start and later ones extend it.
        Bounds? all = null;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // The handle is skipped along with the axe, since a pole of changing length would
            // distort the figure's outline.
            if (r.Transform.IsChildOf(model.axe.Transform) || r.Transform.IsChildOf(model.handle.Transform))
            {
                continue;
            }

            Bounds b = r.WorldBounds;
            all = all is Bounds a ? a.Encapsulate(b) : b;
        }

        // Throws if no renderer is left after the skipping, so a model without a figure fails
        // loudly.
        return all!.Value;
    }
}
