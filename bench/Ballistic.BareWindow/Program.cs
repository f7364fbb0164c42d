using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Opens a window as the game does (540x960, resizable), draws the game's first frame (a clear and a rectangle) and
// says "First frame shown". Without arguments it closes then; with --seconds N it goes on drawing at 60 frames a
// second for N seconds (or until SIGTERM or the window closes).
double seconds = 0;
if (args.Length == 2 && args[0] == "--seconds" && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) seconds = s;
else if (args.Length != 0)
{
    Console.Error.WriteLine("usage: Ballistic.BareWindow [--seconds N]");
    return 2;
}
bool stop = false;
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
{
    ctx.Cancel = true;
    stop = true;
});
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow);
RL.InitWindow(540, 960, "Ballistic bare window");
RL.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
for (int frame = 0; ; frame++)
{
    RL.BeginDrawing();
    RL.ClearBackground(Color.Black);
    RL.DrawRectangle(0, 0, 540, 960, Color.DarkBlue);
    RL.EndDrawing();
    if (frame == 0) Console.WriteLine("First frame shown");
    if (Volatile.Read(ref stop) || clock.Elapsed.TotalSeconds >= seconds || RL.WindowShouldClose()) break;
}
RL.CloseWindow();
return 0;
