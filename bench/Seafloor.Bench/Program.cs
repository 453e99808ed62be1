using BenchmarkDotNet.Running;

// The frame-time harness needs a window, so it runs outside BenchmarkDotNet: `window [options]`.
if (args is ["window", .. var windowArgs]) return Seafloor.Bench.Window.WindowFrameHarness.Run(windowArgs);
if (args is ["overlays", .. var shotArgs]) return Seafloor.Bench.Window.OverlayShots.Run(shotArgs);
// The program measured from outside (`autoplay`), and the one table `bench/run` prints (`table`).
if (args is ["autoplay", .. var autoplayArgs]) return Seafloor.Bench.Harness.AutoplayHarness.Run(autoplayArgs);
if (args is ["table", .. var tableArgs]) return Seafloor.Bench.Harness.ReportTable.Run(tableArgs);

BenchmarkSwitcher.FromAssembly(typeof(Seafloor.Bench.Engine.TriggerPassBench).Assembly).Run(args);
return 0;
