using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Seafloor.Bench.Engine.TriggerPassBench).Assembly).Run(args);
