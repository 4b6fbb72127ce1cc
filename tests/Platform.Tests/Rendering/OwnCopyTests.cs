/*
 * Runs the same two copy-on-read checks against three kinds of component that hold a shared asset.
 * Slot.Make turns a kind name into delegates that create, attach, change and describe the asset,
 * and Holder wraps the component's three ways of reading it, so the test bodies handle plain
 * objects. Identity is compared by reference and content through the Describe text. The order of
 * calls matters, because the first call to Own is what makes the copy.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;
using Color = Frostpeak.Platform.Core.Color;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class OwnCopyTests
{
    /// <summary>
    /// These names must match the arms of Slot.Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Holders => new() { "mesh filter", "mesh renderer", "particle system" };

    [Theory]
    [MemberData(nameof(Holders))]
    public void First_read_gives_the_holder_its_own_named_copy_and_leaves_the_shared_one_alone(string kind)
    {
        using var host = HeadlessHost.Start();
        Slot slot = Slot.Make(kind);
        object shared = slot.NewShared("Ice");
        // Content is kept as text because the asset can change in place: comparing the object with
        // itself later would show nothing.
        string sharedBefore = slot.Describe(shared);
        var first = new GameObject(host.Engine, "First");
        var second = new GameObject(host.Engine, "Second");
        Holder a = slot.Attach(first, shared);
        Holder b = slot.Attach(second, shared);

        // Checked before Own is called, which proves that neither attaching nor reading the drawn
        // asset makes a copy.
        Assert.Same(shared, a.Drawn());
        object own = a.Own();
        slot.Change(own);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Own());
        Assert.Same(own, a.Drawn());
        Assert.Same(shared, a.Shared());
        // The copy takes the shared asset's name with a suffix, so this also shows that the name
        // was carried over.
        Assert.Equal("Ice (Instance)", slot.Name(own));
        Assert.Equal(sharedBefore, slot.Describe(shared));
        Assert.Same(shared, b.Drawn());
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_clone_starts_from_what_the_original_shows_and_copies_it_on_its_own_first_read(string kind)
    {
        using var host = HeadlessHost.Start();
        Slot slot = Slot.Make(kind);
        object shared = slot.NewShared("Ice");
        var original = new GameObject(host.Engine, "Original");
        Holder a = slot.Attach(original, shared);
        // The copy is made and changed before cloning, so the original shows something other than
        // its shared asset when the clone is taken.
        object own = a.Own();
        slot.Change(own);
        string ownBefore = slot.Describe(own);

        Holder c = slot.Find(host.Engine.Clone(original));

        // Until its own first read the clone draws the very object the original owns, not a
        // duplicate of it.
        Assert.Same(own, c.Drawn());
        object cloneOwn = c.Own();
        Assert.NotSame(own, cloneOwn);
        // The clone copies what is already a copy, so the suffix is added twice: Ice, then Ice
        // (Instance), then this.
        Assert.Equal("Ice (Instance) (Instance)", slot.Name(cloneOwn));
        Assert.Equal(ownBefore, slot.Describe(own));
    }

    /// <summary>
    /// Holds functions and not values, so each call reads the component again and sees what has
    /// changed since. Own is the one with an effect.
    /// </summary>
    private sealed record Holder(Func<object> Own, Func<object?> Drawn, Func<object?> Shared);

    // what differs between the three holders: the asset type, how it is given, and how it is changed
    private sealed record Slot(
        Func<string, object> NewShared,
        Func<GameObject, object, Holder> Attach,
        Func<GameObject, Holder> Find,
        Action<object> Change,
        Func<object, string> Describe,
        Func<object, string> Name)
    {
        /// <summary>
        /// Within an arm the delegates cast object back to that arm's own types, so an asset from
        /// one Slot's NewShared must only go to the same Slot. A mesh given to a material arm would
        /// fail at the cast.
        /// </summary>
        public static Slot Make(string kind) => kind switch
        {
            "mesh filter" => new Slot(
                name => WithName(PrimitiveMeshes.Cube(), name),
                (go, shared) => Of(go.AddComponent(new MeshFilter { SharedMesh = (Mesh)shared })),
                go => Of(go.GetComponent<MeshFilter>()!),
                own => ((Mesh)own).Vertices = ((Mesh)own).Vertices.Select(v => v + new Vector3(5f, 0f, 0f)).ToArray(),
                asset => string.Join(";", ((Mesh)asset).Vertices),
                asset => ((Mesh)asset).Name),
            "mesh renderer" => new Slot(
                name => new Material(Color.White, ShaderKind.Lit, name),
                (go, shared) => Of(go.AddComponent(new MeshRenderer { SharedMaterial = (Material)shared })),
                go => Of(go.GetComponent<MeshRenderer>()!),
                own => ((Material)own).Color = Color.Red,
                asset => ((Material)asset).Color.ToString(),
                asset => ((Material)asset).Name),
            "particle system" => new Slot(
                name => new Material(Color.White, ShaderKind.Additive, name),
                (go, shared) => Of(go.AddComponent(new ParticleSystem { SharedMaterial = (Material)shared })),
                go => Of(go.GetComponent<ParticleSystem>()!),
                own => ((Material)own).Color = Color.Red,
                asset => ((Material)asset).Color.ToString(),
                asset => ((Material)asset).Name),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        /// <summary>
        /// Returns the mesh it was given, so that naming fits into the single expression of a
        /// lambda.
        /// </summary>
        private static Mesh WithName(Mesh mesh, string name)
        {
            mesh.Name = name;
            return mesh;
        }

        /// <summary>
        /// The three overloads must keep this order, copying property first, then drawn, then
        /// shared. The last two have the same type, so swapping them would still compile.
        /// </summary>
        private static Holder Of(MeshFilter f) => new(() => f.Mesh, () => f.DrawnMesh, () => f.SharedMesh);

        private static Holder Of(MeshRenderer r) => new(() => r.Material, () => r.DrawnMaterial, () => r.SharedMaterial);

        private static Holder Of(ParticleSystem p) => new(() => p.Material, () => p.DrawnMaterial, () => p.SharedMaterial);
    }
}
