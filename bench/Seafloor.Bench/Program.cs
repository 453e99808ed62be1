using BenchmarkDotNet.Running;

// The frame-time harness needs a window, so it runs outside BenchmarkDotNet: `window [options]`.
if (args is ["window", .. var windowArgs]) return Seafloor.Bench.Window.WindowFrameHarness.Run(windowArgs);

BenchmarkSwitcher.FromAssembly(typeof(Seafloor.Bench.Engine.TriggerPassBench).Assembly).Run(args);
return 0;
