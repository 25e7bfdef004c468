using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// dotnet run -c Release --project floor -- [--width W] [--height H] [--triangles T] [--draws D] [--msaa] [--seconds S]
// Draws T triangles in D meshes at 60 frames a second, as the game paces itself, and prints the mean and 99th
// percentile of the frames' work (drawing and the swap), the figure the game's --report-frame-times gives.
int width = 1280, height = 720, triangles = 13640, draws = 29;
double seconds = 20;
bool msaa = false;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--triangles": triangles = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--draws": draws = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--msaa": msaa = true; break;
        default: Console.Error.WriteLine($"forecourt-floor: unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "Forecourt floor");
Raylib.SetTargetFPS(0);

// Each draw a grid of two triangles a cell, laid out in a square over the ground.
int cells = Math.Max(1, triangles / draws / 2);
int side = (int)Math.Ceiling(Math.Sqrt(cells));
int rows = (cells + side - 1) / side;
var mesh = Raylib.GenMeshPlane(4f, 4f, side, rows);
var model = Raylib.LoadModelFromMesh(mesh);
int perRow = (int)Math.Ceiling(Math.Sqrt(draws));
var camera = new Camera3D(new Vector3(0, 18, 22), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);

var work = new List<double>();
var clock = Stopwatch.StartNew();
double next = 0, frame = 1.0 / 60;
while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
{
    long began = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    for (int d = 0; d < draws; d++)
    {
        var at = new Vector3((d % perRow - perRow / 2f) * 4.5f, 0, (d / perRow - perRow / 2f) * 4.5f);
        Raylib.DrawModel(model, at, 1f, d % 2 == 0 ? Color.Gray : Color.DarkGreen);
    }
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    // The first second warms up, as the game's warm-up frames do.
    if (clock.Elapsed.TotalSeconds > 1) work.Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
    next += frame;
    while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
}
Raylib.UnloadModel(model);
Raylib.CloseWindow();

work.Sort();
double mean = work.Count == 0 ? 0 : work.Average();
double p99 = work.Count == 0 ? 0 : work[Math.Clamp((int)Math.Ceiling(0.99 * work.Count) - 1, 0, work.Count - 1)];
int drawn = draws * 2 * side * rows;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"forecourt-floor: {width}x{height}, {drawn} triangles in {draws} draws{(msaa ? ", multisampled" : "")}: frame time over {work.Count} frames: mean {mean:F2} ms, p99 {p99:F2} ms"));
return 0;
