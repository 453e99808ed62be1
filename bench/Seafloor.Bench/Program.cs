using BenchmarkDotNet.Running;

// The frame-time harness needs a window, so it runs outside BenchmarkDotNet: `window [options]`.
if (args is ["window", .. var windowArgs]) return Seafloor.Bench.Window.WindowFrameHarness.Run(windowArgs);
if (args is ["overlays", .. var shotArgs]) return Seafloor.Bench.Window.OverlayShots.Run(shotArgs);

BenchmarkSwitcher.FromAssembly(typeof(Seafloor.Bench.Engine.TriggerPassBench).Assembly).Run(args);
return 0;
