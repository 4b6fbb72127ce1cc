using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The reference the game's start, frame and memory figures are compared with: a bare Raylib-cs
// window of the game's size drawing a game-like frame (a few meshes, snow dots, TTF texts), with
// nothing of the engine. Usage: bare-raylib [--frames N] [--uncapped] [--lit]
//   --frames N   frames to draw (default 1), 60 frames a second
//   --uncapped   no frame cap (past 60 frames the mean and p99 frame ms after 60 warm-up frames
//                and the CPU ms a frame took over all threads are printed, capped or not)
//   --lit        the frame the game's is weighed against: 60 lit, fogged low-poly spheres of ~190
//                triangles, 300 camera-facing snow quads in the world, 20 TTF texts
int frames = 1;
bool uncapped = false;
bool lit = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n))
    {
        frames = n;
        i++;
    }
    else if (args[i] == "--uncapped")
    {
        uncapped = true;
    }
    else if (args[i] == "--lit")
    {
        lit = true;
    }
}

const int WarmUpFrames = 60;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare raylib");
Raylib.SetTargetFPS(uncapped ? 0 : 60);
Font font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 54, null!, 0);
Mesh[] meshes = lit
    ? new[] { Raylib.GenMeshSphere(0.5f, 8, 12) }
    : new[] { Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshSphere(0.6f, 8, 10), Raylib.GenMeshCone(0.5f, 1.2f, 7) };
Material material = Raylib.LoadMaterialDefault();
Shader shader = default;
int tintLocation = -1;
if (lit)
{
    shader = Raylib.LoadShaderFromMemory(BareShaders.LitVertex, BareShaders.LitFragment);
    material.Shader = shader;
    tintLocation = Raylib.GetShaderLocation(shader, "tint");
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(new Vector3(0.5f, -0.6f, 0.6f)), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), new Vector3(0f, 4f, -12f), ShaderUniformDataType.Vec3);
}

Vector4[] palette = { new(0.91f, 0.97f, 1f, 1f), new(0.62f, 0.83f, 0.92f, 1f), new(0.64f, 0.6f, 0.56f, 1f), new(0.43f, 0.4f, 0.36f, 1f), new(0.24f, 0.88f, 0.78f, 1f) };
Texture2D flake = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0.4f, Color.White, Color.Blank));
var camera = new Camera3D(new Vector3(0f, 4f, -12f), new Vector3(0f, 2f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
var random = new Random(1);
var snow = Enumerable.Range(0, 300).Select(_ => new Vector2(random.Next(540), random.Next(960))).ToArray();
var snow3 = Enumerable.Range(0, 300).Select(_ => new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 10f - 2f, random.NextSingle() * 6f - 3f)).ToArray();
var times = new List<double>(Math.Max(0, frames - WarmUpFrames));
var watch = new Stopwatch();
TimeSpan cpuStart = TimeSpan.Zero;
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    watch.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(30, 78, 140, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < 60; i++)
    {
        if (lit)
        {
            Raylib.SetShaderValue(shader, tintLocation, palette[i % palette.Length], ShaderUniformDataType.Vec4);
        }

        Matrix4x4 at = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 10) - 4.5f, i / 10 * 0.8f, i % 3));
        Raylib.DrawMesh(meshes[i % meshes.Length], material, at);
    }

    if (lit)
    {
        foreach (Vector3 p in snow3)
        {
            Raylib.DrawBillboard(camera, flake, p with { Y = p.Y - (frame * 0.03f) % 10f }, 0.15f, Color.White);
        }
    }

    Raylib.EndMode3D();
    if (!lit)
    {
        foreach (Vector2 dot in snow)
        {
            Raylib.DrawCircleV(dot with { Y = (dot.Y + frame * 2) % 960 }, 2f, Color.White);
        }
    }

    for (int i = 0; i < 20; i++)
    {
        Raylib.DrawTextEx(font, "FROSTPEAK", new Vector2(20, 20 + i * 44), 40, 1, Color.White);
    }

    Raylib.EndDrawing();
    if (frame >= WarmUpFrames)
    {
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    else if (frame == WarmUpFrames - 1)
    {
        cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
    }
}

double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, times.Count);

if (times.Count > 0)
{
    times.Sort();
    double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
    Console.WriteLine($"bare {(lit ? "lit" : "game-like")} frame ms  mean {times.Average():0.00}  p99 {p99:0.00}  cpu/frame {cpuMs:0.00}  ({times.Count} frames after {WarmUpFrames} warm-up, 540x960, {(uncapped ? "no cap" : "60 fps")})");
}

if (lit)
{
    Raylib.UnloadShader(shader);
}

Raylib.CloseWindow();

internal static class BareShaders
{
    // per-pixel sun and hemisphere ambient with exponential fog: the look of the game's lit meshes
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        out vec3 fragNormal;
        out float fragFog;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragFog = clamp(1.0 - exp(-0.02 * length(viewPos - world.xyz)), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in float fragFog;
        uniform vec4 tint;
        uniform vec3 sunDir;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(vec3(0.35, 0.38, 0.45), vec3(0.6, 0.7, 0.8), n.y * 0.5 + 0.5);
            vec3 c = tint.rgb * (ambient + sun * vec3(1.0, 0.96, 0.9));
            finalColor = vec4(mix(c, vec3(0.7, 0.8, 0.9), fragFog), 1.0);
        }
        """;
}
