using System.Reflection;

namespace Seafloor.TestKit;

/// <summary>The checkout these tests were built from, as the build wrote it into the test assembly.</summary>
internal static class RepositoryRoot
{
    public static string Path { get; } =
        typeof(RepositoryRoot).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value
        ?? throw new InvalidOperationException("The test assembly was built without its RepositoryRoot attribute (tests/Directory.Build.props adds it)");
}
