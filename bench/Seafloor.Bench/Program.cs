using BenchmarkDotNet.Running;

// The frame-time harness needs a window, so it runs outside BenchmarkDotNet: `window [options]`.
if (args is ["window", .. var windowArgs]) return Seafloor.Bench.Window.WindowFrameHarness.Run(windowArgs);
// The real game in play at a quality preset (`play [options]`), beside bare raylib with --compare.
if (args is ["play", .. var playArgs]) return Seafloor.Bench.Window.PlayFrameHarness.Run(playArgs);
if (args is ["overlays", .. var shotArgs]) return Seafloor.Bench.Window.OverlayShots.Run(shotArgs);
// What laying pixels over the scaled-up scene costs the software rasteriser, a few ways (`compose`).
if (args is ["compose", .. var composeArgs]) return Seafloor.Bench.Window.ComposeCostProbe.Run(composeArgs);
// The program measured from outside (`autoplay`), and the one table `bench/run` prints (`table`).
if (args is ["autoplay", .. var autoplayArgs]) return Seafloor.Bench.Harness.AutoplayHarness.Run(autoplayArgs);
// Bytes per steady frame of the full level, frame by frame (`allocations`).
if (args is ["allocations", .. var probeArgs]) return Seafloor.Bench.Harness.FrameAllocationProbe.Run(probeArgs);
// A long autoplay watched from outside (`soak`, run by bench/soak).
if (args is ["soak", .. var soakArgs]) return Seafloor.Bench.Harness.SoakHarness.Run(soakArgs);
// The analytics upload: an hour offline, then the backlog sent (`upload`).
if (args is ["upload", .. var uploadArgs]) return Seafloor.Bench.Harness.UploadHarness.Run(uploadArgs);
if (args is ["table", .. var tableArgs]) return Seafloor.Bench.Harness.ReportTable.Run(tableArgs);

BenchmarkSwitcher.FromAssembly(typeof(Seafloor.Bench.Engine.TriggerPassBench).Assembly).Run(args);
return 0;
