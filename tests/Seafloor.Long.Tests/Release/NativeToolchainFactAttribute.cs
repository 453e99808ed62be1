namespace Seafloor.Long.Tests.Release;

/// <summary>A test that compiles the game ahead of time; skipped where clang is not installed (CI installs it).</summary>
public sealed class NativeToolchainFactAttribute : FactAttribute
{
    public NativeToolchainFactAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (!path.Any(dir => File.Exists(Path.Combine(dir, "clang")))) Skip = "clang is not installed (CI installs it for the native build)";
    }
}
