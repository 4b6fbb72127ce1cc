/*
 * Exercises copy-on-read for materials and meshes held by components: holders share one template
 * until someone reads Material or Mesh, and from then on that holder draws its own copy. The tests
 * that need components start a headless host, build their objects in it and compare the own, drawn
 * and shared references; the others work on a bare Material and check its colour arithmetic and
 * colour names. A host lives only as long as its test, so no scene state carries over.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class MaterialInstanceTests
{
    private static readonly Color Ice = Color.FromHex("#9ED3EA");

    [Fact]
    public void Reading_material_through_a_renderer_gives_its_own_copy_and_leaves_the_template()
    {
        using var host = HeadlessHost.Start();
        var template = new Material(Ice, ShaderKind.Lit, "IceSide");
        MeshRenderer first = AddRenderer(host.Engine, "A", template);
        MeshRenderer second = AddRenderer(host.Engine, "B", template);

        // darken the first the way a locked character is darkened: all four channels times 0.2
        Material own = first.Material;
        own.Color = own.Color * 0.2f;

        Assert.NotSame(template, own);
        // A second read has to return the same copy. If each read made a fresh one, the darkening
        // above would be lost.
        Assert.Same(own, first.Material);
        Assert.Same(own, first.DrawnMaterial);
        // SharedMaterial still names the template after the copy is made, so from here on the
        // shared and the drawn material of this renderer differ.
        Assert.Same(template, first.SharedMaterial);
        Assert.Equal(Ice, template.Color);
        // The second renderer never had Material read, so it still draws the template and would
        // show any colour that leaked into it.
        Assert.Equal(Ice, second.DrawnMaterial!.Color);
        Assert.Equal(Ice * 0.2f, first.Color);
    }

    [Fact]
    public void Darkened_colour_comes_back_when_brightened_five_times()
    {
        var m = new Material(Ice);
        m.Color = m.Color * 0.2f;
        m.Color = m.Color * 5f;

        // Alpha is scaled along with the other channels and must return too. 0.2 has no exact
        // float form, so the comparison is to five decimals.
        Assert.Equal(Ice.R, m.Color.R, 5);
        Assert.Equal(Ice.A, m.Color.A, 5);
    }

    [Fact]
    public void Setting_shared_material_drops_the_own_copy()
    {
        using var host = HeadlessHost.Start();
        MeshRenderer r = AddRenderer(host.Engine, "A", new Material(Color.Red));
        Material own = r.Material;
        var other = new Material(Color.Blue);

        r.SharedMaterial = other;

        Assert.Same(other, r.DrawnMaterial);
        // The own copy made earlier belonged to the old material. This read copies the newly
        // assigned one, which is why the colour below is blue.
        Assert.NotSame(own, r.Material);
        Assert.Equal(Color.Blue, r.Material.Color);
    }

    [Fact]
    public void Clone_of_an_object_with_an_own_material_takes_its_own_copy_on_read()
    {
        using var host = HeadlessHost.Start();
        MeshRenderer r = AddRenderer(host.Engine, "A", new Material(Ice));
        // Reading Material before cloning gives the original an own copy, so the clone starts from
        // a renderer that already has one.
        r.Material.Color = Color.Red;

        GameObject copy = host.Engine.Clone(r.GameObject);
        MeshRenderer cr = copy.GetComponent<MeshRenderer>()!;
        // If original and clone shared the red copy, this green would show up on both.
        cr.Material.Color = Color.Green;

        Assert.Equal(Color.Red, r.Material.Color);
        Assert.Equal(Color.Green, cr.Material.Color);
    }

    [Fact]
    public void Reading_mesh_through_a_filter_gives_its_own_copy()
    {
        using var host = HeadlessHost.Start();
        Mesh shared = PrimitiveMeshes.Box(new System.Numerics.Vector3(1f));
        var go = new GameObject(host.Engine, "Handle");
        MeshFilter filter = go.AddComponent(new MeshFilter { SharedMesh = shared });

        System.Numerics.Vector3[] v = filter.Mesh.Vertices;
        v[0] = new System.Numerics.Vector3(9f, 9f, 9f);
        // Assigns the edited array back. Both reads of filter.Mesh must reach the same copy, or
        // the moved corner would land in a mesh that is not drawn.
        filter.Mesh.Vertices = v;

        Assert.NotSame(shared, filter.Mesh);
        Assert.Equal(new System.Numerics.Vector3(9f, 9f, 9f), filter.DrawnMesh!.Vertices[0]);
        Assert.NotEqual(new System.Numerics.Vector3(9f, 9f, 9f), shared.Vertices[0]);
    }

    // Which colour names each kind declares; the game asks "has _Color?" before darkening.
    [Theory]
    [InlineData(ShaderKind.Lit, true, false)]
    [InlineData(ShaderKind.Unlit, true, false)]
    [InlineData(ShaderKind.Transparent, true, true)]
    [InlineData(ShaderKind.Additive, false, true)]
    public void Shader_kind_declares_its_colour_properties(ShaderKind kind, bool hasColor, bool hasTint)
    {
        var m = new Material(kind);

        Assert.Equal(hasColor, m.HasColor("_Color"));
        Assert.Equal(hasTint, m.HasColor("_TintColor"));
        Assert.False(m.HasColor("_Nothing"));
        // An undeclared name gives Clear and does not throw, so only HasColor can tell a missing
        // colour from a fully transparent one.
        Assert.Equal(Color.Clear, m.GetColor("_Nothing"));
    }

    [Fact]
    public void Tint_and_colour_multiply_into_the_drawn_colour()
    {
        var m = new Material(ShaderKind.Transparent);
        m.SetColor("_Color", new Color(1f, 0.5f, 1f, 1f));
        m.SetColor("_TintColor", new Color(0.1f, 0.15f, 0.22f, 1f));

        // The product is taken channel by channel: green is 0.5 × 0.15 = 0.075, and the others are
        // multiplied by 1 and keep the tint's value.
        Assert.Equal(new Color(0.1f, 0.075f, 0.22f, 1f), m.EffectiveColor);
    }

    [Fact]
    public void Renderer_as_colour_target_drives_its_material_colour()
    {
        using var host = HeadlessHost.Start();
        var template = new Material(Ice);
        IColorTarget target = AddRenderer(host.Engine, "A", template);

        // Setting the colour through the interface must also go to the renderer's own copy, or the
        // template would turn yellow.
        target.Color = Color.Yellow;

        Assert.Equal(Color.Yellow, target.Color);
        Assert.Equal(Ice, template.Color);
    }

    /// <summary>
    /// Hands the material over as SharedMaterial before the component is attached and never reads
    /// Material, so a test starts with no own copy made.
    /// </summary>
    private static MeshRenderer AddRenderer(Engine engine, string name, Material material)
    {
        var go = new GameObject(engine, name);
        go.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cube() });
        return go.AddComponent(new MeshRenderer { SharedMaterial = material });
    }
}
