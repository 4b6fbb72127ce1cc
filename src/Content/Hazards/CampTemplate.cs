/*
 * Assembles the camp from primitive meshes placed by hand around the root, whose y = 0 serves as
 * the ground, and registers that builder under the name Camp holds. Build itself adds no collider,
 * body or animation, only the Camp component, the visible parts and one light.
 */
using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>"Camp": the base camp at the foot of the climb: a tent, a pennant on a pole and a small fire.</summary>
public static class CampTemplate
{
    public static void Register(Engine engine) => engine.Templates.Register(Camp.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var root = new GameObject(engine, Camp.TemplateName);
        root.AddComponent<Camp>();
        // The quarter of a right angle's turn, 45 degrees, squares the four-sided cone to the
        // door; its centre sits at half its 1.1 height, so the base rests on the ground.
        ModelParts.Part(root, "tent", PrimitiveMeshes.Cone(0.85f, 1.1f, 4), Material.Lit(Palette.Orange, gloss: 0.2f), new Vector3(0f, 0.55f, 0.6f), new Vector3(0f, 45f, 0f), new Vector3(1.3f, 1f, 0.9f));
        ModelParts.Part(root, "door", PrimitiveMeshes.Box(new Vector3(0.3f, 0.5f, 0.02f)), Material.Lit(Color.FromHex("#2B3A67")), new Vector3(0f, 0.25f, 0.05f));
        ModelParts.Part(root, "pole", PrimitiveMeshes.Cylinder(0.03f, 1.8f, 5), Material.Lit(Color.FromHex("#8B5A2B")), new Vector3(1.2f, 0.9f, 0.3f));
        // Half of the 0.5 width taken from x = 1.46 puts the near edge at 1.21, against the pole
        // at 1.2; move both together.
        ModelParts.Part(root, "pennant", PrimitiveMeshes.Box(new Vector3(0.5f, 0.3f, 0.02f)), Material.Lit(Palette.Danger), new Vector3(1.46f, 1.62f, 0.3f));
        ModelParts.Part(root, "logs", PrimitiveMeshes.Box(new Vector3(0.4f, 0.08f, 0.12f)), Material.Lit(Color.FromHex("#5A3A22")), new Vector3(-1.1f, 0.05f, -0.2f), new Vector3(0f, 30f, 0f));
        var flame = ModelParts.Part(root, "flame", PrimitiveMeshes.Cone(0.14f, 0.34f, 5), ModelParts.Glowing(Palette.VolcanoGlow, 1f), new Vector3(-1.1f, 0.25f, -0.2f), shadows: false);
        // Parented to the flame with no offset, so the light follows wherever the flame is moved.
        var light = new GameObject(engine, "firelight", flame.Transform);
        light.AddComponent(new Light { Kind = LightKind.Point, Color = Palette.VolcanoGlow, Intensity = 0.9f, Range = 2.5f });
        return root;
    }
}
