using System.Numerics;
using Raylib_cs;

// The reference the game's start, frame and memory figures are compared with: a bare Raylib-cs
// window of the game's size drawing a game-like frame (a few lit meshes, snow dots, TTF texts),
// with nothing of the engine. Usage: bare-raylib [--frames N] (default 1), 60 frames a second.
int frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) ? n : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare raylib");
Raylib.SetTargetFPS(60);
Font font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 54, null!, 0);
var meshes = new[] { Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshSphere(0.6f, 8, 10), Raylib.GenMeshCone(0.5f, 1.2f, 7) };
Material material = Raylib.LoadMaterialDefault();
var camera = new Camera3D(new Vector3(0f, 4f, -12f), new Vector3(0f, 2f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
var random = new Random(1);
var snow = Enumerable.Range(0, 300).Select(_ => new Vector2(random.Next(540), random.Next(960))).ToArray();
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(30, 78, 140, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < 60; i++)
    {
        Matrix4x4 at = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 10) - 4.5f, i / 10 * 0.8f, i % 3));
        Raylib.DrawMesh(meshes[i % meshes.Length], material, at);
    }

    Raylib.EndMode3D();
    foreach (Vector2 flake in snow)
    {
        Raylib.DrawCircleV(flake with { Y = (flake.Y + frame * 2) % 960 }, 2f, Color.White);
    }

    for (int i = 0; i < 20; i++)
    {
        Raylib.DrawTextEx(font, "FROSTPEAK", new Vector2(20, 20 + i * 44), 40, 1, Color.White);
    }

    Raylib.EndDrawing();
}

Raylib.CloseWindow();
