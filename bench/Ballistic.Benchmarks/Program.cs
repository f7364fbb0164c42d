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
    LateFieldRun.Run(frames);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
