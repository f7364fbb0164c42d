using Ballistic.Benchmarks;
using BenchmarkDotNet.Running;

// `frame-cost [frames]` is a quick headless run that prints time and bytes allocated per frame;
// anything else goes to BenchmarkDotNet (e.g. `--filter *`).
if (args.Length > 0 && args[0] == "frame-cost")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000;
    FrameCostRun.Run(frames);
    return;
}
if (args.Length > 0 && args[0] == "late-field")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1200;
    LateFieldRun.Run(frames, args.Contains("allocs"));
    return;
}
// `cold-start [pairs]` starts the published game and a bare Raylib-cs window by turns and compares their first frames;
// `memory [seconds] [pairs]` compares their resident memory after that long (both need a display).
if (args.Length > 0 && args[0] == "cold-start")
{
    ColdStartRun.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 10);
    return;
}
if (args.Length > 0 && args[0] == "memory")
{
    double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60;
    ColdStartRun.Memory(seconds, args.Length > 2 && int.TryParse(args[2], out var n) ? n : 1);
    return;
}
// `late-field-window [frames] [msaa on|off|auto] [fps] [screenshot.png]` runs the same field in the real window (needs a display);
// auto (the default) chooses multisampling by the renderer, as the game does.
if (args.Length > 0 && args[0] == "late-field-window")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1200;
    bool? msaa = args.Length > 2 ? args[2] switch { "on" => true, "off" => false, _ => null } : null;
    int fps = args.Length > 3 && int.TryParse(args[3], out var f) ? f : 60;
    LateFieldWindowRun.Run(frames, msaa, fps, args.Length > 4 ? args[4] : null);
    return;
}
// `sim-speed [warm-up minutes] [timed minutes] [bot]` times the balance simulator on mid-game play.
if (args.Length > 0 && args[0] == "sim-speed")
{
    double warmup = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var w) ? w : 20;
    double timed = args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 60;
    SimulationSpeedRun.Run(warmup, timed, args.Length > 3 ? args[3] : "greedy");
    return;
}
// `sweep-speed [seeds] [game minutes] [jobs]` plays a sweep of the seeds side by side (default 16 seeds of 20 minutes, one job per core).
if (args.Length > 0 && args[0] == "sweep-speed")
{
    int seeds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 16;
    double minutes = args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 20;
    int jobs = args.Length > 3 && int.TryParse(args[3], out var j) ? j : Environment.ProcessorCount;
    Environment.ExitCode = SweepSpeedRun.Run(seeds, minutes, jobs);
    return;
}
// `record-load [sizes...] [kind]` times starts over saved lists of those lengths (bills, guns, incomes, ...).
if (args.Length > 0 && args[0] == "record-load")
{
    var sizes = args.Skip(1).Where(a => int.TryParse(a, out _)).Select(int.Parse).ToArray();
    var only = args.Skip(1).FirstOrDefault(a => !int.TryParse(a, out _));
    RecordLoadRun.Run(sizes.Length > 0 ? sizes : [150, 1000, 5000, 20000], only);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
