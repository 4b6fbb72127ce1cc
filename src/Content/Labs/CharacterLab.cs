/*
 * Builds a scene that lines up the character templates by index, then lets one input drive them
 * together. Slot turns an index into a grid position; the loop in Build hangs a snow ledge, the
 * model, its detached hammer and a number on a stand placed there, and the title takes its height
 * from slot 0. The camera carries a TriggerCycle, created before the loop because the loop fills
 * its Animators list. After that, its Update sends one trigger name to that whole list on each
 * press.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Decor;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Labs;

/// <summary>
/// Every character model on one snowfield, four to a row in index order, each breathing in its idle
/// clip with its hammer head set down beside it and its index below: a check that all nineteen read
/// apart at a glance. The space key or a press plays the next clip on all of them.
/// </summary>
public static class CharacterLab
{
    public const string SceneName = "CharacterLab";

    public const int Columns = 4;
    public const float ColumnSpacing = 1.15f;
    public const float RowSpacing = 1.55f;

    /// <summary>
    /// Played in this order, wrapping round. The cycle starts at entry 1, so "default" comes up
    /// only after the other four; changing the order here changes what each press shows.
    /// </summary>
    private static readonly string[] s_triggers = { "default", "fly", "fall", "shake", "win" };

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");
    private static readonly Color Snow = Color.FromHex("#E8F8FF");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>Where model <paramref name="index"/> stands: rows from the top, four across, centred.</summary>
    public static Vector3 Slot(int index, int count)
    {
        // Rounds up, so a part-filled last row still counts: 19 models give (19 + 3) / 4 = 5 rows.
        int rows = (count + Columns - 1) / Columns;
        int row = index / Columns;
        int column = index % Columns;
        // Columns 0 to 3 become -1.5 to 1.5 steps, so x runs from -1.725 to 1.725. A short last
        // row is not centred again: its models keep the columns above them.
        float x = (column - (Columns - 1) / 2f) * ColumnSpacing;
        // Row 0 is the highest. With five rows y falls from 3.1 to -3.1, so index 18 (row 4,
        // column 2) stands at x 0.575, y -3.1.
        float y = ((rows - 1) / 2f - row) * RowSpacing;
        return new Vector3(x, y, row * 0.01f);
    }

    private static void Build(Engine engine)
    {
        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.52f, 0.6f, 0.78f);
        settings.FogColor = Horizon;
        settings.FogDensity = 0.004f;
        // The models stand about 11 units from the camera, well short of where the fog begins.
        settings.FogStartDistance = 30f;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0.3f, -10.6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.1f, 0f));
        cameraObject.AddComponent(new Camera
        {
            FieldOfView = 46f,
            Near = 0.3f,
            Far = 200f,
            Clear = CameraClear.SkyGradient,
            SkyTopColor = SkyTop,
            SkyBottomColor = Horizon,
        });
        var cycle = cameraObject.AddComponent(new TriggerCycle());

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f, Shadows = LightShadows.Soft });

        int count = CharacterModels.Count;
        for (int i = 0; i < count; i++)
        {
            Vector3 slot = Slot(i, count);
            var stand = new GameObject(engine, "Stand " + i);
            stand.Transform.Position = slot;
            var ledge = new GameObject(engine, "ledge", stand.Transform);
            ledge.Transform.LocalPosition = new Vector3(0f, -0.52f, 0.1f);
            ledge.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cylinder(0.5f, 0.1f, 9) });
            ledge.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Snow, gloss: 0.3f) });

            GameObject? model = engine.Templates.Instantiate(CharacterModels.TemplateName(i));
            if (model == null)
            {
                // A missing template is logged and skipped, not fatal. Its stand and ledge already
                // exist, so the gap shows as a bare ledge without a number, and later models keep
                // their slots.
                engine.Log.Error($"{SceneName}: model {CharacterModels.TemplateName(i)} is missing");
                continue;
            }

            model.Transform.SetParent(stand.Transform, keepWorld: false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalEulerAngles = new Vector3(0f, 60f, 0f);
            CharacterModel? parts = model.GetComponent<CharacterModel>();
            if (parts?.axe != null)
            {
                // the hammer head rests on the ledge in front of the right hand
                parts.axe.Transform.SetParent(stand.Transform, keepWorld: false);
                // Measured in the stand's axes: under the stand the hammer no longer takes the
                // model's 60 degree turn, nor moves with the arm in a clip.
                parts.axe.Transform.LocalPosition = new Vector3(0.36f, -0.3f, -0.15f);
                parts.axe.Transform.LocalEulerAngles = new Vector3(0f, 20f, 8f);
            }

            // A model without an Animator is still shown and numbered; it just takes no part in
            // the cycle.
            if (model.GetComponent<Animator>() is Animator animator)
            {
                cycle.Animators.Add(animator);
            }

            var label = new GameObject(engine, "Index " + i, stand.Transform);
            label.Transform.LocalPosition = new Vector3(0f, -0.7f, -0.3f);
            label.AddComponent(new TextLabel { Text = i.ToString(CultureInfo.InvariantCulture), Size = 0.22f, Color = Color.White, OutlineColor = SkyTop });
        }

        var title = new GameObject(engine, "Title");
        // Tied to the first row's height, so the title rises with the number of rows: 3.1 + 0.95 =
        // 4.05 for nineteen models.
        title.Transform.Position = new Vector3(0f, Slot(0, count).Y + 0.95f, 0f);
        title.AddComponent(new TextLabel { Text = "nineteen climbers", Size = 0.32f, Color = Color.White, OutlineColor = SkyTop });
        SnowFall.Build(engine, null, new Vector3(0f, 6f, 2f), new Vector3(9f, 12f, 3f), 40f, 800, new FloatRange(0.03f, 0.07f), new FloatRange(10f, 14f), 0.8f);
    }

    /// <summary>The space key or a press sends every model to the next of the climber's clips.</summary>
    private sealed class TriggerCycle : Component
    {
        /// <summary>
        /// Index of the trigger the next press sends. It starts past "default", so the first press
        /// already changes the clip, to "fly".
        /// </summary>
        private int _next = 1;

        public List<Animator> Animators { get; } = new();

        protected override void Update()
        {
            if (!Engine.Input.PointerDown && !Engine.Input.GetKeyDown(Platform.Input.Key.Space))
            {
                return;
            }

            string trigger = s_triggers[_next];
            // Stepped once per press, before the loop, so every animator gets the same trigger.
            // After "win" at 4, (4 + 1) % 5 returns to "default".
            _next = (_next + 1) % s_triggers.Length;
            foreach (Animator animator in Animators)
            {
                animator.SetTrigger(trigger);
            }
        }
    }
}
