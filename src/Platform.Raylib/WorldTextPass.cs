/*
 * Turns a view's text labels into textured quads, sent through raylib's batch with one shader. A
 * worker starts preparing the glyph atlas at construction, and the first Draw that has labels
 * waits for it and builds the GPU resources. From then on _text is set and _atlas is null; Dispose
 * looks at the two to decide what to release. Draw sorts the labels and sets the outline uniforms
 * for each group, and DrawLabel lays out the lines. Construction may come before any drawing, but
 * Draw and Dispose call raylib and belong on the thread with the graphics context.
 */
using System.Numerics;
using System.Text;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Color = Frostpeak.Platform.Core.Color;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Draws the 3D text labels of a view with the distance-field atlas, grouped by outline (the
/// outline is a uniform, so one draw per group); always-on-top labels last, without the depth test.
/// </summary>
internal sealed unsafe class WorldTextPass : IDisposable
{
    private readonly Log _log;
    // the field being prepared; let go once it is on the GPU, so its pixels are not kept twice
    private Task<TextAtlas.Prepared?>? _atlas;
    private TextResources? _text;

    public WorldTextPass(Log log)
    {
        _log = log;
        _atlas = TextAtlas.PrepareAsync(log);
    }

    /// <summary>Draws the labels (sorting the list in place) in the open view.</summary>
    public void Draw(List<TextLabel> texts, RenderSettings settings, Vector3 eye)
    {
        // Returning here keeps a view without labels from waiting for the atlas or loading the
        // shader.
        if (texts.Count == 0)
        {
            return;
        }

        // the field was started at construction on a worker; it is normally ready by the first text
        if (_text == null)
        {
            // Result blocks until the worker is done. If the preparation failed it throws here,
            // and _text stays null.
            _text = new TextResources(TextAtlas.Finish(_atlas!.Result, _log));
            _atlas = null;
        }

        TextResources text = _text;
        Shader shader = text.Locations.Shader;
        // Sends what was queued earlier, so that those vertices are drawn before the uniforms and
        // the shader change.
        Rlgl.DrawRenderBatchActive();
        text.Locations.SetViewAndFog(eye, settings);
        Raylib_cs.Raylib.SetShaderValue(shader, text.DistanceField, text.Atlas.IsDistanceField ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        // False sorts before true, which puts the always-on-top labels last. Sort is not stable,
        // so labels with equal keys may swap places.
        texts.Sort(static (a, b) =>
        {
            int byTop = a.AlwaysOnTop.CompareTo(b.AlwaysOnTop);
            return byTop != 0 ? byTop : OutlineKey(a).CompareTo(OutlineKey(b));
        });
        (Color Color, float Width)? style = null;
        foreach (TextLabel label in texts)
        {
            // The width is capped at 0.1, turned into atlas pixels and divided by twice the
            // spread. A fully transparent outline counts as width 0, whatever its setting.
            float width = label.OutlineColor.A > 0f ? Math.Clamp(label.OutlineWidth, 0f, 0.1f) * TextAtlas.BasePixels / (2f * TextAtlas.SpreadPixels) : 0f;
            // Uniforms hold for a whole draw, so the queued quads must go out before they change.
            // The null style makes the first label set them.
            if (style == null || style.Value.Color != label.OutlineColor || style.Value.Width != width)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.SetShaderValue(shader, text.OutlineColor, GlSpace.Rgba(label.OutlineColor), ShaderUniformDataType.Vec4);
                Raylib_cs.Raylib.SetShaderValue(shader, text.OutlineWidth, width, ShaderUniformDataType.Float);
                style = (label.OutlineColor, width);
            }

            if (label.AlwaysOnTop)
            {
                // The depth test is not stored with queued vertices: flushing before and after the
                // label confines the change to it, at the price of separate draws for each such
                // label.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }

            DrawLabel(text.Atlas.Font, label, label.Transform.LocalToWorld);
            if (label.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }

        // The last group is still queued and must be drawn while the shader and blend mode are on.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        // Either the GPU resources exist, or at most the prepared data does. In the second case
        // the worker gets up to two seconds to finish.
        if (_text != null)
        {
            _text.Dispose();
        }
        else if (_atlas != null && _atlas.Wait(TimeSpan.FromSeconds(2)) && _atlas.Result is TextAtlas.Prepared unused)
        {
            // prepared but never drawn: its glyph tables are raylib allocations
            Raylib_cs.Raylib.UnloadFontData(unused.Glyphs, TextAtlas.Prepared.GlyphCount);
            Raylib_cs.Raylib.MemFree(unused.Recs);
        }
    }

    /// <summary>
    /// Tuples compare item by item, alpha first, so labels with the same outline end up side by
    /// side.
    /// </summary>
    private static (float, float, float, float, float) OutlineKey(TextLabel label)
    {
        Color c = label.OutlineColor;
        return (c.A, c.R, c.G, c.B, label.OutlineWidth);
    }

    private static void DrawLabel(Font font, TextLabel label, Matrix4x4 toWorld)
    {
        float scale = label.Size / font.BaseSize;
        string[] lines = label.Text.Split('\n');
        // The block is centred on the label's origin with y up: three lines of Size 2 run from y =
        // 3 down to -3.
        float top = lines.Length * label.Size / 2f;
        float texW = font.Texture.Width;
        float texH = font.Texture.Height;
        float padding = font.GlyphPadding;
        Color color = label.Color;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(GlSpace.ToByte(color.R), GlSpace.ToByte(color.G), GlSpace.ToByte(color.B), GlSpace.ToByte(color.A));
        for (int line = 0; line < lines.Length; line++)
        {
            string text = lines[line];
            float width = MeasureLine(font, text) * scale;
            float penX = label.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width / 2f,
            };
            // a line's box is Size tall; the font's ascent sits a little below its top
            float lineTop = top - line * label.Size;
            foreach (Rune rune in text.EnumerateRunes())
            {
                // Makes room for the quad's four vertices first, so a long text can't overrun the
                // batch.
                Rlgl.CheckRenderBatchLimit(4);
                int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
                GlyphInfo glyph = font.Glyphs[index];
                Rectangle rec = font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    // The quad and its texture rectangle both grow by the padding on each side, so
                    // the part of the field outside the glyph's box, where an outline falls, is
                    // drawn too.
                    float left = penX + (glyph.OffsetX - padding) * scale;
                    float glyphTop = lineTop - (glyph.OffsetY - padding) * scale;
                    float right = left + (rec.Width + 2f * padding) * scale;
                    float bottom = glyphTop - (rec.Height + 2f * padding) * scale;
                    float u0 = (rec.X - padding) / texW;
                    float v0 = (rec.Y - padding) / texH;
                    float u1 = (rec.X + rec.Width + padding) / texW;
                    float v1 = (rec.Y + rec.Height + padding) / texH;
                    ImmediateQuad.Add(
                        Vector3.Transform(new Vector3(left, glyphTop, 0f), toWorld),
                        Vector3.Transform(new Vector3(left, bottom, 0f), toWorld),
                        Vector3.Transform(new Vector3(right, bottom, 0f), toWorld),
                        Vector3.Transform(new Vector3(right, glyphTop, 0f), toWorld),
                        u0,
                        v0,
                        u1,
                        v1);
                }

                // Spaces and tabs skip the quad but still move the pen. This rule must match
                // MeasureLine, or centred and right-aligned lines shift.
                penX += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Returns font pixels, which the caller scales; an empty line gives 0.
    /// </summary>
    private static float MeasureLine(Font font, string text)
    {
        float width = 0f;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
            width += font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
        }

        return width;
    }

    /// <summary>The 3D text atlas and its shader.</summary>
    private sealed class TextResources : IDisposable
    {
        /// <summary>
        /// Compiles the shader, so it needs a live graphics context.
        /// </summary>
        public TextResources(TextAtlas atlas)
        {
            Atlas = atlas;
            Locations = new ShaderLocations(Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.TextFragment));
            DistanceField = Locations.Find("distanceField");
            OutlineColor = Locations.Find("outlineColor");
            OutlineWidth = Locations.Find("outlineWidth");
        }

        public TextAtlas Atlas { get; }

        public ShaderLocations Locations { get; }

        public int DistanceField { get; }

        public int OutlineColor { get; }

        public int OutlineWidth { get; }

        public void Dispose()
        {
            Atlas.Dispose();
            Raylib_cs.Raylib.UnloadShader(Locations.Shader);
        }
    }
}
