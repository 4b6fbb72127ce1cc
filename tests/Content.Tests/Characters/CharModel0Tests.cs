/*
 * Tests the first character model at three levels: the pole mesh with the component that stretches
 * it, the registered template, and the climber built around a model. Scene tests start their own
 * headless host and register what they need before instantiating it, so they share no state.
 * Stepping the host is what lets the animator pose the figure, so poses are read only after a
 * step.
 */
using System.Numerics;
using Frostpeak.Content.Audio;
using Frostpeak.Content.Characters;
using Frostpeak.Platform.Audio;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Characters;

public sealed class CharModel0Tests
{
    [Fact]
    public void HandleMeshFarEndIsExactlyTheVerticesTheHandleStretches()
    {
        Mesh mesh = HandleMesh.Build(halfWidth: 0.03f, nearHalfDepth: 0.003f, farHalfDepth: 0.0004f, length: 0.3f);
        Vector3[] v = mesh.Vertices;

        Assert.Equal(24, v.Length);
        // The index list is spelled out so that the mesh builder and the stretching component
        // cannot drift apart: changing the vertex order in one alone would make the wrong corners
        // move.
        Assert.Equal(new[] { 0, 1, 6, 7, 16, 19, 20, 23 }, new Handle().expandIndex);
        Assert.Equal(new Handle().expandIndex, HandleMesh.FarEnd);
        for (int i = 0; i < v.Length; i++)
        {
            bool far = HandleMesh.FarEnd.Contains(i);
            // Vertices 12 to 15 also lie at the far end but are not in the stretch list. With the
            // eight listed ones, twelve vertices sit at 0.3 and the other twelve at 0.
            bool farCap = i is >= 12 and <= 15;
            Assert.Equal(far || farCap ? 0.3f : 0f, v[i].Z, 5);
        }

        Assert.True(mesh.IsValid(out string problem), problem);
    }

    [Fact]
    public void StretchedPoleReachesTheGivenLengthAndKeepsItsWidth()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var handleObject = new GameObject(host.Engine, "handle");
        Handle handle = handleObject.AddComponent<Handle>();
        // The pole hangs two levels below the handle, as in the template. It is created after the
        // handle component, which therefore has to find the mesh later than its own creation.
        var pole = new GameObject(host.Engine, "pole", new GameObject(host.Engine, "shaft", handleObject.Transform).Transform);
        MeshFilter filter = pole.AddComponent(new MeshFilter { SharedMesh = HandleMesh.Build(0.03f, 0.003f, 0.0004f, 0.3f) });

        // The last length is shorter than the one before it, which shows that a length is absolute
        // and that the pole can shrink again.
        foreach (float e in new[] { 0.42f, 1.5f, 2.55f, 0.8f })
        {
            handle.Expand(e);
            Vector3[] v = filter.Mesh.Vertices;
            foreach (int i in HandleMesh.FarEnd)
            {
                Assert.InRange(v[i].Z, e * 0.99f, e * 1.0001f);
                Assert.Equal(0.03f, Math.Abs(v[i].Y), 5);
            }
        }
    }

    [Fact]
    public void TemplateHasThePartsTheClimberPoses()
    {
        using HeadlessHost host = HeadlessHost.Start();
        CharModel0.Register(host.Engine);

        GameObject? root = host.Engine.Templates.Instantiate(CharModel0.TemplateName);

        CharacterModel model = root!.GetComponent<CharacterModel>()!;
        Assert.NotNull(model.armLeft.Transform.GetChild(0));
        Assert.NotNull(model.armRight.Transform.GetChild(0));
        Assert.NotNull(model.handle.GetComponent<Handle>());
        Transform shaftChild = model.handle.Transform.GetChild(0)!.GetChild(0)!;
        Assert.NotNull(shaftChild.GameObject.GetComponent<MeshRenderer>());
        // The pole's filter must be the first one a search below the handle finds; another mesh
        // placed ahead of it would be returned in its place.
        Assert.Same(shaftChild.GameObject.GetComponent<MeshFilter>(), model.handle.GetComponentInChildren<MeshFilter>(includeInactive: true));
        Assert.NotEmpty(model.axe.GetComponentsInChildren<MeshRenderer>());

        Animator animator = root.GetComponentInChildren<Animator>()!;
        foreach (string trigger in new[] { "default", "fly", "fall", "shake", "win" })
        {
            Assert.NotNull(animator.Controller.StateForTrigger(trigger));
        }

        // the idle pose hangs the arms down the figure
        host.Step();
        // Turns the arm's own down axis into world space. A Y below -0.8 means the arm hangs
        // within about 37° of straight down.
        Vector3 down = Vector3.Transform(-Vector3.UnitY, model.armLeft.Transform.Rotation);
        Assert.True(down.Y < -0.8f, $"arm points {down}");
    }

    [Fact]
    public void ClipsLeaveTheArmsAndTheModelRotationToTheClimber()
    {
        using HeadlessHost host = HeadlessHost.Start();
        CharModel0.Register(host.Engine);
        GameObject root = host.Engine.Templates.Instantiate(CharModel0.TemplateName)!;
        CharacterModel model = root.GetComponent<CharacterModel>()!;
        Animator animator = root.GetComponent<Animator>()!;
        host.Step();

        foreach (string trigger in new[] { "default", "fly", "fall", "shake", "win" })
        {
            // The root is turned before the arm because the arm's angle is set in world space;
            // turning the root afterwards would carry the arm along. A clip that drove either
            // rotation would overwrite these angles during the ten steps.
            root.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 37f);
            model.armLeft.Transform.Rotation = MathUtil.Euler(0f, 0f, 123f);
            animator.SetTrigger(trigger);
            host.Step(10);

            Assert.Equal(37f, root.Transform.LocalEulerAngles.Z, 2);
            Assert.Equal(123f, model.armLeft.Transform.EulerAngles.Z, 2);
        }
    }

    [Fact]
    public void The_idle_shiver_plays_the_banks_shake_clip()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var bank = new SoundBank();
        // Registered ahead of the build, and no step runs before the assert, so the audio source
        // must hold the clip as soon as the climber is built.
        host.Engine.Clips.Register(SoundBank.ShakeClip, () => bank.Build(SoundBank.ShakeClip));

        Character climber = ClimberBuilder.Build(host.Engine, Vector2.Zero);

        AudioClip? clip = climber.GetComponent<AudioSource>()!.Clip;
        Assert.NotNull(clip);
        Assert.Equal(SoundBank.ShakeClip, clip!.Name);
    }
}
