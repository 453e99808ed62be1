/*
 * Collects marked static methods by reflection and invokes them one after another. Run takes the
 * complete list from Find first, so a step with the wrong parameters is refused before any step
 * has touched the build.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Seafloor.BuildTools;

/// <summary>Finds the post-build steps in assemblies and runs them in order.</summary>
public static class PostBuildSteps
{
    public static IReadOnlyList<MethodInfo> Find(params Assembly[] assemblies)
    {
        var steps = new List<(int Order, MethodInfo Method)>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.GetCustomAttribute<PostBuildStepAttribute>() is not { } mark) continue;
                    var parameters = method.GetParameters();
                    if (parameters.Length != 2 || parameters[0].ParameterType != typeof(BuildTarget) || parameters[1].ParameterType != typeof(string))
                        throw new InvalidOperationException($"Post-build step {type.FullName}.{method.Name} must take (BuildTarget, string)");
                    steps.Add((mark.Order, method));
                }
        // Equal orders are settled by type name, then method name, compared ordinally, so the
        // sequence does not hang on the order in which reflection lists methods.
        return steps
            .OrderBy(s => s.Order)
            .ThenBy(s => s.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(s => s.Method.Name, StringComparer.Ordinal)
            .Select(s => s.Method)
            .ToArray();
    }

    public static void Run(BuildTarget target, string outputFolder, params Assembly[] assemblies)
    {
        foreach (var step in Find(assemblies))
        {
            try
            {
                // The steps are static, hence the null instance. The first step that throws ends
                // the run, and later ones are skipped.
                step.Invoke(null, [target, outputFolder]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps a step's exception; rethrowing the inner one keeps its type and
                // stack trace for the caller's catch clauses.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }
}
